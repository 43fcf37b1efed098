/*
 * Covers the ad manager's pacing, loading, rewarded videos, level-end interstitials and banner,
 * along with the debugger panel and the review prompt. Most tests boot a level through AdGame,
 * answer a pending load as filled or failed, advance game time and then act through the manager or
 * by tapping. They read the result from the manager's flags, the overlay, the log and the
 * analytics lines. In scripted mode a load stays pending until it is answered, so the order of
 * answers, frames and taps is part of each test. AdGame reaches the manager through a static
 * instance, so its properties need a booted game.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Tests.Ui;
using Orbfall.Game.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.AdNetwork;

/// <summary>The ad manager on the scripted network, driven through the level scene and its overlay as a player would.</summary>
public sealed class AdManagerTests
{
    // --- Pacing ---

    [Theory]
    [InlineData(3, 1, false, false)]  // index 3: never, however long ago the last one was
    [InlineData(4, 1, false, true)]   // index 4: more than the cap since the last one
    [InlineData(4, 0, false, false)]  // exactly the cap is not enough
    [InlineData(4, -1, false, false)] // less than the cap
    [InlineData(4, 1, true, false)]   // a rewarded video paid out during the level
    public void TheInterstitialWaitsForTheFifthLevelTheCapAndNoReward(int levelIndex, int sinceCap, bool gotReward, bool expected)
    {
        using var game = AdGame.Boot(levelIndex);
        var ads = AdGame.Ads;
        // The remote defaults of every scene start: 60 s between interstitials, from level 5 on.
        Assert.Equal((60, 5), (ads.InterstitalCapSeconds, ads.MinimumLevelBeforePlayingAds));
        // Level indexes count from zero: index 4 is the fifth level and meets the minimum of 5,
        // while index 3 is one short.
        Assert.Equal(levelIndex, AdGame.Manager.LevelIndex);

        var now = game.World.Time.Time;
        // Subtracting 60 and then taking the difference again can round to a neighbour of 60. The
        // two loops move the last time one representable float at a time, up while the gap is too
        // long and down while it is too short, until the gap is exactly 60.
        var last = now - 60f;
        while (now - last > 60f) last = MathF.BitIncrement(last);
        while (now - last < 60f) last = MathF.BitDecrement(last);
        Assert.Equal(60f, now - last); // exactly the cap, in the manager's own arithmetic
        // A single float step earlier makes the gap just longer than 60 s, and a step later just
        // shorter. This pins the comparison as strict: the exact cap still refuses the ad.
        if (sinceCap > 0) last = MathF.BitDecrement(last);
        if (sinceCap < 0) last = MathF.BitIncrement(last);
        ads.lastInterstitialTime = last;
        ads.GotReward = gotReward;

        Assert.Equal(expected, ads.CanPlayInterstitial());
    }

    [Fact]
    public void TheFirstInterstitialAlsoWaitsOutTheCapFromStartUp()
    {
        using var game = AdGame.Boot(levelIndex: 4);
        var ads = AdGame.Ads;
        Assert.False(ads.CanPlayInterstitial());
        // Advances to 61 s after the manager's last interstitial time, whatever the boot took:
        // with a last time of 0 and a clock at 2 s, that is 59 s more.
        game.Advance(61f - game.World.Time.Time + ads.lastInterstitialTime);
        Assert.True(ads.CanPlayInterstitial());
        // The cap is met at this point, so the refusal that follows comes from the switch alone.
        ads.PlayInterstitials = false;
        Assert.False(ads.CanPlayInterstitial());
    }

    [Fact]
    public void AFailedRewardedAttemptDuringTheLevelBlocksTheInterstitial()
    {
        using var game = AdGame.Boot(levelIndex: 4);
        var ads = AdGame.Ads;
        game.Advance(61f);
        Assert.True(ads.CanPlayInterstitial());
        ads.ShowRewarded(); // nothing loaded: the player gets the reward without an ad
        // The cap ran out before the attempt and no interstitial has been shown since, so what
        // blocks it now is the reward that was granted without an ad.
        Assert.False(ads.CanPlayInterstitial());
    }

    // --- Loading ---

    [Fact]
    public void SevenInterstitialLoadFailuresBackOffAndTheThrottleSwallowsTheEarlyRetries()
    {
        using var game = AdGame.Boot();
        var unit = AdGame.Ads.InterstitialUnitId;
        var requests = new List<double>();
        var retries = new List<(double At, int Delay)>();
        game.Log.Logged += e =>
        {
            // The manager's own log lines serve as the record: one gives the time of a request,
            // the other the time and length of an announced retry.
            if (e.Message == "Load int...") requests.Add(game.World.Time.TimeAsDouble);
            var m = Regex.Match(e.Message, @"^Ads: interstitial load retry in (\d+) s$");
            if (m.Success) retries.Add((game.World.Time.TimeAsDouble, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));
        };
        // The first load was requested during the boot, before the log listener existed. Its time
        // is taken from the manager and put in front of the recorded ones for the spacing check.
        var firstRequest = AdGame.Ads.lastInterstitialLoadTime;

        // Every load the manager asks for fails as soon as it is pending.
        Assert.True(game.RunUntil(() =>
        {
            // The condition passed to RunUntil also does work: whenever a load is pending it fails
            // it, so the manager is driven from failure to failure until seven retries have been
            // announced.
            if (AdGame.Network.Unit(unit)!.State == AdUnitState.Loading) AdGame.Network.AnswerLoad(unit, fill: false);
            return retries.Count == 7;
        }, 400f), $"only {retries.Count} failures");

        // The delay doubles with each failure and stops growing at 64 s, so the sixth and the
        // seventh are equal.
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], retries.Select(r => r.Delay));
        Assert.Equal(7, AdGame.Ads.int_retryAttempt);
        // No two load requests within 10 s of each other, the first one included.
        var all = requests.Prepend(firstRequest).ToList();
        // Compares each request with the one before it. The small margin allows for rounding in
        // the recorded times, so a gap of 9.99995 s still passes as 10.
        for (var i = 1; i < all.Count; i++) Assert.True(all[i] - all[i - 1] > 10.0 - 1e-4, $"requests {all[i - 1]:F2} and {all[i]:F2} are too close");
        // The 2, 4 and 8 s retries fell inside the throttle: nothing was asked for when they came due.
        foreach (var (at, delay) in retries.Take(3))
            Assert.DoesNotContain(requests, r => Math.Abs(r - (at + delay)) < 0.05);

        // A fill resets the count.
        Assert.True(game.RunUntil(() => AdGame.Network.Unit(unit)!.State == AdUnitState.Loading, 70f));
        // The last announced delay was 64 s, so the 70 s allowed above are enough for a new load
        // to become pending and be filled here.
        AdGame.Answer(game, unit, fill: true);
        Assert.Equal(0, AdGame.Ads.int_retryAttempt);
    }

    [Fact]
    public void ALoadFailureWritesTheAdEventThenTheDesignEventAndTheLogLine()
    {
        using var game = AdGame.Boot();
        AdGame.Answer(game, AdGame.Ads.InterstitialUnitId, fill: false);
        AdGame.Answer(game, AdGame.Ads.RewardedUnitId, fill: false);

        Assert.True(game.Log.Contains("Could not load interstitial: No fill"));
        Assert.True(game.Log.Contains("Could not load rewarded: No fill"));
        var lines = AdGame.AnalyticsLines(game);
        // The index is the line's place in the events file, so comparing two indexes checks which
        // event was written first.
        var intFailed = AdGame.IndexOfEvent(lines, "\"kind\":\"ad\"", "\"action\":\"FailedShow\"", "\"type\":\"Interstitial\"");
        var intDesign = AdGame.IndexOfEvent(lines, "\"name\":\"AD:INT:FAILED\"");
        var rewFailed = AdGame.IndexOfEvent(lines, "\"action\":\"FailedShow\"", "\"type\":\"RewardedVideo\"");
        var rewDesign = AdGame.IndexOfEvent(lines, "\"name\":\"AD:REWARDED:FAILED\"");
        // The check for zero or more matters: a missing ad event gives -1, which is less than the
        // index of a design event that was found, and the order check alone would pass.
        Assert.True(intFailed >= 0 && intDesign > intFailed, string.Join("\n", lines));
        Assert.True(rewFailed >= 0 && rewDesign > rewFailed, string.Join("\n", lines));
        // The failure's two texts: the mediated network's message, then the network's own.
        Assert.Contains("\"placement\":\"No fill\"", lines[intFailed], StringComparison.Ordinal);
    }

    // --- Rewarded video ---

    [Fact]
    public void ShowRewardedWithNothingLoadedGrantsTheRewardAtOnce()
    {
        using var game = AdGame.Boot();
        var ads = AdGame.Ads;
        ads.ShowRewarded();
        // No frame runs between the call and this check, so the reward has to be granted inside
        // ShowRewarded itself.
        Assert.True(ads.RewardedIsDone && ads.GotReward);
        Assert.Null(AdGame.Network.CurrentAd);
        Assert.True(AdGame.IndexOfEvent(AdGame.AnalyticsLines(game), "AD:REWARDED:FAILED") >= 0);
    }

    [Fact]
    public void ARewardedVideoPaysOnlyWhenWatchedToItsEnd()
    {
        using var game = AdGame.Boot();
        var ads = AdGame.Ads;
        var view = game.Find<AdFullscreenView>();

        // Closed after three seconds: over, without the reward.
        AdGame.Answer(game, ads.RewardedUnitId, fill: true);
        ads.ShowRewarded();
        game.Frames(2);
        Assert.True(view.Entity.ActiveInHierarchy, "the video is not on screen");
        // The two flags are independent. RewardedIsDone means that the attempt is over and
        // GotReward that it paid, so closing early sets the first without the second, and watching
        // to the end sets the second before the first.
        Assert.False(ads.RewardedIsDone);
        game.Advance(3f);
        game.TapOn(view.closeButton!.Entity);
        game.Frame();
        Assert.True(ads.RewardedIsDone);
        Assert.False(ads.GotReward);
        Assert.False(view.Entity.ActiveInHierarchy);

        // The next one, watched to its end, pays, and says so before it is closed.
        Assert.Equal(AdUnitState.Loading, AdGame.Network.Unit(ads.RewardedUnitId)!.State); // reloaded after the close
        AdGame.Answer(game, ads.RewardedUnitId, fill: true);
        ads.ShowRewarded();
        // A tenth of a second past the full length, so that the countdown has certainly ended
        // while the video is still on screen.
        game.Advance(AdGame.Network.RewardedSeconds + 0.1f);
        Assert.True(ads.GotReward);
        Assert.False(ads.RewardedIsDone);
        Assert.Equal(LocalizedEnglish(game, "ad_reward_received"), view.statusText!.Text);
        game.TapOn(view.closeButton!.Entity);
        game.Frame();
        Assert.True(ads.RewardedIsDone && ads.GotReward);

        var lines = AdGame.AnalyticsLines(game);
        Assert.True(AdGame.IndexOfEvent(lines, "\"action\":\"Show\"", "\"type\":\"RewardedVideo\"") >= 0);
        // Two videos were shown but one was watched to its end, so there is one reward line
        // against two revenue lines: revenue is recorded for the early-closed video as well.
        Assert.Single(lines, l => l.Contains("\"action\":\"RewardReceived\"", StringComparison.Ordinal) && l.Contains("RewardedVideo", StringComparison.Ordinal));
        Assert.Equal(2, lines.Count(l => l.Contains("\"kind\":\"ad_revenue\"", StringComparison.Ordinal)));
        Assert.True(ads.lastRewardedTime > 0f);
    }

    [Fact]
    public void ARewardedVideoThatFailsToDisplayGrantsTheRewardAndRestartsTheInterstitialCap()
    {
        using var game = AdGame.Boot(levelIndex: 4);
        var ads = AdGame.Ads;
        AdGame.Answer(game, ads.InterstitialUnitId, fill: true);
        AdGame.Answer(game, ads.RewardedUnitId, fill: true);
        game.Advance(61f);
        // The interstitial takes the screen first, which is what makes the rewarded video fail to
        // display further down.
        ads.ShowInterstitial();
        game.Frame();
        // Read after the interstitial was displayed, so a later value can come only from the
        // failed rewarded attempt. The second that follows makes the two times differ.
        var before = ads.lastInterstitialTime;
        game.Advance(1f);

        // The network has an ad on screen already, so the rewarded video cannot be displayed.
        ads.ShowRewarded();
        // A video is loaded, so the request goes to the network and its failure arrives with the
        // next frame. With nothing loaded the reward would have been there at once.
        Assert.False(ads.RewardedIsDone);
        game.Frame();
        Assert.True(ads.RewardedIsDone && ads.GotReward);
        Assert.True(ads.lastInterstitialTime > before);
        Assert.True(AdGame.Network.IsRewardedAdReady(ads.RewardedUnitId)); // the loaded video is kept for the next request
    }

    // --- Interstitial at the level end ---

    [Fact]
    public void AnInterstitialBetweenLevelsHoldsTheNextLevelUntilItsCloseButtonIsPressed()
    {
        using var game = AdGame.Boot(levelIndex: 4);
        var ads = AdGame.Ads;
        // The ad must be loaded and the cap must have run out before the level ends; with either
        // missing, the game would go on to the next level without an ad.
        AdGame.Answer(game, ads.InterstitialUnitId, fill: true);
        game.Advance(61f);
        var view = game.Find<AdFullscreenView>();

        LevelGame.WaitForBall(game);
        ThrowLoopTests.ThrowAtMatch(game);
        game.Key(Key.A);
        Assert.True(game.RunUntil(() => AdGame.Manager.CurrentState == GameState.WIN, 3f));
        // The pattern fails both when no such entity is found and when it is inactive, so the wait
        // covers either state.
        Assert.True(game.RunUntil(() => game.World.FindByName("Continue") is { ActiveInHierarchy: true }, 15f), "the win sequence showed no continue");
        game.TapOn("Continue");
        Assert.True(game.RunUntil(() => view.Entity.ActiveInHierarchy, 2f), "no interstitial after the continue");

        // The close button shows only after the countdown; until then a tap there does nothing.
        Assert.False(view.closeButton!.Entity.ActiveSelf);
        // Taps the corner where the button will appear, to show that the place does not react
        // early.
        game.TapOn(view.corner!);
        // Stops one second before the countdown ends. The ad must still be up and the level index
        // still 4; the button then has 1.5 s to appear, enough for the second that is left.
        game.Advance(AdGame.Network.InterstitialSeconds - 1f);
        Assert.True(view.Entity.ActiveInHierarchy);
        Assert.Equal(4, AdGame.Manager.LevelIndex);
        Assert.True(game.RunUntil(() => view.closeButton.Entity.ActiveSelf, 1.5f));

        game.TapOn(view.closeButton.Entity);
        Assert.True(game.RunUntil(() => AdGame.Manager.LevelIndex == 5, 2f), "the next level did not follow the close");
        Assert.True(ads.InterstitialIsDone);
        Assert.False(ads.CanPlayInterstitial()); // the cap starts again from the display
        var lines = AdGame.AnalyticsLines(game);
        Assert.True(AdGame.IndexOfEvent(lines, "\"action\":\"Show\"", "\"type\":\"Interstitial\"") >= 0);
    }

    [Fact]
    public void WithNoInterstitialLoadedTheLevelEndGoesStraightOn()
    {
        using var game = AdGame.Boot(levelIndex: 4);
        AdGame.Answer(game, AdGame.Ads.InterstitialUnitId, fill: false);
        // Lets the cap run out so that the missing ad is the reason for going on. Loads requested
        // meanwhile stay pending, because nothing answers them in scripted mode.
        game.Advance(61f);
        LevelGame.WaitForBall(game);
        ThrowLoopTests.ThrowAtMatch(game);
        game.Key(Key.A);
        Assert.True(game.RunUntil(() => AdGame.Manager.CurrentState == GameState.WIN, 3f));
        Assert.True(game.RunUntil(() => game.World.FindByName("Continue") is { ActiveInHierarchy: true }, 15f), "the win sequence showed no continue");
        game.TapOn("Continue");
        // The limit of 1 s leaves no room for a wait on an ad that cannot be shown.
        Assert.True(game.RunUntil(() => AdGame.Manager.LevelIndex == 5, 1f));
        Assert.True(game.Log.Contains("Could not play interstitial"));
        Assert.True(AdGame.IndexOfEvent(AdGame.AnalyticsLines(game), "AD:INT:FAILED") >= 0);
    }

    // --- Banner ---

    [Fact]
    public void TheBannerShowsAtTheBottomAndNoControlLiesUnderIt()
    {
        using var game = AdGame.Boot();
        var ads = AdGame.Ads;
        var overlay = game.Find<AdOverlay>();
        AdGame.Answer(game, ads.BannerUnitId, fill: true);
        game.Frame();
        Assert.True(overlay.banner!.ActiveInHierarchy, "no banner");
        Assert.Equal("true", AdGame.Network.Unit(ads.BannerUnitId)!.ExtraParameters["adaptive_banner"]);

        // Along the bottom strip, on the title screen and while playing, a press meets the banner;
        // with the banner hidden, it meets no control at all.
        var width = game.World.Input.ScreenWidth;
        // Converts the banner's height from overlay units to pixels. The screen is twice
        // HalfHeight units high, so a banner of 1 unit with a HalfHeight of 5 would take a tenth
        // of the pixel height.
        var stripPixels = game.World.Input.ScreenHeight * AdOverlay.BannerHeight / (2f * AdOverlay.HalfHeight);
        foreach (var playing in new[] { false, true })
        {
            if (playing)
            {
                LevelGame.WaitForBall(game);
                ThrowLoopTests.ThrowAtMatch(game);
                Assert.Equal(GameState.PLAYING, AdGame.Manager.CurrentState);
            }
            // Probes 24 columns at three heights, just inside the bottom edge, in the middle and
            // just inside the top edge: 72 points for each of the two game states.
            for (var x = 2f; x < width; x += width / 24f)
                foreach (var y in new[] { 1f, stripPixels * 0.5f, stripPixels - 1f })
                {
                    // Each point is tested twice, with the banner shown and with it hidden. The
                    // frame after each change lets it take effect before the pick.
                    ads.ShowBanner();
                    game.Frame();
                    Assert.Equal(overlay.banner, game.World.Pointer.Resolver!.PickFront(new(x, y)));
                    ads.HideBanner();
                    game.Frame();
                    var ui = Camera.UI(game.World)!;
                    // Casts with the UI camera's own mask and range, so the hits are limited to
                    // layers that this camera includes.
                    var under = game.World.Physics.PickFront(ui.ScreenPointToRay(new System.Numerics.Vector2(x, y)), ui.CullingMask, ui.FarClipPlane);
                    Assert.True(under == null, $"{under?.Name} lies under the banner at ({x:F0}, {y:F0})");
                }
        }
    }

    /// <summary>
    /// Does not go through AdGame.Boot, which gives the consent beforehand. Fill mode answers loads
    /// without the test's help, so a missing banner cannot be blamed on an unanswered load.
    /// </summary>
    [Fact]
    public void NoAdIsAskedForOrShownBeforeTheConsentAnswerAndTheBannerFollowsTheAnswer()
    {
        // A fresh store: the consent notice is open over the level's title.
        using var game = HudGame.Boot(setup: w => w.SetService(new SimulatedAdNetwork(w, AdNetworkMode.Fill)));
        Assert.True(game.Find<GDPRManager>().IsOpen);
        game.Advance(15f); // longer than the network's start and a reload round
        var network = AdGame.Network;
        Assert.False(network.IsInitialized, "the ad network started before the consent answer");
        Assert.False(network.BannerIsShowing, "a banner runs behind the consent notice");
        // A unit the network does not know yet and a known unit with no loads both count as not
        // asked for.
        foreach (var unit in new[] { AdGame.Ads.BannerUnitId, AdGame.Ads.InterstitialUnitId, AdGame.Ads.RewardedUnitId })
            Assert.True(network.Unit(unit) is null or { Loads: 0 }, $"{unit} was asked for before the consent answer");

        game.TapOn("Accept");
        Assert.True(game.RunUntil(() => network.BannerIsShowing, 5f), "no banner after the consent was given");
        Assert.True(AdGame.Ads.SdkIsReady);
    }

    [Fact]
    public void ABannerHiddenByASceneComesBackWithTheNextLevelScene()
    {
        using var game = AdGame.Boot();
        AdGame.Answer(game, AdGame.Ads.BannerUnitId, fill: true);
        AdGame.Ads.HideBanner(); // as the build scene does when it opens
        game.Frame();
        Assert.False(AdGame.Network.BannerIsShowing);
        // Loading the level scene again must bring the banner back from the fill it already has,
        // as no further load is answered here.
        AdGame.Manager.LoadLevel();
        Assert.True(game.RunUntil(() => AdGame.Network.BannerIsShowing, 5f), "the banner stayed hidden");
    }

    [Fact]
    public void TheOverlayIsNotMovedWhileTheCameraStaysPut()
    {
        // Every transform write makes physics re-sync the world's colliders, so a still overlay must not write.
        using var game = AdGame.Boot();
        var overlay = game.Find<AdOverlay>();
        // Read after the boot, so the writes that first place the overlay do not count against it.
        var version = overlay.Transform.Version;
        game.Frames(10);
        Assert.Equal(version, overlay.Transform.Version);
    }

    [Fact]
    public void ATapOnTheBannerIsReportedAsABannerClick()
    {
        using var game = AdGame.Boot();
        AdGame.Answer(game, AdGame.Ads.BannerUnitId, fill: true);
        // The fill is delivered in Answer's frame; one more lets the overlay show the banner
        // before it is tapped.
        game.Frame();
        game.TapOn(game.Find<AdOverlay>().banner!);
        game.Frame();
        var lines = AdGame.AnalyticsLines(game);
        Assert.True(AdGame.IndexOfEvent(lines, "\"action\":\"Clicked\"", "\"type\":\"Banner\"") >= 0);
        Assert.True(AdGame.IndexOfEvent(lines, "\"action\":\"Loaded\"", "\"type\":\"Banner\"") >= 0);
    }

    // --- Debugger ---

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void QuickTapsOnTheHiddenCornerOpenTheDebuggerOnTheSixth(int taps, bool opens)
    {
        using var game = AdGame.Boot();
        var corner = game.Named("AdManagerDebugButton");
        // Taps 0.2 s apart belong to the same run: five of them leave the debugger closed and the
        // sixth opens it.
        for (var i = 0; i < taps; i++)
        {
            game.TapOn(corner);
            game.Advance(0.2f);
        }
        Assert.Equal(opens, AdGame.Network.DebuggerIsOpen);
        Assert.Equal(GameState.TITLE_SCREEN, AdGame.Manager.CurrentState); // the taps did not start play
        if (!opens) return;

        var panel = game.Find<AdDebuggerPanel>();
        game.Frame();
        Assert.True(panel.Entity.ActiveInHierarchy);
        // The panel has to name the three ad units and the mode the network runs in.
        var text = panel.body!.Text;
        foreach (var id in new[] { AdGame.Ads.BannerUnitId, AdGame.Ads.InterstitialUnitId, AdGame.Ads.RewardedUnitId, "scripted" })
            Assert.Contains(id, text, StringComparison.Ordinal);
        game.TapOn(panel.closeButton!.Entity);
        Assert.False(AdGame.Network.DebuggerIsOpen);
    }

    [Fact]
    public void APauseRestartsTheTapCount()
    {
        using var game = AdGame.Boot();
        var corner = game.Named("AdManagerDebugButton");
        for (var i = 0; i < 4; i++) { game.TapOn(corner); game.Advance(0.2f); }
        // Together with the 0.2 s after the fourth tap this makes a gap of 0.8 s, which ends the
        // run. If the four taps still counted, the second of the next six would open the debugger.
        game.Advance(0.6f);
        for (var i = 0; i < 6; i++) { game.TapOn(corner); game.Advance(0.2f); } // the first ends the pause and counts nothing
        Assert.False(AdGame.Network.DebuggerIsOpen);
        // Five of the six taps after the pause were counted, so this one is the sixth and opens
        // the debugger.
        game.TapOn(corner);
        Assert.True(AdGame.Network.DebuggerIsOpen);
    }

    // --- Review prompt ---

    [Theory]
    [InlineData(AdNetworkMode.Scripted, 4, "Review: the player rated 4 of 5 stars")]
    [InlineData(AdNetworkMode.Scripted, 0, "Review: the player chose not now")]
    [InlineData(AdNetworkMode.NoFill, -1, "Review: no review flow (NetworkError)")]
    public void TheReviewPromptIsPreparedThenShownAsARatingDialog(AdNetworkMode mode, int stars, string logged)
    {
        using var game = AdGame.Boot(mode: mode);
        var ads = AdGame.Ads;
        var overlay = game.Find<AdOverlay>();
        ads.PrepareReviewDialog();
        game.Frames(5); // the service answers one to three frames later
        ads.ShowReviewDialog();
        game.Frames(2);
        var reviews = ReviewService.Of(game.World);
        // The stars value also selects the case: above 0 it is the rating to tap, 0 taps the
        // refusal, and -1 means that no dialog is expected, so nothing is tapped.
        Assert.Equal(stars >= 0, overlay.reviewDialog!.ActiveInHierarchy);
        // The star buttons are indexed from zero, so a rating of 4 taps index 3.
        if (stars > 0) game.TapOn(overlay.reviewStars[stars - 1].Entity);
        else if (stars == 0) game.TapOn(overlay.reviewNotNow!.Entity);
        game.Frames(2);
        Assert.True(game.Log.Contains(logged), logged);
        // Holds in all three cases: a rating or a refusal has closed the dialog, and without a
        // flow it never opened.
        Assert.False(reviews.DialogIsOpen);
        Assert.False(overlay.reviewDialog.ActiveInHierarchy);

        // The prepared flow is used once: a second show without a new prepare shows nothing.
        ads.ShowReviewDialog();
        game.Frames(2);
        Assert.False(reviews.DialogIsOpen);
    }

    /// <summary>
    /// Looks the expected text up by its id, so a change of wording does not break the test. The
    /// localization manager must exist, so call it after the boot.
    /// </summary>
    private static string LocalizedEnglish(HeadlessGame game, string id) =>
        Orbfall.Game.Presentation.LocalizationManager.Instance!.GetTextForId(id, false);
}
