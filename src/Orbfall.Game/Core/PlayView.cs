using Orbfall.Engine.Runtime;
using Orbfall.Game.Bonus;
using Orbfall.Game.Level;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Core;

/// <summary>
/// The world's <see cref="IPlayView"/>: the main bar and the next-ball preview announce themselves
/// when created (<see cref="Show(MainBar)"/>, <see cref="Show(NextBallControl)"/>), the tower knows
/// its shield, and the level is the game manager's current one. Registered by the game's setup.
/// </summary>
public sealed class PlayView : IPlayView
{
    private MainBar? _bar;
    private NextBallControl? _nextBall;

    /// <summary>The view of <paramref name="world"/>, made and registered on first use.</summary>
    public static PlayView Of(World world)
    {
        if (world.GetService<IPlayView>() is PlayView view) return view;
        view = new PlayView();
        world.SetService<IPlayView>(view);
        return view;
    }

    public LevelManager? Level => GameManager.Instance?.CurrentLevelManager is { IsDestroyed: false } level ? level : null;

    public UIButton? BuildTab =>
        _bar is { IsDestroyed: false } bar ? bar.buildButton?.GetComponent<UIButton>() : null;

    public UIButton? NextBallRing =>
        _nextBall is { IsDestroyed: false, Shown: true, ring: { } ring } ? ring.GetComponent<UIButton>() : null;

    public ShieldBuilder? Shield =>
        Level?.Tower is { IsDestroyed: false, HasShield: true, Shield: { IsDestroyed: false } shield } && shield.Entity.ActiveInHierarchy && shield.Parts.Count > 0
            ? shield : null;

    /// <summary>The scene's main bar (the latest one created).</summary>
    public void Show(MainBar bar) => _bar = bar;

    /// <summary>The scene's next-ball preview (the latest one created).</summary>
    public void Show(NextBallControl control) => _nextBall = control;
}
