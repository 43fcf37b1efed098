/*
 * Checks what opens and closes the pause, what stands still meanwhile and what must survive it.
 * Most tests start from InPlay, which has thrown one ball and waits for the next, then send keys,
 * taps or focus changes and compare the clock, the sound and the level with values taken before.
 * The level and the manager are reached through static helpers, so they are those of the game
 * running at the moment. Esc is layered: it closes an open settings drawer first and the pause
 * only after that.
 */
using System.Numerics;
using Orbfall.Engine.Input;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The pause of the level scene, played through keys, the pointer and the window's focus.</summary>
public sealed class PauseTests
{
    /// <summary>The level in play: the first ball thrown and its chain settled, the next one in hand.</summary>
    private static HeadlessGame InPlay()
    {
        var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        ThrowLoopTests.ThrowAtMatch(game);
        // The thrown ball's chain has to settle first, or its movement would leak into what a test
        // measures.
        game.Advance(1.5f);
        LevelGame.WaitForBall(game);
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);
        return game;
    }

    private static PauseMenu Pause(HeadlessGame game) => game.Find<PauseMenu>();

    /// <summary>
    /// These names are the cases of OpenBy; its default branch plays the focus loss, so a new
    /// opener needs a case of its own there.
    /// </summary>
    public static TheoryData<string> Openers() => ["Esc", "gamepad Start", "pause button", "focus loss"];

    private static void OpenBy(HeadlessGame game, string how)
    {
        switch (how)
        {
            case "Esc": game.Key(Key.Escape); break;
            case "gamepad Start": game.Key(Key.PadStart); break;
            case "pause button": game.TapOn("PauseButton"); break;
            default:
                game.World.Time.SetFocus(false);
                game.Frame();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Openers))]
    public void WhilePausedTheClockTweensPhysicsAndSoundStandStillAndResumeGoesOnFromThere(string how)
    {
        using var game = InPlay();
        var level = LevelGame.Level;
        // A ball in flight: its position shows whether physics and the flight's tween move.
        var flying = level.CurrentBomb!;
        // The ball was taken from the level before this throw, so the variable keeps pointing at
        // it whatever the level holds next.
        ThrowLoopTests.ThrowAtMatch(game);
        game.Frames(3);
        // Counted after the throw, so the comparison further down only sees balls spent during the
        // pause.
        var balls = level.BallsLeft;

        OpenBy(game, how);
        Assert.True(Pause(game).IsOpen, "the pause did not open");
        Assert.True(game.Named("PausePanel").ActiveInHierarchy);
        // Read once the panel is open, because opening it may itself run frames.
        var time = game.World.Time.TimeAsDouble;
        var at = flying.Transform.Position;
        // For the focus loss this is the real return of the window, which must not resume the
        // game. With the other openers the focus was never lost and the pause must hold just the
        // same.
        game.World.Time.SetFocus(true);
        game.Frames(120);
        Assert.Equal(time, game.World.Time.TimeAsDouble);
        Assert.Equal(at, flying.Transform.Position);
        Assert.True(game.World.Audio.Paused);
        Assert.True(Pause(game).IsOpen, "the panel must wait for the player when the focus comes back");
        Assert.Equal(balls, level.BallsLeft);

        game.TapOn("Resume");
        Assert.False(Pause(game).IsOpen);
        Assert.False(game.World.Audio.Paused);
        game.Frames(5);
        Assert.True(game.World.Time.TimeAsDouble > time);
        Assert.NotEqual(at, flying.Transform.Position);
    }

    [Fact]
    public void FocusLossMutesAndTheFocusBackUnmutesButKeepsThePanelOpen()
    {
        using var game = InPlay();
        game.World.Time.SetFocus(false);
        game.Frame();
        // Muting follows the focus while the pause follows the panel: below, the returning focus
        // lifts the mute and the panel stays until a button closes it.
        Assert.True(game.World.Audio.Muted);
        Assert.True(Pause(game).IsOpen);

        game.World.Time.SetFocus(true);
        game.Frames(2);
        Assert.False(game.World.Audio.Muted);
        Assert.True(Pause(game).IsOpen);
        game.Key(Key.PadB);
        Assert.False(Pause(game).IsOpen);
    }

    [Fact]
    public void APauseInTheMiddleOfAnAimDropsItAndItsReleaseThrowsNothing()
    {
        using var game = InPlay();
        var level = LevelGame.Level;
        var balls = level.BallsLeft;
        var tower = level.Tower!.Transform.Position + new Vector3(0f, 3f, 0f);
        var press = LevelGame.PressPointFor(game, tower);
        game.Press(press);
        game.DragTo(press + new Vector2(10f, 30f), 3);
        // A non-zero press position marks a running aim. Without this check the test would also
        // pass if no aim had ever begun.
        Assert.True(level.fingershot!.MouseDownPos != Vector2.Zero, "the aim did not start");

        game.Key(Key.Escape);
        // The release falls inside the pause. If the aim outlived it, this release or the resume
        // after it would throw, and the ball count would drop.
        game.Release();
        game.Key(Key.Escape); // resume
        game.Advance(1f);
        Assert.Equal(balls, level.BallsLeft);
        Assert.NotNull(level.CurrentBomb);
        Assert.Equal(Vector2.Zero, level.fingershot.MouseDownPos);
    }

    [Fact]
    public void SettingsOpensTheDrawerOverThePauseAndEscClosesItBeforeResuming()
    {
        using var game = InPlay();
        var drawer = game.Find<SettingsMenu>();
        // Taken while the drawer is closed, so the open position can be checked as an offset from
        // it.
        var closedX = drawer.Transform.LocalPosition.X;
        game.Key(Key.Escape);
        game.TapOn("Settings");
        game.Frames(30); // the slide runs on the frame's length while the game's clock stands still
        Assert.True(drawer.Expanded);
        Assert.Equal(closedX + SettingsMenu.SlideDistance, drawer.Transform.LocalPosition.X, 3);
        // The card gives way to the drawer although the pause itself stays open; closing the
        // drawer brings it back.
        Assert.False(Pause(game).card!.ActiveSelf);

        // The drawer's own switches answer over the pause.
        var sound = CoreGame.Manager.sound;
        game.TapOn("SoundToggle");
        Assert.NotEqual(sound, CoreGame.Manager.sound);

        game.Key(Key.Escape);
        Assert.False(drawer.Expanded);
        Assert.True(Pause(game).IsOpen);
        Assert.True(Pause(game).card!.ActiveInHierarchy);
        game.Key(Key.Escape);
        Assert.False(Pause(game).IsOpen);
    }

    // Both end at the fresh level's title, as every start of a tower level does.
    [Theory]
    [InlineData("Restart", GameState.TITLE_SCREEN)]
    [InlineData("Quit", GameState.TITLE_SCREEN)]
    public void RestartAndQuitLoadTheLevelAfreshWithTheClockRunning(string button, GameState state)
    {
        using var game = InPlay();
        // Kept to tell the reloaded level from this one, which also has a ball in hand and would
        // end the wait below at once.
        var old = LevelGame.Level;
        game.Key(Key.Escape);
        game.TapOn(button);
        // The manager may hold no level during the load, hence the null pattern before the
        // comparison.
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { } l && l != old && l.CurrentBomb != null, 20f), "the level did not load again");
        // The pause had stopped the clock and the sound, and leaving by either button must release
        // both, or the fresh level would stand still.
        Assert.False(game.World.Time.Paused);
        Assert.False(game.World.Audio.Paused);
        Assert.Equal(state, CoreGame.Manager.CurrentState);
        Assert.Equal(LevelGame.PlayedLevel, CoreGame.Manager.LevelIndex);
        var supply = LevelGame.Level.BallsLeft;
        Assert.True(supply > 0);
    }

    [Fact]
    public void NoPauseOpensOverTheConsentNoticeOrTheWinScreen()
    {
        // Each half has its own block, so the first game is disposed before the second boots.
        using (var game = LevelGame.Boot(consentAccepted: false))
        {
            LevelGame.WaitForBall(game);
            // The notice must be seen open first, or Esc would be tried on a plain level and prove
            // nothing about the notice.
            Assert.True(game.RunUntil(() => LevelGame.Level.gdprManager!.IsOpen, 2f));
            game.Key(Key.Escape);
            Assert.False(Pause(game).IsOpen);
            Assert.False(game.World.Time.Paused);
        }
        using (var game = InPlay())
        {
            game.Key(Key.A); // the tower comes down (the fixture runs with the development keys)
            Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.WIN, 5f));
            game.Key(Key.Escape);
            Assert.False(Pause(game).IsOpen);
            // With the button hidden, the pointer has no way to open the pause over the win screen
            // either.
            Assert.False(Pause(game).pauseButton!.Entity.ActiveSelf);
        }
    }
}
