/*
 * Plays a level from the title screen to its win or fail, and checks the ball supply, state
 * changes, combo score, ball colour and review prompt on the way. Each test boots its own game,
 * and most wait for a ball in hand and then throw with ThrowAtMatch, which taps a bubble the ball
 * can explode. That first tap also moves the game from the title screen to playing, so tests that
 * need a running level throw before they use a shortcut key. Time moves only when a test advances
 * the game, which lets the delays for the next ball and for the fail check be tested from both
 * sides.
 */
using System.Numerics;
using Orbfall.Engine.Input;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Throwing;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Level;

using Orbfall.Game.Towers;

/// <summary>The level played through the pointer, on the real first tower.</summary>
public sealed class ThrowLoopTests
{
    [Fact]
    public void TheReadyTowerSizesTheSupplyAndTheFirstTapStartsPlayAndThrows()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        var tower = level.Tower!;
        Assert.Equal(GameState.TITLE_SCREEN, CoreGame.Manager.CurrentState);
        // The expected supply is worked out from the built tower, so this holds for whatever
        // number of groups the level gives.
        var supply = LevelManager.BallCountFor(tower.Groups.Count, LevelGame.PlayedLevel, tower.HasShield);
        Assert.True(supply > 0);
        Assert.Equal(supply, level.BallsLeft);
        Assert.Contains($"\"Level_{LevelGame.PlayedLevel}\"", File.ReadAllText(Path.Combine(game.DataDirectory, "analytics", "events.jsonl")));

        // Kept to prove later that the next ball is a new object and not the thrown one handed
        // back.
        var first = level.CurrentBomb!;
        ThrowAtMatch(game);

        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);
        // One tap does both jobs: it starts play and already spends a ball.
        Assert.Equal((1, supply - 1), (level.BallsThrowCounter, level.BallsLeft));
        Assert.Null(level.CurrentBomb);
        // The small margin steps just past the spawn delay.
        game.Advance(LevelManager.DelayToSpawnNewBomb + 0.05f);
        Assert.NotNull(level.CurrentBomb);
        Assert.NotSame(first, level.CurrentBomb);
    }

    [Fact]
    public void ATouchBeforeTheConsentNoticeClosesDoesNotStartPlay()
    {
        using var game = LevelGame.Boot(consentAccepted: false);
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        var consent = level.gdprManager!;
        Assert.True(game.RunUntil(() => consent.IsOpen, 2f), "the consent notice did not open");
        // Taken before the tap, so the check below shows that the blocked touch cost nothing.
        var supply = level.BallsLeft;

        // A tap on the tower, above the notice: nothing starts and no ball flies.
        var tower = level.Tower!.Transform.Position + new Vector3(0f, 8f, 0f);
        game.Tap(LevelGame.PressPointFor(game, tower));
        game.Advance(0.5f);
        Assert.Equal(GameState.TITLE_SCREEN, CoreGame.Manager.CurrentState);
        Assert.Equal((0, supply), (level.BallsThrowCounter, level.BallsLeft));
        Assert.NotNull(level.CurrentBomb);

        // The player accepts through the notice's own button; then a touch starts play.
        var accept = consent.Entity.GetComponentsInChildren<Orbfall.Game.Ui.UIButton>().First(b => b.Name == "Accept");
        // The button belongs to the interface, so its screen point comes from the UI camera and
        // not from the main one that sees the tower.
        var s = Engine.Rendering.Camera.UI(game.World)!.WorldToScreenPoint(accept.Transform.Position);
        game.Tap(new Vector2(s.X, s.Y));
        Assert.True(game.RunUntil(() => !consent.IsOpen, 2f), "the notice did not close");
        game.Frames(2);
        ThrowAtMatch(game);
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);
        Assert.Equal(1, level.BallsThrowCounter);
    }

    [Fact]
    public void ASpecialBallCostsNoBall()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        var supply = level.BallsLeft;
        level.CurrentBomb!.BombType = SpecialBombType.ALL_COLORS;

        ThrowAtMatch(game);

        // The throw is counted, but the supply stays as it was.
        Assert.Equal((1, supply), (level.BallsThrowCounter, level.BallsLeft));
    }

    [Fact]
    public void TheLastBallStartsTheFailCheckAndNoNewBall()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        game.Key(Key.E); // one ball left
        ThrowAtMatch(game);
        Assert.Equal(0, level.BallsLeft);

        // These two steps bracket the delay of the fail check: still playing after 1.1 s, failed
        // by 1.25 s.
        game.Advance(1.1f);
        Assert.Null(level.CurrentBomb);
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);
        game.Advance(0.15f);
        Assert.Equal(GameState.FAIL, CoreGame.Manager.CurrentState);
        Assert.Contains($"\"progression_fail\",\"name\":\"{LevelGame.PlayedLevel}\"", File.ReadAllText(Path.Combine(game.DataDirectory, "analytics", "events.jsonl")));
    }

    [Fact]
    public void AWonLevelIsNotFailedByTheLastBallsCheck()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        game.Key(Key.E);
        ThrowAtMatch(game);
        game.Key(Key.A); // the tower comes down: won during the fail check's delay
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.WIN, 2f));

        // Longer than the 1.25 s within which the last ball's check fails a level that is not won,
        // so a check still pending would have shown itself.
        game.Advance(1.5f);

        Assert.NotEqual(GameState.FAIL, CoreGame.Manager.CurrentState);
        Assert.DoesNotContain("progression_fail", File.ReadAllText(Path.Combine(game.DataDirectory, "analytics", "events.jsonl")));
    }

    [Fact]
    public void ExplosionsAndFallsScoreTheComboAndTheChainRaisesIt()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        // Starting above 1 makes the combo visible in the score: an explosion must add 3 points,
        // not 1.
        level.Multiplier = 3;
        var explosions = 0;
        var falls = 0;
        Bubble.OnExplode.AddListener(() => explosions++, level);
        Bubble.OnFall.AddListener(() => falls++, level);
        level.CurrentBomb!.BombType = SpecialBombType.ALL_COLORS; // explodes on whatever it meets, so the turning tower cannot make it miss

        ThrowAtMatch(game);
        // The combo goes up once the chain has settled, so reaching 4 marks the moment to read the
        // chain's score.
        Assert.True(game.RunUntil(() => level.Multiplier == 4, 3f), "the chain never settled");
        var chainScore = level.Score;
        Assert.True(explosions > 0);
        // Equality also shows that no fall has scored yet: five explosions must give exactly 15.
        Assert.Equal(3 * explosions, chainScore);

        game.Advance(1f);
        // Every bubble that falls after the chain settled scores the new combo of 4.
        var fallScore = level.Score - chainScore;
        // An upper bound and not an equality, because the falls counter also takes in falls that
        // did not score at the new combo. With 6 falls, 20 points pass as five scoring falls; 18
        // would not, as it is no multiple of 4.
        Assert.True(fallScore >= 0 && fallScore % 4 == 0 && fallScore <= 4 * falls, $"falls {falls}, fall score {fallScore}");

        // The miss is raised directly, so the reset is tested without having to aim a ball past
        // the turning tower.
        CoreGame.Manager.OnMiss.Invoke();
        Assert.Equal(1, level.Multiplier);
    }

    [Fact]
    public void TheBallInHandIsRecolouredWhenItsColourLeavesTheTower()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        var ball = level.CurrentBomb!;
        // An arbitrary colour stands for one that has left the tower; the check must swap it for
        // one still available.
        ball.BombColor = new Engine.Rendering.Color(0.123f, 0.456f, 0.789f);

        level.CheckIfBombColorIsStillValid();

        Assert.Contains(ball.BombColor, level.Tower!.AvailableColors);
    }

    [Fact]
    public void WithNoColourLeftTheBallInHandKeepsItsColour()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        var ball = level.CurrentBomb!;
        var odd = new Engine.Rendering.Color(0.123f, 0.456f, 0.789f);
        ball.BombColor = odd;
        // Walks a copy of the list, so a fall that changes the tower's bubbles cannot break the
        // loop.
        foreach (var b in level.Tower!.Bubbles.ToList())
            if (!b.IsDestroyed) b.Fall();

        level.CheckIfBombColorIsStillValid();

        Assert.Equal(odd, ball.BombColor);
    }

    [Fact]
    public void AtTheWinTheBallInHandGoesAndNoOtherComes()
    {
        using var game = LevelGame.Boot(levelIndex: 0);
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        ThrowAtMatch(game);
        // Waits out the spawn delay so that a fresh ball is in hand when the win comes; otherwise
        // there would be nothing to remove.
        game.Advance(LevelManager.DelayToSpawnNewBomb + 0.05f);
        var hand = level.CurrentBomb!;

        CoreGame.Manager.SceneIsReady = true;
        level.Tower!.DestroyTower();
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.WIN, 2f));

        Assert.True(hand.IsDestroyed);
        Assert.Null(level.CurrentBomb);
    }

    /// <summary>
    /// Each case wins a single level in a fresh run. Only index 1 prepares the prompt, and index 2
    /// alone shows nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 0, 0)] // shown only after a prepare in the same run
    public void WinningOneLevelTouchesTheReviewPromptOnlyAtIndexOne(int startIndex, int prepares, int shows)
    {
        using var game = LevelGame.Boot(levelIndex: startIndex);
        WinAndContinue(game, startIndex);
        var ads = Ads.AdManager.Instance!;
        Assert.Equal((prepares, shows), (ads.ReviewPrepareCount, ads.ReviewShowCount));
    }

    [Fact]
    public void WinningIndicesOneThenTwoPreparesThenShowsTheReviewPrompt()
    {
        using var game = LevelGame.Boot(levelIndex: 1);
        WinAndContinue(game, 1);
        WinAndContinue(game, 2);
        var ads = Ads.AdManager.Instance!;
        Assert.Equal((1, 1), (ads.ReviewPrepareCount, ads.ReviewShowCount));
        // The stored level is the one to play next: after winning index 2 it is 3.
        Assert.Equal(3, game.World.Store.GetInt("Level"));
    }

    /// <summary>Brings the tower down with the A shortcut, presses continue, and waits for the next level's ball.</summary>
    private static void WinAndContinue(HeadlessGame game, int index)
    {
        LevelGame.WaitForBall(game);
        // Guards against a caller whose index is out of step with the game, which would make the
        // prompt counts meaningless.
        Assert.Equal(index, CoreGame.Manager.LevelIndex);
        ThrowAtMatch(game); // the first touch starts play
        game.Key(Key.A);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.WIN, 3f));
        // With no win screen the click is skipped, and the wait below then fails the test.
        LevelGame.Level.UIManager?.WinScreen?.OnContinueButtonClick();
        // Only the index is awaited here; the new level's ball is awaited by WaitForBall at the
        // start of the next call.
        Assert.True(game.RunUntil(() => CoreGame.Manager.LevelIndex == index + 1, 3f));
        game.Frames(2);
    }

    /// <summary>Taps at a visible bubble of the ball's colour (the camera ray meets it).</summary>
    internal static void ThrowAtMatch(HeadlessGame game)
    {
        // Needs a ball in hand, so callers wait for one first. Makes exactly one tap, at the first
        // bubble that passes all the tests below.
        var level = LevelGame.Level;
        var ball = level.CurrentBomb!;
        var camera = Engine.Rendering.Camera.Main(game.World)!;
        foreach (var b in level.Tower!.Bubbles)
        {
            // An all-colours ball may aim at any bubble in play; an ordinary one needs its own
            // colour.
            if (!b.IsInPlay || !(ball.BombType == SpecialBombType.ALL_COLORS || ColorMatch.IsSameColor(b.BubbleColor, ball.BombColor))) continue;
            var s = camera.WorldToScreenPoint(b.Transform.Position);
            // A point with no positive depth lies behind the camera, and its screen position means
            // nothing.
            if (s.Z <= 0f) continue;
            if (!game.World.Physics.Raycast(camera.ScreenPointToRay(new Vector2(s.X, s.Y)), out var hit)) continue;
            // The ray may meet another bubble in front; that is good enough if it has the same
            // colour, since the ball then still finds a match.
            if (hit.Entity.GetComponent<Bubble>() is not { } seen || !ColorMatch.IsSameColor(seen.BubbleColor, b.BubbleColor)) continue;
            var press = LevelGame.PressPointFor(game, b.Transform.Position);
            // The press point differs from the aimed point by the finger offset, so for a low
            // bubble it can drop off the bottom of the screen.
            if (press.Y < 1f) continue;
            game.Tap(press);
            return;
        }
        // Fails loudly, since returning without a throw would let the caller's later checks fail
        // for a misleading reason.
        Assert.Fail("no visible bubble of the ball's colour");
    }
}
