using Orbfall.Engine.Input;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Scenes;

namespace Orbfall.Game.Replays;

/// <summary>
/// Shows a replay as a player watches it: the level plays in the replay's own world
/// (<see cref="ReplayPlayer"/>), at normal or double speed, under a small overlay of its own world
/// with the title, the speed switch and Skip, which the player's real pointer and keys drive
/// (Escape or Space skip, the 2 key or Tab switch the speed). The replay's world never sees the
/// player's input, and the overlay is kept out of it, so what plays is exactly what was recorded.
/// It is done when the level has ended and a moment has passed to see it, or when skipped.
/// </summary>
public sealed class ReplayViewer : IDisposable
{
    /// <summary>Seconds the end of the level stays in view before the viewer is done.</summary>
    public const float EndHoldSeconds = 1.5f;

    private float _heldAtEnd;

    /// <param name="replay">The replay to show.</param>
    /// <param name="language">The language of the overlay (the player's).</param>
    /// <param name="speed">1 or 2 recorded frames a shown frame.</param>
    public ReplayViewer(Replay replay, string language, int speed = 1)
    {
        Player = new ReplayPlayer(replay);
        Speed = Math.Clamp(speed, 1, 2);
        Overlay = new World(new WorldOptions
        {
            Seed = 1,
            App = new Engine.Platform.AppEnvironment { Options = new Dictionary<string, string> { ["lang"] = language } },
        });
        Overlay.Scenes.Register(ReplayOverlayScene.Name, ReplayOverlayScene.Build);
        Overlay.Scenes.LoadNow(ReplayOverlayScene.Name);
        Controls = Overlay.GetService<ReplayOverlay>()
            ?? throw new InvalidOperationException($"{nameof(ReplayViewer)}: the overlay scene has no {nameof(ReplayOverlay)}.");
        Controls.Viewer = this;
    }

    public ReplayPlayer Player { get; }

    /// <summary>The replay's world (what is shown under the overlay).</summary>
    public World World => Player.World;

    /// <summary>The overlay's world: its input is the player's.</summary>
    public World Overlay { get; }

    internal ReplayOverlay Controls { get; }

    /// <summary>Recorded frames played per shown frame: 1 or 2.</summary>
    public int Speed { get; private set; }

    public bool Skipped { get; private set; }

    /// <summary>True once the player skipped, or the level ended and was in view for <see cref="EndHoldSeconds"/>.</summary>
    public bool IsDone => Skipped || (Player.IsFinished && _heldAtEnd >= EndHoldSeconds);

    /// <summary>Switches between normal and double speed.</summary>
    public void ToggleSpeed()
    {
        Speed = Speed == 1 ? 2 : 1;
        Controls.UpdateState();
    }

    public void Skip() => Skipped = true;

    /// <summary>
    /// One shown frame of <paramref name="deltaTime"/> seconds: the overlay takes the player's input
    /// (set on <see cref="Overlay"/>'s input before the call), then the replay plays its next one or two frames.
    /// </summary>
    public void Tick(float deltaTime)
    {
        if (IsDone) return;
        var keys = Overlay.Input;
        Overlay.Step(deltaTime);
        if (keys.GetKeyDown(Key.Escape) || keys.GetKeyDown(Key.Space)) Skip();
        if (keys.GetKeyDown(Key.Alpha2) || keys.GetKeyDown(Key.Tab)) ToggleSpeed();
        if (Skipped) return;
        for (var i = 0; i < Speed && !Player.IsFinished; i++) Player.Step();
        if (Player.IsFinished) _heldAtEnd += deltaTime;
        Controls.Progress = Player.Replay.Frames.Count == 0 ? 1f : Player.Frame / (float)Player.Replay.Frames.Count;
        Player.World.MakeCurrent();
    }

    public void Dispose()
    {
        Player.Dispose();
        Overlay.Dispose();
    }
}
