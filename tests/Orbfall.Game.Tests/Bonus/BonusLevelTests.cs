/*
 * Plays the bonus level headless, from the first touch to the result and the way back to the
 * tower, and checks what it shows, pays and stores. A typical test boots a fresh game, makes the
 * opening throw with StartPlay, places still balloons, advances simulated time until they can be
 * hit, then throws at them or ends the round. The level and its manager are reached through static
 * accessors, so they always mean the game booted last. Payment is read in two places: the
 * manager's Coins is the amount already paid, while the helper's Coins is what the counter shows
 * and trails behind while coins fly.
 */
using System.Numerics;
using Orbfall.Game.Presentation;
using Orbfall.Engine.Input;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Platform;
using Orbfall.Game.Bonus;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Results;
using Orbfall.Game.Ui;
using static Orbfall.Game.Tests.Bonus.BonusGame;

namespace Orbfall.Game.Tests.Bonus;

public sealed class BonusLevelTests
{
    /// <summary>
    /// Centre of the balloon layouts. Neighbours are given as offsets from it, so the distances
    /// decide which balloons a chain reaches.
    /// </summary>
    private static readonly Vector3 Spot = new(-2.5f, 7f, 0f);

    /// <summary>
    /// The same objects are checked on both sides of the first touch, so the throw itself must
    /// start the timer, free the start balloon and close the intro text.
    /// </summary>
    [Fact]
    public void TheBonusGameStartsOnTheFirstTouchWithAGoldBallAndTheThemeWithoutItsBase()
    {
        using var game = Boot();
        // CurrentBomb is dereferenced below, and it may still be null right after the boot.
        WaitForBall(game);
        var level = BonusLevel;

        Assert.Equal(GameState.TITLE_SCREEN, State);
        Assert.Same(level._goldMaterial, level.CurrentBomb!.ForceMaterial);
        Assert.Equal(BonusLevelManager.BallColor, level.CurrentBomb.BombColor);
        Assert.False(game.World.FindObjectOfType<ThemeController>()!.CurrentTheme!.Base!.ActiveSelf);
        Assert.Equal(0f, level._startBalloon!.FlySpeed);
        Assert.False(level._timer!.IsRunning);

        StartPlay(game);

        Assert.True(level._timer.IsRunning);
        Assert.Equal(1f, level._startBalloon.FlySpeed);
        Assert.True(level._startTextAnimator!.WasTriggered(BonusLevelManager.CloseTrigger));
        Assert.Equal(1, game.World.Audio.Plays.CountOf(SoundNames.BonusStart));
    }

    /// <summary>
    /// The network is answered by hand: once the SDK reports ready, a fill for both ad units is
    /// delivered, and the overlay is then expected to draw them.
    /// </summary>
    [Fact]
    public void OpenedStraightIntoTheBonusTheGameStillDrawsItsAds()
    {
        using var game = Boot();
        var ads = Orbfall.Game.Ads.AdManager.Instance!;
        // The load answers come after this wait because they must find requests to answer;
        // AnswerLoad returning false would fail the test.
        Assert.True(game.RunUntil(() => ads.SdkIsReady, 2f), "the ad network never started");
        Assert.True(ads.Network.AnswerLoad(ads.BannerUnitId, fill: true));
        Assert.True(ads.Network.AnswerLoad(ads.InterstitialUnitId, fill: true));
        game.Frames(2);
        var overlay = game.World.FindObjectOfType<AdOverlay>();
        Assert.True(overlay != null, "no ad overlay: the banner and every full-screen ad are invisible");
        Assert.True(overlay.banner!.ActiveInHierarchy, "the banner is not drawn");

        ads.ShowInterstitial();
        Assert.True(game.RunUntil(() => overlay.fullscreen!.Entity.ActiveInHierarchy, 2f), "the interstitial is not drawn");
    }

    /// <summary>
    /// StartPlay ends with a throw, so the wait for the next ball is already running when the loop
    /// begins. The checks at 0.3 s and 0.36 s bracket the 0.35 s delay from both sides.
    /// </summary>
    [Fact]
    public void ANewBallComes035SecondsAfterEachThrow()
    {
        using var game = Boot();
        StartPlay(game);
        var finger = BonusLevel.fingershot!;
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(finger.Bomb);
            game.Advance(0.3f);
            Assert.Null(finger.Bomb);
            game.Advance(0.06f);
            Assert.NotNull(finger.Bomb);
            var ball = finger.Bomb;
            game.Tap(new Vector2(360f, 1000f));
            // This also passes when the hand is empty. The null check at the top of the next round
            // is what shows that no ball was handed out at once.
            Assert.NotSame(ball, finger.Bomb);
        }
    }

    /// <summary>
    /// Here the timer runs out by itself, where other tests call OnTimerIsOver. Nothing is hit, so
    /// the score stays zero and the result must take its no-reward form.
    /// </summary>
    [Fact]
    public void AScoreOfZeroAtTheTimeOutPaysNothingAndEveryBalloonShrinksAway()
    {
        using var game = Boot();
        StartPlay(game);
        var level = BonusLevel;
        var extra = Place(game, Spot);
        var wallet = Coins;

        Assert.True(game.RunUntil(() => State == GameState.FAIL, 31f));
        Assert.False(level.InputIsAllowed);
        // The list is taken once and kept, so the same balloons are examined again after they have
        // shrunk.
        var balloons = Balloons(game);
        Assert.Contains(extra, balloons);
        Assert.All(balloons, b => Assert.False(b.CanBeHit));
        game.Advance(0.6f);
        Assert.All(balloons, b => Assert.Equal(0f, b.Transform.LocalScale.X, 3));

        game.Advance(1.5f);
        Assert.True(level._noRewardText!.ActiveSelf);
        Assert.False(level._yourRewardText!.ActiveSelf);
        Assert.False(level._coinRewardCounter!.Entity.ActiveSelf);
        Assert.False(level._newhighscoreText!.ActiveSelf);
        // Three more seconds give a late coin time to appear before its absence is checked.
        game.Advance(3f);
        Assert.Empty(game.World.FindObjectsOfType<Coin>());
        Assert.Equal(wallet, Coins);
        Assert.Equal(0, CoreGame.Manager.BonusLevelHighScore);
    }

    /// <summary>
    /// The score is set to 7 first, which would otherwise pay 70 coins and beat the high score of
    /// 0. Unchanged coins and high score therefore show that the skull cancels both.
    /// </summary>
    [Fact]
    public void ASkullHitEndsTheGameWithoutRewardAndTheResultShowsASecondLater()
    {
        using var game = Boot();
        StartPlay(game);
        var level = BonusLevel;
        level.Score = 7;
        var skull = Place(game, Spot, skull: true, reward: false);
        // About 4.1 units from the skull, farther than the 3.5 at which a balloon survives a chain
        // in the direct hit test. It has to go because the game ends, not because it was popped.
        var other = Place(game, Spot + new Vector3(4f, -1f, 0f));
        // Passes the 0.8 s during which a new balloon cannot be hit; a throw before that would not
        // count.
        game.Advance(0.9f);
        var wallet = Coins;

        ThrowAt(game, Spot);
        Assert.True(game.RunUntil(() => skull.IsDestroyed, 1f), "the skull was not hit");
        var inHand = level.fingershot!.Bomb;

        Assert.False(level.InputIsAllowed);
        Assert.False(level._timer!.IsRunning);
        Assert.True(other.IsDisappearing);
        Assert.Equal(1, game.World.Audio.Plays.CountOf(SoundNames.DisappointedCrowd));
        Assert.False(level._balloonSpawner!.Entity.ActiveSelf);
        Assert.False(level._skullBalloonSpawner!.Entity.ActiveSelf);
        // Half a second is longer than the 0.35 s a new ball normally takes, so an unchanged hand
        // shows that the supply has stopped. With the next step the total is 1.05 s, just past the
        // one second pause before the result.
        game.Advance(0.5f);
        Assert.Same(inHand, level.fingershot.Bomb);
        Assert.Equal(GameState.PLAYING, State);
        game.Advance(0.55f);
        Assert.Equal(GameState.FAIL, State);

        game.Advance(1.5f);
        Assert.True(level._noRewardText!.ActiveSelf);
        game.Advance(3f);
        Assert.Equal(wallet, Coins);
        Assert.Equal(0, CoreGame.Manager.BonusLevelHighScore);
        Assert.Equal(0, game.World.Store.GetInt("intBonusLevelHighScore"));
    }

    /// <summary>
    /// A score of 3 only equals the high score and must not count as new; 4 is the smallest that
    /// does.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void OnlyAScoreAboveTheHighScoreIsANewOneAndItIsSavedBeforeTheCoinsFly(int score, bool isNew)
    {
        using var game = Boot();
        StartPlay(game);
        var level = BonusLevel;
        CoreGame.Manager.BonusLevelHighScore = 3;
        // Memory and store are set alike because both are checked afterwards.
        game.World.Store.SetInt("intBonusLevelHighScore", 3);

        level.Score = score;
        // Ends the round directly instead of waiting for the timer.
        level.OnTimerIsOver();
        // Stops at the first coin in flight, so the values read next must have been written before
        // the coins arrive.
        Assert.True(game.RunUntil(() => game.World.FindObjectsOfType<Coin>().Count > 0, 6f), "no coin flew");

        Assert.Equal(isNew, level._newhighscoreText!.ActiveSelf);
        Assert.Equal(isNew ? 4 : 3, game.World.Store.GetInt("intBonusLevelHighScore"));
        Assert.Equal(isNew ? 4 : 3, CoreGame.Manager.BonusLevelHighScore);
    }

    /// <summary>
    /// In the third row the remote 2 replaces the kept 5, so a score of 3 becomes a new high score
    /// although it would have lost to 5.
    /// </summary>
    [Theory]
    // high score kept from an earlier game, remote configuration, score → new high score?, high score after
    [InlineData(5, null, 3, false, 5)] // no remote value: the kept one holds
    [InlineData(5, null, 6, true, 6)]
    [InlineData(5, """{"intBonusLevelHighScore":"2"}""", 3, true, 3)] // a remote value replaces it
    [InlineData(5, """{"intTimer":"30"}""", 3, false, 5)] // a configuration without the key leaves it
    public void TheHighScoreOfAnEarlierGameHoldsUnlessTheRemoteConfigurationHasOne(int kept, string? remote, int score, bool isNew, int after)
    {
        using var game = Boot(highScore: kept, remoteConfig: remote);
        StartPlay(game);
        if (remote != null)
        {
            // The configuration comes in the background; the next scene start would read it.
            Assert.True(game.RunUntil(() => Analytics.Of(game.World).HasRemoteConfig, 5f));
            CoreGame.Manager.LoadRemoteConfig();
        }
        var level = BonusLevel;
        level.Score = score;
        level.OnTimerIsOver();
        Assert.True(game.RunUntil(() => game.World.FindObjectsOfType<Coin>().Count > 0, 6f), "no coin flew");

        Assert.Equal(isNew, level._newhighscoreText!.ActiveSelf);
        Assert.Equal(after, CoreGame.Manager.BonusLevelHighScore);
    }

    /// <summary>
    /// 199 and 200 sit on either side of the switch. Rewards are ten coins a point, so 190 is the
    /// largest real reward that still flies at the slow interval.
    /// </summary>
    [Theory]
    [InlineData(0, 0.025f)]
    [InlineData(190, 0.025f)]
    [InlineData(199, 0.025f)]
    [InlineData(200, 0.0025f)]
    [InlineData(5000, 0.0025f)]
    public void RewardCoinsFlySlowerBelowTwoHundred(int reward, float interval) =>
        Assert.Equal(interval, BonusLevelManager.CoinIntervalFor(reward), 6);

    /// <summary>
    /// 120 points pay 1200 coins, more than the counter's 999. The paid amount must stay exact even
    /// though the countdown cannot show all of it.
    /// </summary>
    [Fact]
    public void ARewardAboveNineHundredNinetyNineShowsInFullThenCountsDownFrom999AndPaysExactly()
    {
        using var game = Boot();
        StartPlay(game);
        var level = BonusLevel;
        // Kept above the score of 120 so that no new high score comes into play.
        CoreGame.Manager.BonusLevelHighScore = 1000;
        var wallet = Coins;
        level.Score = 120;
        level.OnTimerIsOver();

        Assert.True(game.RunUntil(() => level._coinRewardCounter!.Entity.ActiveSelf, 2f));
        Assert.Equal(1200, level._coinRewardCounter!.Value);
        // Paid whole and stored when the result shows; the coins that fly only show it.
        game.Frame();
        Assert.Equal(wallet + 1200, CoreGame.Manager.Coins);
        Assert.Equal(wallet + 1200, game.World.Store.GetInt("Coins"));
        // The counter still shows the old amount here, although the 1200 are already paid and
        // stored.
        Assert.Equal(wallet, Coins);
        Assert.True(game.RunUntil(() => Coins > wallet, 5f));
        // The first coin to land moves the wallet by one, while the reward counter drops from 1200
        // straight to 999 and not to 1199.
        Assert.Equal(wallet + 1, Coins);
        Assert.Equal(999, level._coinRewardCounter.Value);

        Assert.True(game.RunUntil(() => Coins == wallet + 1200, 40f), "the wallet got " + (Coins - wallet));
        // Waits past the last coin to catch any paid beyond the 1200.
        game.Advance(3f);
        Assert.Equal(wallet + 1200, Coins);
        // 1200 coins fly against a countdown that starts at 999, so it must stop at zero and not
        // run on to -201.
        Assert.Equal(0, level._coinRewardCounter.Value);
    }

    /// <summary>
    /// The two neighbours and the skull lie about 1.65 to 1.68 units from the target, within the
    /// chain, and the far balloon lies 3.5 below, outside it. Three balloons pop, yet the score
    /// rises by one, since it counts the direct hit and not the chain.
    /// </summary>
    [Fact]
    public void ADirectHitScoresOnePopsTheOrdinaryNeighboursAndLeavesASkullAlone()
    {
        using var game = Boot();
        StartPlay(game);
        var level = BonusLevel;
        var target = Place(game, Spot);
        var right = Place(game, Spot + new Vector3(1.6f, 0f, 0.4f));
        var above = Place(game, Spot + new Vector3(0.3f, 1.6f, 0.4f));
        var skull = Place(game, Spot + new Vector3(-1.6f, 0f, 0.4f), skull: true);
        var far = Place(game, Spot + new Vector3(0f, -3.5f, 0f));
        game.Advance(0.9f);
        // Read before the throw, because the hit shortens both intervals: the minimum by 1 percent
        // and the maximum by 3 percent.
        var minInterval = level._balloonSpawner!.MinIntervalTimeToSpawn;
        var maxInterval = level._balloonSpawner.MaxIntervalTimeToSpawn;
        // The target, its two neighbours and the skull; the ball arriving may add its own collider.
        var expectedCombo = game.World.Physics.OverlapSphere(target.Transform.Position, BonusLevelManager.ChainRadius).Count;
        Assert.Equal(4, expectedCombo);

        ThrowAt(game, Spot);
        Assert.True(game.RunUntil(() => target.IsDestroyed, 1f), "the balloon was not hit");

        Assert.Equal(1, level.Score);
        Assert.True(right.IsDestroyed && above.IsDestroyed);
        // It was popped by the chain and not by the ball, and the two causes are recorded
        // differently.
        Assert.False(right.ExplodedByBomb);
        Assert.False(skull.HasExploded);
        Assert.False(far.HasExploded);
        Assert.Equal(minInterval * 0.99f, level._balloonSpawner.MinIntervalTimeToSpawn, 5);
        Assert.Equal(maxInterval * 0.97f, level._balloonSpawner.MaxIntervalTimeToSpawn, 5);
        var combo = Assert.Single(game.World.FindObjectsOfType<ComboText>());
        // The combo counts what lies within the radius, so the skull adds to it without exploding.
        Assert.InRange(combo.Value, expectedCombo, expectedCombo + 1);
        Assert.Equal(1, game.World.Audio.Plays.CountOf(SoundNames.ComboChime));
        Assert.Equal(GameState.PLAYING, State);
    }

    /// <summary>
    /// Five balloons at ten coins each make 50. The four outer ones are 1.5 units from the centre,
    /// so one hit there reaches them all.
    /// </summary>
    [Fact]
    public void AChainOfFiveBalloonsPaysExactlyFiftyCoins()
    {
        using var game = Boot();
        StartPlay(game);
        Place(game, Spot);
        foreach (var d in new[] { new Vector3(1.5f, 0f, 0f), new Vector3(-1.5f, 0f, 0f), new Vector3(0f, 1.5f, 0f), new Vector3(0f, -1.5f, 0f) })
            Place(game, Spot + d);
        game.Advance(0.9f);
        var ui = BonusLevel.UIManager!;
        var wallet = Coins;

        ThrowAt(game, Spot);
        Assert.True(game.RunUntil(() => BonusLevel.Score == 1, 1f));
        Assert.Equal(5, game.World.FindObjectsOfType<CoinReward>().Count);
        // The bursts' coins are paid and stored as the bursts start, before one has flown: a stop
        // mid-flight neither loses them nor pays them again.
        game.Frames(2);
        Assert.Equal(wallet + 50, CoreGame.Manager.Coins);
        Assert.Equal(wallet + 50, game.World.Store.GetInt("Coins"));
        Assert.Equal(wallet, Coins);
        game.Advance(0.5f);
        Assert.True(ui.ForceDisplayCoinCounter);
        Assert.True(ui.CoinCounter!.Entity.ActiveSelf);

        // By now the coins have landed and the counter must have let go of its forced display. The
        // two seconds after that would reveal a second payment.
        game.Advance(4f);
        Assert.Equal(wallet + 50, Coins);
        Assert.False(ui.ForceDisplayCoinCounter);
        Assert.False(ui.CoinCounter.Entity.ActiveSelf);
        game.Advance(2f);
        Assert.Equal(wallet + 50, Coins);
    }

    /// <summary>
    /// The bursts start two seconds apart. At 4.6 s the first is over and the second is 2.6 s old;
    /// at 6.6 s both are done. The end of one burst must not hide the counter for the other.
    /// </summary>
    [Fact]
    public void TheCounterStaysShownWhileALaterBurstStillRuns()
    {
        using var game = Boot();
        StartPlay(game);
        var first = Place(game, Spot);
        // Five units away, so that exploding the first balloon does not set this one off too
        // early.
        var second = Place(game, Spot + new Vector3(5f, 0f, 0f));
        game.Advance(0.9f);
        var ui = BonusLevel.UIManager!;

        first.Explode(true);
        game.Advance(2f);
        second.Explode(true);
        game.Advance(2.6f);

        // The first burst has finished; the second still flies, so the counter stays.
        Assert.True(ui.ForceDisplayCoinCounter);
        game.Advance(2f);
        Assert.False(ui.ForceDisplayCoinCounter);
    }

    /// <summary>
    /// The hit pays a burst of 10 and makes the score 1, which pays another 10 at the result. With
    /// both kinds of coin in the air, the burst must credit its own 10 and no more.
    /// </summary>
    [Fact]
    public void ABurstStillRunningWhenTheResultsCoinsFlyCountsNoneOfThem()
    {
        using var game = Boot();
        StartPlay(game);
        var level = BonusLevel;
        CoreGame.Manager.BonusLevelHighScore = 1000;
        var balloon = Place(game, Spot);
        game.Advance(0.9f);
        var wallet = Coins;

        ThrowAt(game, Spot);
        Assert.True(game.RunUntil(() => balloon.IsDestroyed, 1f));
        var burst = Assert.Single(game.World.FindObjectsOfType<CoinReward>());
        level.OnTimerIsOver();
        // The reward counter starts at 10 here, so a lower value means a result coin has landed.
        // The active check rules out a low value from before the counter was shown.
        Assert.True(game.RunUntil(() => level._coinRewardCounter!.Value < 10 && level._coinRewardCounter.Entity.ActiveSelf, 6f), "the result's coins did not fly");
        Assert.True(burst.IsRunning, "the burst should still be running while the result's coins arrive");

        game.Advance(4f);
        Assert.Equal(10, burst.CoinsCredited);
        Assert.Equal(wallet + 10 + 10, Coins);
    }

    /// <summary>
    /// Two conditions hold skulls back: the spawner wakes after about six seconds, touch or no
    /// touch, and even then spawns nothing until play has started.
    /// </summary>
    [Fact]
    public void NoSkullBalloonComesBeforeSixSecondsNorBeforeTheFirstTouch()
    {
        using var game = Boot(quiet: false);
        var level = BonusLevel;
        level._balloonSpawner!.Entity.SetActive(false);
        var skulls = level._skullBalloonSpawner!;
        // With 0.1 s between spawns, a skull allowed too early would show up almost at once.
        skulls.MinIntervalTimeToSpawn = skulls.MaxIntervalTimeToSpawn = 0.1f;
        Assert.False(skulls.Entity.ActiveSelf);

        game.Advance(6.5f);
        Assert.True(skulls.Entity.ActiveSelf);
        Assert.DoesNotContain(Balloons(game), b => b.IsSkullBalloon);

        StartPlay(game);
        game.Advance(0.5f);
        Assert.Contains(Balloons(game), b => b.IsSkullBalloon);
    }

    [Fact]
    public void NoSkullBalloonComesInTheFirstSixSecondsOfPlayEither()
    {
        using var game = Boot(quiet: false);
        var skulls = BonusLevel._skullBalloonSpawner!;
        skulls.MinIntervalTimeToSpawn = skulls.MaxIntervalTimeToSpawn = 0.1f;
        // Taken before StartPlay, so the wait for the ball and the opening throw count towards the
        // 5.9 seconds.
        var start = game.Time;
        StartPlay(game);

        Assert.True(game.RunUntil(() => game.Time - start > 5.9f, 10f));
        Assert.DoesNotContain(Balloons(game), b => b.IsSkullBalloon);
        // Shows that ordinary balloons do spawn meanwhile, so the missing skulls are not just a
        // stopped game. The start balloon is left out because it was there from the beginning.
        Assert.Contains(Balloons(game), b => !b.IsSkullBalloon && b != BonusLevel._startBalloon);
        game.Advance(0.5f);
        Assert.Contains(Balloons(game), b => b.IsSkullBalloon);
    }

    /// <summary>
    /// The key works because Boot turns developer keys on by default. It is pressed twice to show
    /// that the second press changes nothing: the score stays 20 and the reward 200.
    /// </summary>
    [Fact]
    public void TheAShortcutEndsTheGameWithTwentyPointsOnceAndContinueLeadsBackToTheSameTowerLevel()
    {
        using var game = Boot();
        StartPlay(game);
        var wallet = Coins;

        game.Key(Key.A);
        game.Key(Key.A);
        Assert.Equal(20, BonusLevel.Score);
        Assert.Equal(GameState.FAIL, State);

        Assert.True(game.RunUntil(() => Coins == wallet + 200, 15f), "the reward did not arrive");
        Assert.True(game.RunUntil(() => BonusLevel._continueButton!.Entity.ActiveInHierarchy, 2f));
        game.Advance(2f);
        var button = BonusLevel._continueButton!;
        var ui = Engine.Rendering.Camera.UI(game.World)!;
        // The button belongs to the interface, so its screen position comes from the UI camera and
        // not from the main one.
        var s = ui.WorldToScreenPoint(button.Transform.Position);
        game.Tap(new Vector2(s.X, s.Y));

        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == GameManager.MainSceneName, 2f));
        // 4 is the level Boot stored by default; the bonus round must not move the player on.
        Assert.Equal(4, CoreGame.Manager.LevelIndex);
        Assert.Equal(wallet + 200, Coins);
        Assert.Equal(20, CoreGame.Manager.BonusLevelHighScore);
    }

    /// <summary>
    /// The widths are about 0.56, 0.46 and 0.4 of the height. The size changes after the boot, so
    /// the layout must adapt to a running scene.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 1170)] // 19.5:9
    [InlineData(480, 1200)]
    public void InANarrowWindowTheIntroAndTheResultPanelStayInsideTheWindowAndContinueStillTakesAPress(int width, int height)
    {
        using var game = Boot();
        game.World.Input.ScreenWidth = width;
        game.World.Input.ScreenHeight = height;
        game.Frames(2);
        var ui = Engine.Rendering.Camera.UI(game.World)!;
        // Half the visible width in world units. It must be read after the resize, as the camera's
        // aspect follows the window.
        var halfWindow = ui.OrthographicSize * ui.Aspect;
        // Adds half the scaled width to the distance from the centre. A rectangle 10 wide at scale
        // 0.5 and centred at 1 reaches 3.5, which must be less than half the window.
        void AssertInside(string path)
        {
            var part = game.World.FindByName("UI")!.Transform.Find(path)!;
            var half = part.Entity.GetComponent<Engine.Rendering.RoundedRectangle>()!.Width * part.LossyScale.X / 2f;
            Assert.True(MathF.Abs(part.Position.X) + half < halfWindow, $"{path} runs past the window's edge");
        }
        AssertInside("Intro/Backing");

        StartPlay(game);
        var wallet = Coins;
        game.Key(Key.A);
        Assert.True(game.RunUntil(() => Coins == wallet + 200, 15f), "the reward did not arrive");
        game.Advance(2f);
        AssertInside("BonusResult/Panel/Card");
        // The position is read after the panel has settled, so the tap lands where the shrunk
        // button really is.
        var s = ui.WorldToScreenPoint(BonusLevel._continueButton!.Transform.Position);
        game.Tap(new Vector2(s.X, s.Y));
        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == GameManager.MainSceneName, 2f), "the shrunk continue took no press");
    }

    /// <summary>
    /// Fitting to a window and closing the intro both show in its scale, so a resize must not
    /// overwrite the closed state.
    /// </summary>
    [Fact]
    public void TheClosedIntroStaysClosedWhenTheWindowChangesShapeDuringPlay()
    {
        using var game = Boot();
        StartPlay(game); // the first touch closes the intro
        game.Advance(1f);
        var intro = game.World.FindByName("UI")!.Transform.Find("Intro")!;
        Assert.True(intro.LossyScale.X < 0.01f, "the intro did not close");

        game.World.Input.ScreenWidth = 540;
        game.World.Input.ScreenHeight = 1170;
        // Gives the layout a few frames to react to the new size; checked at once, the intro would
        // still be closed in any case.
        game.Frames(3);
        Assert.True(intro.LossyScale.X < 0.01f, "a narrower window brought the intro back over the balloons");
    }
}
