using System.Collections;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;

namespace Orbfall.Game.Core;

/// <summary>
/// The boot controller. It loads "MainScene" in the background with its activation held, waits
/// at most 5 s for the remote configuration, then connects the attribution service, and lets
/// "MainScene" replace the boot scene once <see cref="minTimeSeconds"/> has passed and the
/// connector reports that it is initialised.
/// </summary>
public sealed class Loader : Component
{
    /// <summary>The longest wait for the remote configuration before the boot goes on without it, in seconds.</summary>
    public const float RemoteConfigWaitSeconds = 5f;

    /// <summary>Shortest time the boot scene stays on screen, seconds (authored).</summary>
    internal float minTimeSeconds;

    /// <summary>Application time when the boot controller started, seconds.</summary>
    internal float startTime;

    /// <summary>The remote configuration arrived, or the wait for it has ended.</summary>
    internal bool gotRemoteConfig;

    /// <summary>The attribution connector reported that it is initialised.</summary>
    internal bool readyToStart;

    /// <summary>The connector of the boot scene (authored reference).</summary>
    internal AttributionConnector? connector;

    protected override void Start()
    {
        World.Time.TargetFrameRate = 60;
        startTime = World.Time.Time;
        StartSequence(LoadYourAsyncScene());
        var analytics = Analytics.Of(World);
        analytics.RemoteConfigUpdated.AddListener(onRemoteConfigUpdate);
        analytics.Initialize();
    }

    /// <summary>Loads "MainScene" in the background and allows its activation once the boot may end.</summary>
    public IEnumerator LoadYourAsyncScene()
    {
        var load = World.Scenes.LoadSceneAsync(GameManager.MainSceneName);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            if (World.Time.Time > startTime + minTimeSeconds && readyToStart) load.AllowSceneActivation = true;
            yield return null;
        }
    }

    protected override void Update()
    {
        if (!gotRemoteConfig && World.Time.Time - startTime > RemoteConfigWaitSeconds)
        {
            World.Log.Info("DIDN'T GET REMOTE CONFIG IN TIME. INITING ANYWAY");
            gotRemoteConfig = true;
            startInit();
        }
        if (connector is { IsDestroyed: false, Inited: true }) readyToStart = true;
    }

    /// <summary>Listener on the analytics service's remote-configuration notification; only the first arrival within the wait counts.</summary>
#pragma warning disable IDE1006 // the authored name the scene wires
    public void onRemoteConfigUpdate()
#pragma warning restore IDE1006
    {
        if (gotRemoteConfig) return;
        gotRemoteConfig = true;
        World.Log.Info("Remote config arrived");
        World.Log.Info("FORCEATT:" + ForLog(Analytics.Of(World).GetRemoteValue("forceATT", "false")));
        startInit();
    }

    /// <summary>A remote text as one short log line: control characters become spaces, long texts are cut.</summary>
    internal static string ForLog(string text)
    {
        var chars = text.Length <= 64 ? text.ToCharArray() : text[..64].ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars) + (text.Length > 64 ? "..." : "");
    }

    /// <summary>Asks the attribution connector to connect.</summary>
#pragma warning disable IDE1006 // the authored name the scene wires
    public void startInit()
#pragma warning restore IDE1006
    {
        if (connector == null || connector.IsDestroyed)
        {
            World.Log.Warning("Loader: no attribution connector; MainScene stays loaded but inactive.");
            return;
        }
        connector.Connect();
    }
}
