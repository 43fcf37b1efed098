/*
 * Brings a level to its win in a headless game, steps the frames that follow and checks pay,
 * progress and screen state at chosen moments. ResultsGame supplies the boot with saved progress,
 * the forced win and the waits for the bar and the popup; Count turns game events into numbers a
 * test can poll. Listeners go on before the action they measure, because a count starts from zero
 * when it is attached. Game state is reached through CoreGame.Manager and the current level, so a
 * screen held in a local belongs to the level it was read from.
 */
using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Game.Core;
using Orbfall.Game.Results;
using Orbfall.Game.Templates;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Tests.Ui;
using Orbfall.Harness;
using static Orbfall.Game.Tests.Results.ResultsGame;

namespace Orbfall.Game.Tests.Results;

/// <summary>The win sequence on the real level scene: the coin fountain, the goal bar and the reward popup.</summary>
public sealed class WinScreenTests
{
    /// <summary>
    /// Returns a reader over a captured counter, not a number: each call gives the count at that
    /// moment, so it can serve as a RunUntil condition. Events raised before this call are not
    /// counted.
    /// </summary>
    private static Func<int> Count(Engine.Events.GameEvent e, Engine.Entities.Component owner)
    {
        var n = 0;
        e.AddListener(() => n++, owner);
        return () => n;
    }

    /// <summary>
    /// The expected size is ten coins times hits over throws, rounded: 7 of 8 gives 0.875 × 10 =
    /// 8.75, so 9 coins. An exact half goes to the even number, and no throws at all must give no
    /// coins rather than a failed division.
    /// </summary>
    [Theory]
    [InlineData(7, 8, 9)]   // 8.75
    [InlineData(1, 4, 2)]   // 2.5 goes to the even neighbour
    [InlineData(3, 4, 8)]   // 7.5 goes to the even neighbour
    [InlineData(8, 8, 10)]  // a perfect level
    [InlineData(0, 5, 0)]
    [InlineData(0, 0, 0)]   // no throws counted
    public void FountainIsSizedByAccuracyAndTheWalletGrowsByTheCoinsThatArrive(int hits, int throws, int expected)
    {
        using var game = Boot(coins: 5);
        var screen = Screen;
        var arrivals = Count(Coin.OnCollect, screen);
        var overs = Count(screen.OnWinScreenSequenceIsOver, screen);
        Win(game, score: 0, hits, throws);
        // The end of the sequence is the moment to compare: by then the spawned coins must all
        // have arrived, so spawned, collected and credited amounts have to agree.
        Assert.True(game.RunUntil(() => overs() == 1, 15f));
        Assert.Equal(expected, screen.coinFountain!.SpawnedCount);
        Assert.Equal(expected, arrivals());
        Assert.Equal(5 + expected, CoreGame.Manager.Coins);
        // The listener left with the sequence: a coin arriving later credits nothing.
        var late = game.World.Instantiate(CoinTemplate.CreateHud).GetComponent<Coin>()!;
        late.PlayCollect();
        game.Advance(0.5f);
        Assert.Equal(5 + expected, CoreGame.Manager.Coins);
    }

    [Fact]
    public void ScoreFillingTheFirstGoalOpensTheRewardAndTheNextGoalIsTenThousand()
    {
        // 3900 saved points plus 500 pass the first goal of 4000, so only 100 points can move and
        // the other 400 are not carried into the next goal.
        using var game = Boot(totalScore: 3900);
        var screen = Screen;
        var continues = Count(screen.OnClickedContinue, screen);
        Win(game, score: 500);
        UntilBar(game);
        // The points are kept at once, clamped to the goal; the label shows what will move.
        Assert.Equal(4000, Store(game).GetInt("TotalScore"));
        // The bar still stands at 3900 / 4000 = 0.975 although the store already holds 4000:
        // progress on screen trails the saved points until the fill has run.
        Assert.Equal(0.975f, screen._goalBar!.Progress, 3);
        Assert.Equal(100, screen._score!.ScoreValue);
        Assert.True(screen.IsPlayingGoalBarAnimation);

        var labels = new List<int>();
        // Samples the label once a frame and stops at the chest's trigger, so the last sample is
        // the value in the frame the bar counted as full. The limit of 90 frames keeps a trigger
        // that never comes from hanging the test.
        for (var i = 0; i < 90 && !screen._chest!.WasTriggered(WinScreen.ChestWinTrigger); i++)
        {
            game.Frame();
            labels.Add(screen._score.ScoreValue);
        }
        Assert.Equal(0, labels[^1]);
        Assert.True(labels.Zip(labels.Skip(1)).All(p => p.Second <= p.First), "the label only counts down");
        Assert.Equal(1f, screen._goalBar.Progress);
        // The full bar stays stored as full until its offer is answered.
        Assert.Equal((0, 4000), (CoreGame.Manager.FilledGoalBarCounter, CoreGame.Manager.TotalScore));
        Assert.True(screen._chest!.WasTriggered(WinScreen.ChestWinTrigger));
        Assert.True(screen._goalBar._animator!.WasTriggered(GoalBar.RewardReachedTrigger));

        // No thanks: the popup closes, and a second later the screen is done, without its continue button.
        var counter = TheLevel.UIManager!.CoinCounter!.Transform;
        // Read before the popup opens, since the counter is brought forward while it is open and
        // must be back at exactly this depth afterwards.
        var restZ = counter.Position.Z;
        UntilPopup(game);
        game.Advance(0.4f);
        Assert.True(counter.Position.Z < screen._rewardPopup!._darken!.Transform.Position.Z, "the wallet shows over the popup's backdrop");
        game.TapOn(screen._rewardPopup._noThanksButton!.Entity);
        // Declining settles the offer at the tap itself: the filled bar is counted and the points
        // go back to 0 before the popup has closed, in memory and in the store alike.
        Assert.Equal((1, 0), (CoreGame.Manager.FilledGoalBarCounter, CoreGame.Manager.TotalScore));
        Assert.Equal(1, Store(game).GetInt("FilledGoalBarCounter"));
        // The two advances bracket the one-second wait: nothing has continued after 0.5 s, and
        // exactly one continue has come after 1.1 s.
        game.Advance(0.5f);
        Assert.False(screen._rewardPopup.IsOpen);
        Assert.False(screen._goalBar.Entity.ActiveInHierarchy);
        Assert.Equal(restZ, counter.Position.Z);
        Assert.Equal(0, continues());
        game.Advance(0.6f);
        Assert.Equal(1, continues());
        Assert.False(screen._continueButton!.Entity.ActiveInHierarchy);
        Assert.False(screen.IsPlayingGoalBarAnimation);

        // The next level fills towards 10000.
        Assert.True(game.RunUntil(() => CoreGame.Manager.LevelIndex == LevelGame.PlayedLevel + 1 && LevelGame.Level.CurrentBomb != null, 10f));
        ThrowLoopTests.ThrowAtMatch(game);
        Win(game, score: 500);
        UntilBar(game);
        // Screen is read afresh through the level now loaded; the local taken earlier came from
        // the level before. The bar starts empty and 500 / 10000 brings it to 0.05.
        Assert.Equal(0f, Screen._goalBar!.Progress);
        game.Advance(1.5f);
        Assert.Equal(0.05f, Screen._goalBar.Progress, 4);
        Assert.Equal(500, CoreGame.Manager.TotalScore);
    }

    [Fact]
    public void TheBarAddsTheScoreThePlayerSeesWithTheLastFallingBubbles()
    {
        // The first level is played out by throws at its colour: its last bubbles fall and score
        // after the win is decided, and those points count in the bar too.
        using var game = LevelGame.Boot(levelIndex: 0);
        // Play is driven here without the Win helper, which would overwrite the score; this test
        // needs the score that the throws really earn.
        LevelGame.WaitForBall(game);
        var screen = Screen;
        var overs = Count(screen.OnWinScreenSequenceIsOver, screen);
        // Twelve passes at most. A pass that finds no ball ready only waits half a second, and it
        // uses up a pass as well.
        for (var i = 0; i < 12 && CoreGame.Manager.CurrentState != GameState.WIN; i++)
        {
            if (LevelGame.Level.CurrentBomb == null) { game.Advance(0.5f); continue; }
            ThrowLoopTests.ThrowAtMatch(game);
            game.Advance(2f);
        }
        Assert.Equal(GameState.WIN, CoreGame.Manager.CurrentState);
        Assert.True(game.RunUntil(() => overs() == 1, 20f));
        // Without this check, a level that scored nothing would satisfy the two comparisons below
        // with 0 on both sides. They also rely on the score staying within the first goal of 4000,
        // as stored points are clamped there.
        Assert.True(TheLevel.Score > 0);
        Assert.Equal(TheLevel.Score, Store(game).GetInt("TotalScore"));
        Assert.Equal(TheLevel.Score / 4000f, screen._goalBar!.Progress, 4);
    }

    [Fact]
    public void AnEmptyBarShakesAndShowsContinueWhosePressAnimatesOnceAndEveryReleaseContinues()
    {
        // No saved points and a score of 0 leave nothing to move, so the bar takes the shake
        // instead of the fill and goes straight on to the continue button.
        using var game = Boot();
        var screen = Screen;
        var overs = Count(screen.OnWinScreenSequenceIsOver, screen);
        Win(game, score: 0);
        Assert.True(game.RunUntil(() => overs() == 1, 15f));
        Assert.Equal(0f, screen._goalBar!.Progress);
        Assert.True(screen._goalBar._animator!.WasTriggered(GoalBar.SmallShakeTrigger));
        Assert.True(screen._continueButton!.Entity.ActiveInHierarchy);
        Assert.False(screen._rewardPopup!.IsOpen);
        Assert.False(screen.IsPlayingGoalBarAnimation);
        Assert.Equal(0, screen._score!.ScoreValue);

        var clicks = Count(screen._continueButton.OnClickButton, screen);
        var animator = screen._continueButton.GetComponent<Animator>()!;
        game.TapOn(screen._continueButton.Entity);
        game.TapOn(screen._continueButton.Entity);
        Assert.Equal(2, clicks());
        // Both taps reach the button and raise its click, but the press animation fires for the
        // first alone, while the release trigger fires for both.
        Assert.Single(animator.FiredTriggers, t => t == ContinueButton.MouseDownTrigger);
        Assert.Equal(2, animator.FiredTriggers.Count(t => t == ContinueButton.MouseUpTrigger));
    }

    [Fact]
    public void InAWindowNarrowerThanTheLayoutTheBarAndItsChestStayWhole()
    {
        using var game = Boot();
        // The size is changed before the win, and one frame is run, so the win screen is laid out
        // for the narrow window.
        game.World.Input.ScreenWidth = 540;
        game.World.Input.ScreenHeight = 1170;
        game.Frame();
        var screen = Screen;
        var overs = Count(screen.OnWinScreenSequenceIsOver, screen);
        Win(game, score: 0);
        Assert.True(game.RunUntil(() => overs() == 1, 15f));

        var cam = Orbfall.Engine.Rendering.Camera.UI(game.World)!;
        // The orthographic size is half the view's height, so times the aspect (540 / 1170, about
        // 0.46) it gives half the width in world units. The edge checks below compare against it
        // after taking off the camera's own X.
        var half = cam.OrthographicSize * cam.Aspect;
        var track = screen._goalBar!.Transform.Find("Track")!.Entity.GetComponent<Orbfall.Engine.Rendering.RoundedRectangle>()!;
        // The lossy scale includes the shrinking of the parents, which the track's own Width does
        // not, hence the multiplication in the left edge check.
        var scale = track.Transform.LossyScale.X;
        Assert.True(scale < 0.9f, $"the bar kept its size ({scale:0.00})");
        var uiX = cam.Transform.Position.X;
        Assert.True(track.Transform.Position.X - uiX - track.Width * scale / 2f > -half, "the bar runs past the left edge");
        var chest = game.World.FindByName("Chest")!.Transform;
        Assert.True(chest.Position.X - uiX + 0.8f * scale < half, "the chest runs past the right edge");
        var clicks = Count(screen._continueButton!.OnClickButton, screen);
        game.TapOn(screen._continueButton.Entity);
        Assert.Equal(1, clicks()); // the shrunk button still takes its press
    }

    [Fact]
    public void ATapSkipsTheFillOnlyAfterItsFirstFifth()
    {
        using var game = Boot();
        var screen = Screen;
        // 2000 of 4000 makes the fill end at 0.5, the value that tells a skipped or finished fill
        // from one still running.
        Win(game, score: 2000);
        UntilBar(game);
        game.Advance(0.2f); // the pause before the fill
        game.Advance(0.1f);
        var away = new Vector2(20f, 20f);
        game.Tap(away);
        game.Frame();
        Assert.InRange(screen._goalBar!.Progress, 0.01f, 0.3f); // still filling
        game.Advance(0.2f);
        game.Press(away); // t is past 0.2: this frame's press skips
        // Read between press and release: a value under 0.5 here proves the fill had not ended by
        // itself, so the jump to exactly 0.5 comes from the skip.
        var atPress = screen._goalBar.Progress;
        game.Release();
        Assert.True(atPress < 0.5f);
        Assert.Equal(0.5f, screen._goalBar.Progress);
        Assert.Equal(0, screen._score!.ScoreValue);
    }

    [Theory]
    [InlineData(ItemReward.RainbowKey)]
    [InlineData(ItemReward.CoinsKey)]
    public void AWatchedClaimPaysTheDrawnReward(string key)
    {
        using var game = Boot(totalScore: 3900, coins: 5);
        var screen = Screen;
        var popup = screen._rewardPopup!;
        // A pool of one reward with one quantity leaves the draw a single outcome, so the test can
        // name the exact pay.
        popup._itemRewards = [Reward(key, 3)];
        var continues = Count(screen.OnClickedContinue, screen);
        Win(game, score: 500);
        UntilPopup(game);
        game.Advance(0.4f);
        Assert.Equal("X3", popup.ItemToCollect!.quantity!.Text);
        // Taken after the win's own coins are in, so the comparisons below measure the claim
        // alone.
        var coinsBefore = CoreGame.Manager.Coins;
        game.TapOn(popup._claimButton!.Entity);
        // Must follow the tap that starts the claim: it only sets the ad manager's result flags,
        // which the game picks up in the frames run afterwards.
        EndVideo(watched: true);
        game.Advance(0.2f);
        Assert.True(popup.HasClaimed);
        Assert.True(popup._claimedSection!.ActiveInHierarchy);
        Assert.False(popup._claimOptionSection!.ActiveInHierarchy);
        Assert.True(game.RunUntil(() => continues() == 1, 10f));
        if (key == ItemReward.RainbowKey)
        {
            // The rainbow reward goes to the special bomb inventory and its store entry, and must
            // leave the coins alone.
            Assert.Equal(3, CoreGame.Manager.GetSpecialBombInventoryCount(SpecialBombType.ALL_COLORS));
            Assert.Equal(3, Store(game).GetInt("ALL_COLORS"));
            Assert.Equal(coinsBefore, CoreGame.Manager.Coins);
        }
        else
        {
            Assert.Equal(coinsBefore + 3, CoreGame.Manager.Coins);
            Assert.Null(popup.ItemToCollect.ModelObject); // the pile turned into the flying coins
        }
        Assert.True(popup.IsOpen); // the paid reward stays on screen
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothingAndTheBarStaysCounted()
    {
        using var game = Boot(totalScore: 3900, coins: 5);
        var screen = Screen;
        var popup = screen._rewardPopup!;
        popup._itemRewards = [Reward(ItemReward.CoinsKey, 50)];
        var continues = Count(screen.OnClickedContinue, screen);
        Win(game, score: 500);
        UntilPopup(game);
        game.Advance(0.4f);
        var coinsBefore = CoreGame.Manager.Coins;
        game.TapOn(popup._claimButton!.Entity);
        EndVideo(watched: false);
        game.Frame();
        // An unpaid claim continues within a single frame, unlike declining the offer, which waits
        // a second.
        Assert.Equal(1, continues());
        Assert.False(popup.IsOpen);
        Assert.False(popup.HasClaimed);
        Assert.False(screen._goalBar!.Entity.ActiveInHierarchy);
        // Leaves time for any flying coins to land, so a late credit would show up in the coin
        // count.
        game.Advance(3f);
        Assert.Equal(coinsBefore, CoreGame.Manager.Coins);
        Assert.Equal(1, CoreGame.Manager.FilledGoalBarCounter);
        Assert.Equal(0, CoreGame.Manager.TotalScore);
    }

    [Fact]
    public void TheLevelsShardsCountUpAfterTheFountainOnTheShardCounter()
    {
        using var game = Boot();
        var screen = Screen;
        var start = CoreGame.Manager.Shards;
        Win(game, score: 0, hits: 2, throws: 2);
        Assert.True(game.RunUntil(() => screen.coinFountain!.SpawnedCount == 10, 3f));
        game.Advance(1f); // the tower's last debris pieces have counted themselves; the coins are on their way
        Assert.Equal(start, CoreGame.Manager.Shards); // not before the coins
        // Ten collected pieces make one shard, so 57 pays 5 and the remaining 7 add nothing. It is
        // set only once the debris has settled, or later pieces would change the figure.
        TheLevel.LevelShardsCollected = 57; // five whole shards
        // Paid whole, and stored, in one frame; then the counter shows them counting up.
        Assert.True(game.RunUntil(() => CoreGame.Manager.Shards == start + 5, 6f));
        game.Frame();
        Assert.Equal(start + 5, Store(game).GetInt("Shards"));
        var seen = new List<int>();
        Assert.True(game.RunUntil(() =>
        {
            // The wallet holds the whole amount from the first of these frames, while the shown
            // number climbs towards it.
            seen.Add(CoreGame.Manager.Wallet.ShownShards);
            Assert.Equal(start + 5, CoreGame.Manager.Shards);
            return CoreGame.Manager.Wallet.ShownShards == start + 5;
        }, 6f));
        // A jump from the old number to the new one would give two distinct values at most, so
        // three prove a step in between.
        Assert.True(seen.Distinct().Count() >= 3, "the shards count up in steps");
        game.Frame();
        Assert.Equal((start + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), screen._shardCounter!._valueText!.Text);
        game.Advance(5f);
        Assert.Equal(start + 5, CoreGame.Manager.Shards);
    }

    [Fact]
    public void ASecondStartOfTheSequenceDoesNothing()
    {
        using var game = Boot();
        var screen = Screen;
        var overs = Count(screen.OnWinScreenSequenceIsOver, screen);
        Win(game, score: 100);
        screen.OnPlayWinScreen();
        TheLevel.UIManager!.ForceDisplayCoinCounter = true; // the HUD updates again in WIN
        Assert.True(game.RunUntil(() => overs() == 1, 15f));
        game.Advance(3f);
        Assert.Equal(1, overs());
        // Adding the score twice would leave 200 here, even if the end of the sequence had been
        // announced once.
        Assert.Equal(100, CoreGame.Manager.TotalScore);
    }
}
