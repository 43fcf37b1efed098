/*
 * Follows a level from its last ball to the verdict and, after a loss, into the replay. Key E cuts
 * the supply to one ball and ThrowAtMatch throws it; explosions raised by hand then keep a chain
 * going past the moment of the fail check. Verdicts are read from the manager's state, the
 * recorded state changes and the analytics file, so a loss that is reported and then overtaken by
 * a win would still be noticed.
 */
using Orbfall.Engine.Input;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Ui;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Level;

using Orbfall.Game.Towers;

/// <summary>How a level ends and starts again: the retry from the fail screen, and a last ball whose chain is still exploding.</summary>
public sealed class LevelEndTests
{
    [Fact]
    public void TryAgainReplaysTheLevelWithALiveHud()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        game.Key(Key.E); // one ball left
        ThrowLoopTests.ThrowAtMatch(game);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.FAIL, 5f), "the level was not lost");
        var lost = LevelGame.Level;

        game.TapOn("Restart");
        // The lost level can still be the current one just after the tap, so the wait asks for a
        // different, living manager with a ball in hand.
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { IsDestroyed: false, CurrentBomb: not null } l && l != lost, 10f),
            "the level did not start again");
        game.Frames(2);

        var level = LevelGame.Level;
        var ui = game.Find<UIManager>();
        var balls = ui.BallCounter!;
        // More than one ball shows that the cut made with key E did not carry over into the
        // replay.
        Assert.True(level.BallsLeft > 1);
        Assert.Equal(level.BallsLeft.ToString(), balls._text!.Text);
        Assert.Equal(balls._text.Text, balls._textShadow!.Text);

        // The counters follow the replayed level, not the lost one.
        level.Score = 120;
        level.Multiplier = 3;
        var score = game.Find<Score>();
        Assert.Equal("120", score._text!.Text);
        Assert.Equal(3, game.Find<Multiplier>().MultiplierValue);
    }

    [Fact]
    public void ALastBallWhoseChainIsStillExplodingIsJudgedOnceTheChainSettles()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        var gm = CoreGame.Manager;
        game.Key(Key.E); // one ball left
        ThrowLoopTests.ThrowAtMatch(game);
        Assert.Equal(0, level.BallsLeft);
        var states = new List<GameState>();
        // Subscribed before the chain begins, since a FAIL that is passed through would not show
        // in the final state.
        gm.OnGameStateChanged.AddListener(() => states.Add(gm.CurrentState), level);

        // A long chain: one bubble explodes every 0.1 s for 2 s, well past the fail check's 1.2 s.
        level.OnBombExplode(LevelGame.NewBall(game));
        // The gaps of 0.1 s are shorter than the 0.3 s a chain waits after an explosion, so it
        // cannot settle inside this loop.
        for (var i = 0; i < 20; i++)
        {
            Bubble.OnExplode.Invoke();
            game.Advance(0.1f);
        }
        Assert.Equal(GameState.PLAYING, gm.CurrentState);
        Assert.DoesNotContain("progression_fail", Events(game));

        // The chain took the whole tower: the level is won and never reported lost.
        level.Tower!.DestroyTower();
        Assert.True(game.RunUntil(() => gm.CurrentState == GameState.WIN, 3f), "the level was not won");
        // Leaves time for a late fail check to act before the records are searched.
        game.Advance(2f);
        Assert.DoesNotContain(GameState.FAIL, states);
        Assert.DoesNotContain("progression_fail", Events(game));
    }

    [Fact]
    public void ALastBallWhoseChainSettlesWithTheTowerStandingFailsOnce()
    {
        using var game = LevelGame.Boot();
        LevelGame.WaitForBall(game);
        var level = LevelGame.Level;
        game.Key(Key.E);
        ThrowLoopTests.ThrowAtMatch(game);
        level.OnBombExplode(LevelGame.NewBall(game));
        // 15 × 0.1 s makes 1.5 s, past the fail check's 1.2 s, so a level still PLAYING afterwards
        // shows that the verdict waits for the chain.
        for (var i = 0; i < 15; i++)
        {
            Bubble.OnExplode.Invoke();
            game.Advance(0.1f);
        }
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);

        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.FAIL, 2f), "the level was not lost once the chain settled");
        game.Advance(2f);
        // Each event is one line, and the 2 s before this give a second report the chance to
        // appear.
        Assert.Single(Events(game).Split('\n'), l => l.Contains("progression_fail"));
    }

    /// <summary>
    /// Reads the file anew on each call, so it shows what was written up to then. ReadAllText
    /// throws if the file is missing, so an event must have been logged first.
    /// </summary>
    private static string Events(HeadlessGame game) =>
        File.ReadAllText(Path.Combine(game.DataDirectory, "analytics", "events.jsonl"));
}
