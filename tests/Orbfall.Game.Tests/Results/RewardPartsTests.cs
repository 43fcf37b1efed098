/*
 * Checks the parts of the result screens one by one, without playing a level to its win or loss.
 * The scene tests boot the game with consent already given, find a component by its type and set
 * its properties directly. Parts that start hidden are shown by activating their parent, and a
 * frame is run where a change only takes effect on update. The reward file test needs no scene and
 * calls the loader and the parser itself.
 */
using Orbfall.Game.Results;
using Orbfall.Game.Templates;
using Orbfall.Game.Tests.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Results;

/// <summary>The pieces of the result screens on the real scene: the goal bar, the claim button, the item display, the popup and the reward file.</summary>
public sealed class RewardPartsTests
{
    /// <summary>
    /// The rows cover a value above the bar, one below it and one inside it: 1.5 draws the full
    /// width, -0.2 draws nothing, 0.25 a quarter.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void GoalBarDrawsItsProgressClampedToTheBar(float progress, float share)
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var bar = game.Find<GoalBar>();
        bar.Progress = progress;
        // The property hands back the raw value; only the drawn widths are clamped.
        Assert.Equal(progress, bar.Progress);
        Assert.Equal(bar._barMaxSize * share, bar._fill!.Width, 4);
        Assert.Equal(bar._barMaxSize * share, bar._fillShadow!.Width, 4);
    }

    [Fact]
    public void AnUnavailableClaimButtonShowsNoPressAndRaisesNothing()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var button = game.Find<FailScreen>().refill_rv!;
        button.Entity.Parent!.SetActive(true); // show the fail screen's parts
        game.Frame();
        var clicks = 0;
        button.OnClickButton.AddListener(() => clicks++, button);
        button.IsAvailable = false;
        // Held without a release, so the pressed look can be checked while the finger is down.
        game.Press(game.ScreenOf(button.Entity));
        Assert.False(button.HasMouseDown);
        Assert.True(button._unavailable!.ActiveSelf);
        Assert.False(button._mouseDown!.ActiveSelf);
        // The press was never registered, so its release has nothing to complete and raises no
        // click.
        game.Release();
        Assert.Equal(0, clicks);

        // Same button and same listener: a count of exactly 1 afterwards shows that the ignored
        // press left nothing behind.
        button.IsAvailable = true;
        game.Press(game.ScreenOf(button.Entity));
        Assert.True(button._mouseDown.ActiveSelf);
        game.Release();
        Assert.Equal(1, clicks);
        Assert.True(button._idle!.ActiveSelf);
        Assert.Contains(game.Log.Lines, l => l.Contains("MOUSE UP"));
    }

    [Fact]
    public void TheSameRewardTwiceKeepsItsModelAndAnotherRebuildsIt()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var item = game.Find<ItemToCollect>();
        var coins = new ItemReward { Model = RewardModelTemplates.CoinPile, QuantityOptions = [50], Quantity = 50, RewardKey = "coins", TitleId = "reward_coins_title" };
        var rainbow = new ItemReward { Model = RewardModelTemplates.RainbowBalls, QuantityOptions = [2], Quantity = 2, RewardKey = "rainbow", TitleId = "reward_rainbow_title" };
        item.CurrentReward = coins;
        // Keeps the instance so that identity, not just looks, tells a kept model from a rebuilt
        // one.
        var model = item.ModelObject!;
        item.CurrentReward = coins;
        Assert.Same(model, item.ModelObject);
        Assert.Equal("X50", item.quantity!.Text);
        Assert.Equal("COINS", item.titleText!.Text);
        item.CurrentReward = rainbow;
        // The old model's destruction is checked only after a frame has run.
        game.Frame();
        Assert.True(model.IsDestroyed);
        Assert.NotSame(model, item.ModelObject);
        Assert.Equal("X2", item.quantity.Text);
        Assert.Equal(RewardModelTemplates.Layer, item.ModelObject!.Layer);
    }

    /// <summary>
    /// The models have a camera of their own, which the view switches off while the overlay's
    /// full-screen part is active. It follows that state on update, hence a frame after each
    /// change.
    /// </summary>
    [Fact]
    public void TheRewardModelsAreNotDrawnOverAFullScreenAd()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var view = game.Find<RewardModelView>();
        var overlay = game.Find<Orbfall.Game.Ui.AdOverlay>();
        game.Frame();
        Assert.True(view._camera!.Enabled);
        overlay.fullscreen!.Entity.SetActive(true);
        game.Frame();
        Assert.False(view._camera.Enabled);
        overlay.fullscreen.Entity.SetActive(false);
        game.Frame();
        Assert.True(view._camera.Enabled);
    }

    [Fact]
    public void ALongTranslatedTitleIsDrawnSmallerToStayInsideThePopup()
    {
        using var game = HudGame.Boot(HudGame.ConsentGiven());
        var item = game.Find<ItemToCollect>();
        // Read before a reward is set, as the size that a fitting title must keep.
        var authored = item.titleText!.FontSize;
        item.CurrentReward = new ItemReward { Model = RewardModelTemplates.CoinPile, Quantity = 50, TitleId = "reward_coins_title", SubtitleId = "reward_coins_subtitle" };
        Assert.Equal(authored, item.titleText.FontSize);
        // The consent text serves as a title far too long for the popup, which forces the font to
        // shrink.
        item.CurrentReward = new ItemReward { Model = RewardModelTemplates.CoinPile, Quantity = 50, TitleId = "gdpr_body" };
        Assert.True(item.titleText.FontSize < authored);
        // The small tolerance absorbs float rounding in the fitted width.
        Assert.True(item.titleText.Size.X <= item.maxTextWidth + 1e-3f, $"{item.titleText.Size.X}");
        // The shadow is a label of its own and must take the same size, or it would stick out from
        // behind the title.
        Assert.Equal(item.titleText.FontSize, item.titleText_shadow!.FontSize);
    }

    [Fact]
    public void APoolOfOneRewardAlwaysOffersItAndReopeningLeavesTheAnimationAlone()
    {
        // Each run boots a fresh game, since the popup draws its reward anew each time.
        for (var run = 0; run < 3; run++)
        {
            using var game = HudGame.Boot(HudGame.ConsentGiven());
            var popup = game.Find<RewardPopup>();
            var only = new ItemReward { Model = RewardModelTemplates.CoinPile, QuantityOptions = [50], RewardKey = "coins" };
            // The pool must be replaced before the parent is activated, because the draw happens
            // when the win screen shows.
            popup._itemRewards = [only];
            popup.Entity.Parent!.SetActive(true); // the win screen shows, the popup draws its reward
            game.Frame();
            Assert.Same(only, popup.SelectedReward);
            // The quantity is drawn from the options and written to the reward; with 50 as the
            // only option it has to be 50.
            Assert.Equal(50, only.Quantity);
            Assert.Equal("X50", popup.ItemToCollect!.quantity!.Text);
            Assert.False(popup._window!.ActiveSelf);

            popup.IsOpen = true;
            // The animator records its bool changes, so an unchanged count proves that setting
            // IsOpen to true again is ignored.
            var sets = popup._animator!.BoolsSet.Count;
            popup.IsOpen = true;
            Assert.Equal(sets, popup._animator.BoolsSet.Count);
            // The window is switched on in the course of the opening animation, not by the setter
            // at once.
            game.Advance(0.4f);
            Assert.True(popup._window.ActiveSelf);
        }
    }

    [Fact]
    public void TheAuthoredRewardsLoadAndABrokenFileFallsBackToCoins()
    {
        var log = new Engine.Runtime.Logger();
        var authored = RewardLibrary.Load(RewardLibrary.DefaultPath, log);
        Assert.Contains(authored, r => r.RewardKey == ItemReward.CoinsKey && r.QuantityOptions.SequenceEqual([50, 100, 200]));
        Assert.Contains(authored, r => r.RewardKey == ItemReward.RainbowKey && r.QuantityOptions.SequenceEqual([1, 2, 3]));
        Assert.All(authored, r => Assert.NotNull(r.Model));

        // Of the three entries, the first is dropped for its unknown model and the second for its
        // empty options. The third remains, and its quantity of 2 comes from its only option.
        var parsed = RewardLibrary.Parse("""{"rewards":[{"model":"teapot","quantityOptions":[5]},{"model":"coin_pile","quantityOptions":[]},{"model":"rainbow_balls","quantityOptions":[2],"rewardKey":"rainbow"}]}""", "test", log);
        Assert.Single(parsed);
        Assert.Equal(2, parsed[0].Quantity);
        Assert.Contains(log.Lines, l => l.Contains("unknown model 'teapot'"));

        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "rewards.json");
            // The file exists but does not parse, so Load has to catch the failure and return a
            // single coins reward.
            File.WriteAllText(path, "{ not json");
            var fallback = RewardLibrary.Load(path, log);
            Assert.Single(fallback);
            Assert.Equal(ItemReward.CoinsKey, fallback[0].RewardKey);
        }
        finally
        {
            // Runs even when a check above fails, so no directory is left behind.
            dir.Delete(true);
        }
    }
}
