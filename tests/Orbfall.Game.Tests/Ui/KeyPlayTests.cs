/*
 * Plays the level and build scenes through key and gamepad input sent by the harness. In play,
 * KeyAim turns steps and glides into an aim point and a target bubble, and a throw key lets the
 * ball go; on menus and popups, KeyNavigator holds the focused control and the confirm keys press
 * it. Both are reached through static instances, so a game must be booted before a test asks for
 * them. Two tests bring in a mouse on purpose, to show that it ends a key aim and hides the focus
 * ring.
 */
using System.Numerics;
using Orbfall.Engine.Input;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Throwing;
using Orbfall.Game.Towers;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The game played with keys and a gamepad alone: no scripted pointer anywhere in these runs.</summary>
public sealed class KeyPlayTests
{
    /// <summary>
    /// Looked up on each use, so it follows the game that is running at that moment. A missing
    /// instance stops the test with a clear message instead of a null reference later on.
    /// </summary>
    private static KeyNavigator Navigator => KeyNavigator.Instance ?? throw new InvalidOperationException("no key navigator");

    private static KeyAim Aim => KeyAim.Instance ?? throw new InvalidOperationException("no key aim");

    /// <summary>Throws the ball in hand at a bubble of its colour with one step of an arrow and Space.</summary>
    private static void KeyThrow(HeadlessGame game, Key arrow = Key.Right)
    {
        // The order matters: the arrow picks a target and presses the pointer, and Space then
        // releases the throw. The frames afterwards let the throw be counted before the caller
        // looks.
        game.Key(arrow);
        game.Key(Key.Space);
        game.Frames(3);
    }

    /// <summary>
    /// Plays until the level is won, changing the arrow with each throw so that the aim does not
    /// depend on one direction. Sixty throws is a ceiling that ends a run which never wins.
    /// </summary>
    [Fact]
    public void AWholeLevelIsWonWithArrowStepsAndSpaceAlone()
    {
        using var game = LevelGame.Boot(levelIndex: LevelGame.PlayedLevel); // a tower of several colours
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        var arrows = new[] { Key.Right, Key.Left, Key.Up, Key.Down };
        for (var throws = 0; throws < 60 && CoreGame.Manager.CurrentState != GameState.WIN; throws++)
        {
            // Waits for a ball in hand or for the level to end. Since "and" binds tighter than
            // "or", the state counts only after the first throw: before it the game is still on
            // its title, which is not PLAYING either.
            if (!game.RunUntil(() => level.CurrentBomb != null || CoreGame.Manager.CurrentState != GameState.PLAYING && throws > 0, 10f)) break;
            if (CoreGame.Manager.CurrentState is GameState.WIN or GameState.FAIL) break;
            var before = level.BallsThrowCounter;
            KeyThrow(game, arrows[throws % arrows.Length]);
            // Each round must use up exactly one ball, so a key press that is swallowed or throws
            // twice fails here and not as a vague "not won" at the end.
            Assert.Equal(before + 1, level.BallsThrowCounter);
            game.Advance(1.2f); // the chain settles and the next ball comes
        }
        // The last chain may still be running when the loop ends, so the win gets a few more
        // seconds to arrive.
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.WIN, 5f),
            $"not won with the keys: state {CoreGame.Manager.CurrentState}, {level.BallsLeft} balls left");
    }

    [Fact]
    public void EachStepAimsAtAVisibleBubbleOfTheBallsColourAndTheThrowHitsIt()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        var ball = level.CurrentBomb!;
        game.Key(Key.Left);
        game.Frame(); // the press reaches the game in the frame after the key
        var target = Aim.Target;
        Assert.NotNull(target);
        Assert.True(ColorMatch.IsSameColor(target!.BubbleColor, ball.BombColor));
        Assert.True(level.fingershot!.MouseDownPos != Vector2.Zero, "the first aim key presses the pointer (the arc shows)");
        game.Key(Key.Right);
        game.Key(Key.Right);
        Assert.NotSame(target, Aim.Target);
        // Kept before the throw, because the aim's target can change once the ball has gone and
        // the check below is about this very bubble.
        var aimed = Aim.Target!;
        game.Key(Key.Space);
        game.Advance(1.5f);
        Assert.False(aimed.IsInPlay, "the bubble aimed at with the keys did not go");
        Assert.Equal(1, level.BallsThrowCounter);
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);
    }

    /// <summary>
    /// Compares two equal stretches of 30 frames. Travelling 20 and then 30 passes, since 30 is
    /// more than 1.3 times 20. The second stretch may fall short only if the aim has reached the
    /// left edge, where it can go no further.
    /// </summary>
    [Fact]
    public void AHeldArrowGlidesFasterTheLongerItIsHeldAndLeavesTheBubbles()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        game.Key(Key.Up);
        var start = Aim.AimPoint;
        // The held state and the press are set separately: the press starts the move and the held
        // state keeps it gliding until it is cleared below.
        game.World.Input.SetKeyHeld(Key.Left, true);
        game.World.Input.PressKey(Key.Left);
        game.Frames(30);
        var half = Aim.AimPoint;
        game.Frames(30);
        var end = Aim.AimPoint;
        game.World.Input.SetKeyHeld(Key.Left, false);
        game.Frame();
        Assert.True(start.X - half.X > 0f, "no glide");
        Assert.True(half.X - end.X > (start.X - half.X) * 1.3f || end.X <= 0.5f, $"no acceleration: {start.X} → {half.X} → {end.X}");
        // The glide has to stay level: only X may change noticeably while the left arrow is held.
        Assert.InRange(end.Y, start.Y - 6f, start.Y + 6f);
    }

    [Fact]
    public void AMouseThatMovesInTheMiddleOfAKeyAimEndsItWithoutAThrow()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        game.Key(Key.Left);
        game.Frames(3);
        Assert.True(level.fingershot!.MouseDownPos != Vector2.Zero);
        // As the window's host hands the pointer to a mouse that moved: held for one more frame, then let go.
        var input = game.World.Input;
        // Clearing this flag marks the pointer as the mouse's own. The release two steps below is
        // then not a release made by the keys, and must drop the aim without throwing.
        input.PointerFromKeys = false;
        input.SetPointer(input.PointerPosition + new Vector2(40f, 0f), true);
        game.Frame();
        input.SetPointer(input.PointerPosition, false);
        // Leaves a full second for a late throw to show, before checking that the ball is still in
        // hand and the press has been forgotten.
        game.Advance(1f);
        Assert.Equal(0, level.BallsThrowCounter);
        Assert.NotNull(level.CurrentBomb);
        Assert.Equal(Vector2.Zero, level.fingershot.MouseDownPos);
    }

    /// <summary>
    /// A pad step starts the aim and gives the starting point; the stick then has to raise it by
    /// more than 20, with Y growing upwards.
    /// </summary>
    [Fact]
    public void TheStickGlidesTheAimAndThePadsAThrows()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        game.Key(Key.PadRight);
        var start = Aim.AimPoint;
        game.PushStick(new Vector2(0f, 1f), 20);
        Assert.True(Aim.AimPoint.Y > start.Y + 20f, "the stick did not move the aim up");
        game.Key(Key.PadA);
        game.Frames(3);
        Assert.Equal(1, level.BallsThrowCounter);
    }

    /// <summary>
    /// The swap goes through the next-ball control and must not count as a throw. First needs a
    /// second colour among the tower's available ones, and throws if there is none.
    /// </summary>
    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.PadLeftShoulder)]
    [InlineData(Key.PadRightShoulder)]
    public void TabOrAShoulderButtonTakesTheNextBallThroughItsControl(Key key)
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        // A preview of another colour, so the swap shows.
        var other = level.Tower!.AvailableColors.First(c => !ColorMatch.IsSameColor(c, level.CurrentBomb!.BombColor));
        level.nextBomb!.BombColor = other;
        game.Frames(2); // the control shows once the ball is in hand
        game.Key(key);
        game.Frames(3);
        Assert.True(ColorMatch.IsSameColor(other, level.CurrentBomb!.BombColor), "the ball in hand did not take the next ball's colour");
        Assert.Equal(0, level.BallsThrowCounter);
    }

    /// <summary>
    /// Runs the popup with keys from focus to acceptance, checks that the consent is stored as 1,
    /// and then throws a ball to show that the keys have gone back to aiming.
    /// </summary>
    [Fact]
    public void TheConsentNoticeIsPassedWithEnterAndTheFocusRingShowsOnAccept()
    {
        using var game = LevelGame.Boot(consentAccepted: false);
        LevelGame.WaitForBall(game);
        var consent = LevelGame.Level.gdprManager!;
        Assert.True(game.RunUntil(() => consent.IsOpen, 2f));
        game.Advance(0.5f); // its opening animation
        game.Key(Key.Down);
        Assert.Equal("Accept", Navigator.Focused?.Name);
        var ring = game.World.FindByName("FocusRing");
        Assert.NotNull(ring);
        // The ring is a separate entity, so it is compared by position with the focused button; a
        // small distance is allowed.
        Assert.True(Vector3.Distance(ring!.Transform.Position, Navigator.Focused!.Transform.Position) < 0.2f);
        game.Key(Key.Enter);
        game.Frames(3);
        Assert.False(consent.IsOpen);
        Assert.Equal(1, game.World.Store.GetInt(GDPRManager.ApprovedKey));
        // Then the keys aim and throw.
        KeyThrow(game);
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);
    }

    /// <summary>
    /// The throw starts play, and the development key then clears the tower.
    /// </summary>
    [Fact]
    public void TheWinScreenIsPassedWithKeysToTheNextLevel()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var start = CoreGame.Manager.LevelIndex;
        KeyThrow(game);
        game.Key(Key.A); // the tower comes down (development key of the fixture)
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.WIN, 5f));
        // Enter is tried every half second for up to 20 seconds, since the screen accepts it only
        // at some points of its sequence. The loop stops as soon as the level index moves, so a
        // further Enter cannot carry the game past the next level.
        for (var i = 0; i < 40 && CoreGame.Manager.LevelIndex == start; i++)
        {
            game.Advance(0.5f);
            game.Key(Key.Enter);
        }
        Assert.Equal(start + 1, CoreGame.Manager.LevelIndex);
    }

    [Fact]
    public void TheFailScreenIsPassedWithKeys()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        game.Key(Key.E); // one ball left (development key of the fixture)
        // Aim at the sky and throw: a miss with the last ball.
        game.Key(Key.Up);
        // Holding Up for 90 frames glides the aim from its first bubble to above the tower, so
        // that the last ball hits nothing.
        game.HoldKey(Key.Up, 90);
        game.Key(Key.Space);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.FAIL, 5f), "no fail");
        game.Advance(1f);
        // "Try again" is the last button of the screen: Shift+Tab from the first wraps to it.
        game.Key(Key.Down);
        // Shift is held around this one Tab only; left down, it would also affect the Enter that
        // follows.
        game.World.Input.SetKeyHeld(Key.Shift, true);
        game.Key(Key.Tab);
        game.World.Input.SetKeyHeld(Key.Shift, false);
        Assert.Equal("Restart", Navigator.Focused?.Name);
        game.Key(Key.Enter);
        // The old level manager may linger or be missing during the reload, so the wait asks for a
        // different, non-null one that already has a ball in hand.
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { } l && l != level && l.CurrentBomb != null, 20f), "the level did not start again");
    }

    [Fact]
    public void InThePauseTheArrowsMoveTheFocusAndEnterPressesIt()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        KeyThrow(game);
        game.Advance(1f);
        game.Key(Key.Escape);
        Assert.True(game.Find<PauseMenu>().IsOpen);
        game.Key(Key.Down); // the first key shows the focus on the card's first button
        Assert.Equal("Resume", Navigator.Focused?.Name);
        game.Key(Key.Down);
        Assert.Equal("Settings", Navigator.Focused?.Name);
        // Up brings the focus back from Settings to Resume, and Space presses it just as Enter
        // would, which closes the pause.
        game.Key(Key.Up);
        game.Key(Key.Space);
        game.Frames(2);
        Assert.False(game.Find<PauseMenu>().IsOpen);
    }

    [Fact]
    public void TheBuildScenesButtonsAreReachedAndPressedWithKeys()
    {
        var build = Build.BuildGame.Open(Build.BuildGame.Store(coins: 25, shards: 30), devKeys: false);
        using var game = build.Game;
        game.Key(Key.Down);
        var names = Navigator.Controls.Select(c => c.Name).ToList();
        Assert.Contains("NewCartButton", names);
        Assert.Contains("GameTab", names);
        // One Tab per control at most is a full round of the focus, enough to reach the button
        // from any starting point. If it is never reached, the loop still ends and the next
        // assertion names what has the focus instead.
        for (var i = 0; i < names.Count && Navigator.Focused?.Name != "NewCartButton"; i++) game.Key(Key.Tab);
        Assert.Equal("NewCartButton", Navigator.Focused?.Name);
        game.Key(Key.Enter);
        game.Frames(3);
        // The cart is looked for in the manager's data, so the key press must have carried out the
        // purchase and not only moved the focus.
        Assert.Single(build.Manager.MineCartsData);
    }

    [Fact]
    public void ShiftTabStepsFromTheAimToTheTitlesButtonsAndTheMouseHidesTheRing()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        game.World.Input.SetKeyHeld(Key.Shift, true);
        game.Key(Key.Tab);
        game.World.Input.SetKeyHeld(Key.Shift, false);
        Assert.NotNull(Navigator.Focused);
        // Read while the keys are in charge, so the list holds what the focus can reach, and the
        // hidden buttons must be missing from it.
        var names = Navigator.Controls.Select(c => c.Name).ToList();
        Assert.Contains("SettingsButton", names);
        Assert.Contains("BuildTab", names);
        Assert.DoesNotContain("SecretButton", names); // the hidden corners stay hidden
        Assert.DoesNotContain("AdManagerDebugButton", names);
        Assert.True(game.World.FindByName("FocusRing") != null);

        // A pointer press away from the keys ends key mode, and the ring has to be gone from the
        // scene, not just moved.
        game.Press(new Vector2(100f, 700f));
        game.Release();
        Assert.False(Navigator.KeyMode);
        Assert.Null(game.World.FindByName("FocusRing"));
    }
}
