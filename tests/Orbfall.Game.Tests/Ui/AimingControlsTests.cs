/*
 * Plays a headless level through pointer gestures to check how the ball in hand, the next-ball
 * preview and the two aiming tools work together. Each test boots its own game through HudGame,
 * takes the level from CoreGame.Manager and turns world positions into pointer positions with
 * OnScreen. Frames or seconds are run between a gesture and the state it should lead to. The tool
 * choice lives in the settings store under AimingToolKey: the drawer test reads it after a tap,
 * while the layout theory writes it before the boot.
 */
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
    /// <summary>
    /// Projects through the main camera, so it suits things in the level such as the ball and the
    /// sling, not HUD parts, which are measured through the UI camera. The depth in Z is dropped
    /// because the pointer needs only pixels.
    /// </summary>
    private static Vector2 OnScreen(HeadlessGame game, Vector3 world)
    {
        var s = Camera.Main(game.World)!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Only the colour may move: the ball in hand must stay the same object, with no throw counted
    /// and the title screen still up.
    /// </summary>
    [Fact]
    public void ATapOnTheNextBallGivesItsColourToTheBallInHandWithoutAThrow()
    {
        using var game = HudGame.Boot(HudGame.ConsentGivenOnPlayedLevel());
        var level = CoreGame.Manager.CurrentLevelManager!;
        var preview = level.nextBomb!;
        var hand = level.CurrentBomb!;
        var colors = level.Tower!.AvailableColors;
        Assert.True(preview.Entity.ActiveInHierarchy, "no next ball beside the ball in hand");
        Assert.Contains(preview.BombColor, colors);
        // The two colours must differ at the start, or the equality after the tap would hold even
        // if the tap did nothing.
        Assert.NotEqual(hand.BombColor, preview.BombColor);
        // Kept before the tap, since the preview may show another colour afterwards.
        var offered = preview.BombColor;

        game.Tap(OnScreen(game, preview.Transform.Position));
        game.Frames(2);

        Assert.Equal(offered, hand.BombColor);
        Assert.Same(hand, level.CurrentBomb);
        Assert.Equal(0, level.BallsThrowCounter);
        Assert.Equal(GameState.TITLE_SCREEN, CoreGame.Manager.CurrentState); // the tap was no aim
        // The preview may take any colour the tower offers, so this checks membership and not one
        // fixed colour.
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
        // The extra 0.05 s carries the clock just past the spawn delay, so the check does not sit
        // on its very edge.
        game.Advance(LevelManager.DelayToSpawnNewBomb + 0.05f);
        Assert.True(level.nextBomb.Entity.ActiveInHierarchy);
    }

    /// <summary>
    /// Follows one choice through its whole life: the drawer switches the tool, hands the ball over
    /// and stores the choice, then a pull throws, and the next level reads the choice again.
    /// </summary>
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
        // The stored 1 stands for the slingshot; the layout theory below writes the same value to
        // start with that tool.
        Assert.Equal(1, game.World.Store.GetInt(LevelManager.AimingToolKey));
        game.TapOn("SettingsButton");
        game.Advance(0.45f);

        // A tap on a control, and a tap without a pull, throw nothing.
        game.TapOn("SettingsButton");
        // The second tap undoes the first, so the drawer is back as it was before the pull is
        // tried.
        game.TapOn("SettingsButton");
        var rest = level.slingshot.InitPos;
        game.Tap(OnScreen(game, rest));
        Assert.Equal(0, level.BallsThrowCounter);

        // A pull down and back from the rest point throws, and the first pull starts play.
        var from = OnScreen(game, rest);
        // Screen rows count up from the bottom, so subtracting 120 pixels from Y pulls downwards.
        game.Drag(from, from - new Vector2(0f, 120f), 6);
        Assert.Equal(1, level.BallsThrowCounter);
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);

        // The next level starts with the slingshot again.
        CoreGame.Manager.LoadLevel();
        // The old level can still be current with a ball in hand just after LoadLevel, so the wait
        // also demands a different level manager. Without that part it could end at once on the
        // old one.
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { CurrentBomb: not null } l && l != level, 10f));
        var next = CoreGame.Manager.CurrentLevelManager!;
        Assert.Same(next.slingshot, next.ActiveTool);
        Assert.Same(next.CurrentBomb, next.slingshot!.Bomb);
        Assert.Null(next.fingershot!.Bomb);
    }

    /// <summary>The lowest screen pixel row (origin bottom-left) of a unit cube under <paramref name="t"/>.</summary>
    private static float LowestRow(Camera camera, Orbfall.Engine.Entities.Transform t)
    {
        // Starts at the largest float so that the first corner replaces it.
        var low = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on each axis, which gives all eight corners.
            // For i = 5 (binary 101) the corner is (0.5, -0.5, 0.5). TransformPoint then places it
            // in the world.
            var corner = new Vector3((i & 1) - 0.5f, (i >> 1 & 1) - 0.5f, (i >> 2 & 1) - 0.5f);
            low = MathF.Min(low, camera.WorldToScreenPoint(t.TransformPoint(corner)).Y);
        }
        return low;
    }

    /// <summary>
    /// Guards the layout in three window shapes on the first level and in one on level index 31,
    /// first with the sling fully pulled and then at rest under a new ball.
    /// </summary>
    [Theory]
    [InlineData(0, 720, 1280)]
    [InlineData(0, 1080, 1920)]
    [InlineData(0, 900, 1200)]
    [InlineData(31, 720, 1280)]
    public void TheSlingAndItsBallStayClearOfTheBallsCountAndTheNextBallSitsOnTheSling(int levelIndex, int width, int height)
    {
        var store = HudGame.ConsentGiven();
        // Set before the boot, so the level starts with the slingshot and the test needs no trip
        // through the drawer.
        store.SetInt(LevelManager.AimingToolKey, 1);
        if (levelIndex != 0) store.SetInt("Level", levelIndex);
        using var game = HudGame.Boot(store, w => { w.Input.ScreenWidth = width; w.Input.ScreenHeight = height; });
        var level = CoreGame.Manager.CurrentLevelManager!;
        var sling = level.slingshot!;
        Assert.Same(sling, level.ActiveTool);
        var model = sling._slingshotModel!.Transform;
        var camera = Camera.Main(game.World)!;
        var ui = Camera.UI(game.World)!;
        var plate = game.Named("UI").Transform.Find("BallCounter/Text/Plate")!.Entity.GetComponent<RoundedRectangle>()!;
        // The model's offset from the rest point before any pull, compared with its offset after
        // the reload at the end.
        var restModel = model.Position - sling.InitPos;

        // Pulled as far down as it goes, and held: play has started and the count shows.
        var rest = OnScreen(game, sling.InitPos);
        game.Press(rest);
        // Drags 40% of the window height, 512 pixels at 1280, and does not release. The stretch
        // check below proves that this was far enough to reach the limit.
        game.DragTo(rest - new Vector2(0f, height * 0.4f), 6);
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);
        game.Frames(2);
        Assert.True(plate.IsActiveAndEnabled, "the balls count has no plate");
        // Measured anew at each call, so the checks during the pull and after the release both use
        // the plate's current place. It goes through the UI camera, while the ball and sling go
        // through the main one; both give screen rows that can be compared.
        float PlateTop() => ui.WorldToScreenPoint(plate.Transform.Position + new Vector3(0f, plate.Height / 2f, 0f)).Y;
        var bomb = sling.Bomb!;
        Assert.Equal(sling._maximumStretch, Vector3.Distance(bomb.Transform.Position, sling.InitPos), 2);
        var centre = camera.WorldToScreenPoint(bomb.Transform.Position);
        // Half the ball's world scale is its radius, turned into pixels at the ball's own depth.
        // With a scale of 2 and 50 pixels per unit, the bottom lies 50 pixels below the centre.
        var ballBottom = centre.Y - bomb.Transform.LossyScale.X * 0.5f * camera.PixelsPerUnit(centre.Z);
        Assert.True(ballBottom > PlateTop(), $"the pulled ball reaches row {ballBottom:0}, the count's plate rises to {PlateTop():0}");
        Assert.True(LowestRow(camera, model) > PlateTop(), $"the pulled sling reaches row {LowestRow(camera, model):0}, the count's plate rises to {PlateTop():0}");

        // Let go: the next ball is loaded on the sling at its rest, still above the count.
        game.Release();
        Assert.True(game.RunUntil(() => sling.Bomb != null, 2f), "no next ball");
        game.Frames(2);
        Assert.Equal(sling.InitPos, sling.Bomb!.Transform.Position);
        // Both offsets are taken from InitPos, so this measures only how far the model itself has
        // moved. Anything under 1.01 units passes.
        Assert.True(Vector3.Distance(restModel, model.Position - sling.InitPos) < 1.01f, $"the sling stayed {model.Position - sling.InitPos - restModel} away from its rest under the new ball");
        Assert.True(LowestRow(camera, model) > PlateTop(), $"the sling at rest reaches row {LowestRow(camera, model):0}, the count's plate rises to {PlateTop():0}");
    }
}
