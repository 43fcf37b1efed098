using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Throwing;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The next-ball preview beside the ball in hand, and the aiming-tool choice in the settings drawer, played through the pointer.</summary>
public class AimingControlsTests
{
    private static Vector2 OnScreen(HeadlessGame game, Vector3 world)
    {
        var s = Camera.Main(game.World)!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void ATapOnTheNextBallGivesItsColourToTheBallInHandWithoutAThrow()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var level = CoreGame.Manager.CurrentLevelManager!;
        var preview = level.nextBomb!;
        var hand = level.CurrentBomb!;
        var colors = level.Tower!.AvailableColors;
        Assert.True(preview.Entity.ActiveInHierarchy, "no next ball beside the ball in hand");
        Assert.Contains(preview.BombColor, colors);
        Assert.NotEqual(hand.BombColor, preview.BombColor);
        var offered = preview.BombColor;

        game.Tap(OnScreen(game, preview.Transform.Position));
        game.Frames(2);

        Assert.Equal(offered, hand.BombColor);
        Assert.Same(hand, level.CurrentBomb);
        Assert.Equal(0, level.BallsThrowCounter);
        Assert.Equal(GameState.TITLE_SCREEN, CoreGame.Manager.CurrentState); // the tap was no aim
        Assert.Contains(preview.BombColor, colors);
    }

    [Fact]
    public void TheNextBallHidesWhileNoBallIsInHand()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var level = CoreGame.Manager.CurrentLevelManager!;
        Level.ThrowLoopTests.ThrowAtMatch(game);
        Assert.Null(level.CurrentBomb);
        Assert.False(level.nextBomb!.Entity.ActiveInHierarchy);
        game.Advance(LevelManager.DelayToSpawnNewBomb + 0.05f);
        Assert.True(level.nextBomb.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void TheSlingshotChosenInTheDrawerThrowsOnAPullAndStaysChosen()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var level = CoreGame.Manager.CurrentLevelManager!;
        var menu = game.Find<SettingsMenu>();
        game.Advance(0.3f);
        game.TapOn("SettingsButton");
        game.Advance(0.45f);
        Assert.True(menu.Expanded);
        Assert.True(menu.aimFingerFace!.ActiveInHierarchy);

        game.TapOn("AimingChoice");
        game.Frame();
        Assert.Same(level.slingshot, level.ActiveTool);
        Assert.True(level.slingshot!.Entity.ActiveInHierarchy);
        Assert.False(level.fingershot!.Entity.ActiveInHierarchy);
        Assert.Same(level.CurrentBomb, level.slingshot.Bomb);
        Assert.Null(level.fingershot.Bomb); // the finger tool lets go of the ball, or both would throw it
        Assert.True(menu.aimSlingshotFace!.ActiveInHierarchy);
        Assert.Equal(1, game.World.Store.GetInt(LevelManager.AimingToolKey));
        game.TapOn("SettingsButton");
        game.Advance(0.45f);

        // A tap on a control, and a tap without a pull, throw nothing.
        game.TapOn("SettingsButton");
        game.TapOn("SettingsButton");
        var rest = level.slingshot.InitPos;
        game.Tap(OnScreen(game, rest));
        Assert.Equal(0, level.BallsThrowCounter);

        // A pull down and back from the rest point throws, and the first pull starts play.
        var from = OnScreen(game, rest);
        game.Drag(from, from - new Vector2(0f, 120f), 6);
        Assert.Equal(1, level.BallsThrowCounter);
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);

        // The next level starts with the slingshot again.
        CoreGame.Manager.LoadLevel();
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { CurrentBomb: not null } l && l != level, 10f));
        var next = CoreGame.Manager.CurrentLevelManager!;
        Assert.Same(next.slingshot, next.ActiveTool);
        Assert.Same(next.CurrentBomb, next.slingshot!.Bomb);
        Assert.Null(next.fingershot!.Bomb);
    }
}
