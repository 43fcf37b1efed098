using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;

namespace Orbfall.Game.Core;

/// <summary>
/// Wraps the attribution service for the boot scene and survives scene loads. <see cref="Connect"/>
/// hands the service the authored key, connects it, names the app store and then reports
/// <see cref="Inited"/>; while initialised it connects again whenever the window regains focus.
/// </summary>
public sealed class AttributionConnector : Component
{
    /// <summary>The key the attribution service knows the game by (authored; never logged).</summary>
    internal string devKey = "";

    /// <summary>The store the game is published in, as told to the service.</summary>
    internal string appStore = "desktop";

    /// <summary>True once <see cref="Connect"/> has run; the boot polls it every frame.</summary>
    public bool Inited { get; private set; }

    protected override void Awake()
    {
        World.DontDestroyOnLoad(Entity);
        World.Time.FocusChanged += OnFocusChanged;
    }

    protected override void OnDestroy() => World.Time.FocusChanged -= OnFocusChanged;

    /// <summary>Connects the attribution service and marks this connector initialised.</summary>
    public void Connect()
    {
        var service = AttributionService.Of(World);
        service.SetKey(devKey);
        service.Connect();
        service.SetAppStore(appStore);
        Inited = true;
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused && Inited && !IsDestroyed) Connect();
    }
}
