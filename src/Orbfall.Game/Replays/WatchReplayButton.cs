using Orbfall.Engine.Entities;
using Orbfall.Game.Core;

namespace Orbfall.Game.Replays;

/// <summary>
/// "Watch replay" on the win and fail screens: shown while the host can show replays and the
/// level just played has one; a press hands that replay to the host (<see cref="ReplayWatch"/>),
/// which plays it over the screen and comes back to it. On the win screen it comes up with Continue.
/// </summary>
public sealed class WatchReplayButton : Component
{
    /// <summary>The look of the button, hidden when there is nothing to watch.</summary>
    internal Entity? look;

    /// <summary>The press area, off with the look so that a hidden button takes no press.</summary>
    internal Engine.Physics.Collider? area;

    /// <summary>
    /// The screen's main button, when it comes up later (the win screen's Continue, after the
    /// coins and the goal bar): the replay waits for it, so a key pressed early reaches the screen's
    /// own way on, not the replay.
    /// </summary>
    internal Entity? after;

    /// <summary>The replay a press would show: the recorder's newest, when it is of this level.</summary>
    public Replay? Replay
    {
        get
        {
            if (ReplayWatch.Of(World) == null) return null;
            var replay = ReplayRecorder.Of(World)?.LastReplay;
            var manager = GameManager.Instance;
            return replay != null && manager != null && replay.LevelIndex == manager.LevelIndex && replay.Scene == World.Scenes.ActiveSceneName ? replay : null;
        }
    }

    protected override void OnEnable() => UpdateState();

    protected override void Update() => UpdateState();

    public void UpdateState()
    {
        var show = Replay != null && (after == null || after.ActiveInHierarchy);
        if (look != null && look.ActiveSelf != show) look.SetActive(show);
        if (area != null && area.Enabled != show) area.Enabled = show;
    }

    protected override void OnPointerDown()
    {
        if (Replay is { } replay && ReplayWatch.Of(World) is { } watch)
        {
            World.Log.Info($"Watch replay: level {replay.LevelIndex + 1}.");
            watch.Request(replay);
        }
    }
}
