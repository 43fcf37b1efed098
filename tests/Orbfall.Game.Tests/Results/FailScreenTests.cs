/*
 * Loses real levels and tries each way off the fail screen: coins, video and restart. Boot from
 * ResultsGame starts a level with a given wallet, LoseLevel brings up the screen, and the tests
 * tap its buttons and read the state, balls and stored coins. The layout tests also change the
 * window size and measure the panel and the price label. Paying happens at the click, while the
 * shown counter and the return to play follow later, so the tests wait for the PLAYING state.
 */
using Orbfall.Engine.Input;
using Orbfall.Game.Core;
using Orbfall.Game.Results;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Level;
using Orbfall.Game.Tests.Ui;
using Orbfall.Harness;
using static Orbfall.Game.Tests.Results.ResultsGame;

namespace Orbfall.Game.Tests.Results;

/// <summary>The fail screen on the real level scene: the coin refill with its doubling price, the video refill and the restart.</summary>
public sealed class FailScreenTests
{
    /// <summary>
    /// Looked up through the current level on each use, so after a reload it gives the new level's
    /// screen and not the old one.
    /// </summary>
    private static FailScreen Fail => TheLevel.UIManager!._failScreen!;

    /// <summary>Throws the last ball and waits for the level to be lost.</summary>
    private static void LoseLevel(HeadlessGame game)
    {
        // The key below acts on a level in play, so the ball must be in hand and input open first;
        // after a refill this takes a moment.
        Assert.True(game.RunUntil(() => TheLevel.CurrentBomb != null && TheLevel.InputIsAllowed, 5f), "no ball in hand");
        game.Key(Key.E); // one ball left
        ThrowLoopTests.ThrowAtMatch(game);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.FAIL, 5f),
            $"the level was not lost: {CoreGame.Manager.CurrentState}, {TheLevel.BallsLeft} balls, tower complete {TheLevel.Tower?.IsComplete}");
        game.Frame();
    }

    [Fact]
    public void TwentyFiveCoinsBuyThreeBallsForTenThenTwentyIsTooDear()
    {
        using var game = Boot(coins: 25);
        LoseLevel(game);
        var coin = Fail.refill_coin!;
        Assert.True(coin.IsAvailable);
        Assert.Equal(10, coin.Price);
        Assert.Equal("10", coin._priceTexts[0].Text);
        Assert.Equal("+3 BALLS", Fail._refill_coin_value!.texts[0].Text);
        Assert.Equal("+10 BALLS", Fail.refill_rv_value!.texts[0].Text);

        // The second tap hits the same button while it is still reacting to the first. A second
        // click would be counted here and could charge the price twice.
        var clicks = 0;
        coin.OnClickButton.AddListener(() => clicks++, coin);
        game.TapOn(coin.Entity);
        game.TapOn(coin.Entity); // a clicked button ignores presses
        Assert.Equal(1, clicks);
        Assert.False(Fail.refill_rv!.Entity.ActiveSelf);
        Assert.False(Fail.restartLevelButton!.Entity.ActiveSelf);

        // The price is paid and stored whole in the frame of the click; only the counter counts down.
        Assert.Equal(15, CoreGame.Manager.Coins);
        // The stored value is checked as well as the one in memory, so quitting during the
        // countdown cannot give the coins back.
        Assert.Equal(15, game.World.Store.GetInt("Coins"));
        Assert.Equal(25, CoreGame.Manager.Wallet.ShownCoins);

        // The counter counts down in visible steps and never below the target.
        var seen = new List<int>();
        // The condition runs once per frame and doubles as the recorder of the shown values,
        // checking each time that the stored amount stays at 15.
        Assert.True(game.RunUntil(() =>
        {
            seen.Add(CoreGame.Manager.Wallet.ShownCoins);
            Assert.Equal(15, game.World.Store.GetInt("Coins"));
            return CoreGame.Manager.CurrentState == GameState.PLAYING;
        }, 4f));
        // More than five different values between 25 and 15 means the counter really steps down
        // instead of jumping.
        Assert.True(seen.Distinct().Count() > 5, string.Join(",", seen.Distinct()));
        Assert.All(seen, c => Assert.InRange(c, 15, 25));
        Assert.Equal(15, CoreGame.Manager.Coins);
        Assert.Equal(3, TheLevel.BallsLeft);
        // The purchase doubles the price for the next refill of the same level, from 10 to 20.
        Assert.Equal(20, CoreGame.Manager.PriceToRefill);
        Assert.True(game.RunUntil(() => TheLevel.CurrentBomb != null, 1f));

        LoseLevel(game);
        Assert.Equal(20, Fail.refill_coin!.Price);
        Assert.False(Fail.refill_coin.IsAvailable); // 15 coins
        Assert.True(Fail.refill_coin._unavailable!.ActiveSelf);
        game.TapOn(Fail.refill_coin.Entity);
        // Waits as long as a successful refill might need, so the unchanged state below means a
        // refused press and not a slow one.
        game.Advance(3f);
        Assert.Equal(GameState.FAIL, CoreGame.Manager.CurrentState);
        Assert.Equal(15, CoreGame.Manager.Coins);
    }

    [Theory]
    [InlineData(5, 100, true)]
    [InlineData(25, 4, false)]
    public void CoinsThatComeOrGoWhileTheScreenIsOpenChangeWhatTheCoinRefillCanBuy(int before, int after, bool available)
    {
        using var game = Boot(coins: before);
        LoseLevel(game);
        var coin = Fail.refill_coin!;
        // The wallet starts on the other side of the price of 10 from where it ends, so the check
        // after the change proves that the open button was updated.
        Assert.Equal(!available, coin.IsAvailable);

        CoreGame.Manager.Coins = after; // a reward paid out, or the wallet spent, while the screen is up
        game.Frame();
        Assert.Equal(available, coin.IsAvailable);
        Assert.Equal(!available, coin._unavailable!.ActiveSelf);
        game.TapOn(coin.Entity);
        game.Advance(3f);
        Assert.Equal(available ? GameState.PLAYING : GameState.FAIL, CoreGame.Manager.CurrentState);
        // With 100 coins the tap leaves 90; with 4 it is refused and the 4 remain.
        Assert.Equal(available ? after - 10 : after, CoreGame.Manager.Coins);
    }

    [Theory]
    [InlineData(720, 1280, 1f)]
    [InlineData(540, 1170, 0.86f)]
    public void InAWindowNarrowerThanTheLayoutThePanelShrinksToFitAndStillTakesPresses(int width, int height, float scale)
    {
        using var game = Boot(coins: 25);
        // The window is resized before the level is lost, so the screen opens at the narrow size;
        // the change while it is open has a test of its own.
        game.World.Input.ScreenWidth = width;
        game.World.Input.ScreenHeight = height;
        game.Frame();
        LoseLevel(game);
        game.Advance(0.5f); // the pop-in is over

        var fit = Fail.Entity.GetComponent<Orbfall.Game.Ui.FitToWidth>()!;
        Assert.Equal(scale, fit.Scale, 2);
        Assert.Equal(scale, Fail.Transform.LocalScale.X, 2);
        var panel = Fail.Transform.Find("Panel")!.Entity.GetComponent<Orbfall.Engine.Rendering.RoundedRectangle>()!;
        var cam = Orbfall.Engine.Rendering.Camera.UI(game.World)!;
        // An orthographic camera shows twice its size in height, and that times the aspect in
        // width; the scaled panel has to be narrower.
        Assert.True(panel.Width * Fail.Transform.LocalScale.X < 2f * cam.OrthographicSize * cam.Aspect, "the panel runs past the window's edges");

        game.TapOn(Fail.refill_coin!.Entity);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.PLAYING, 4f), "the shrunk refill took no press");
        Assert.Equal(3, TheLevel.BallsLeft);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(1280)] // the seventh refill of a level
    [InlineData(40960)]
    public void ADoubledPriceStaysBesideItsCoinInsteadOfRunningUnderIt(int price)
    {
        using var game = Boot(coins: 50000);
        LoseLevel(game);
        // Sets the price directly instead of buying refill after refill, so the label can be
        // tested at lengths from two to five digits.
        CoreGame.Manager.PriceToRefill = price;
        var button = Fail.refill_coin!;
        button.Price = price; // as the screen sets it after each refill
        game.Frame();

        var look = button.Entity.Transform.Find("Idle")!;
        var label = look.Find("Price")!.Entity.GetComponent<Orbfall.Engine.Rendering.TextLabel>()!;
        var coin = look.Find("Coin")!;
        // The right edge is the coin's centre plus its radius, scaled to world units so that it
        // can be compared with the label's left edge.
        var coinRight = coin.Position.X + coin.Entity.GetComponent<Orbfall.Engine.Rendering.Disc>()!.Radius * coin.LossyScale.X;
        // The label is centred on its position, so its left edge lies half of its scaled width to
        // the left.
        var priceLeft = label.Transform.Position.X - label.Size.X * label.Transform.LossyScale.X / 2f;
        Assert.True(priceLeft > coinRight, $"the price {label.Text} starts at {priceLeft:0.00}, under its coin (to {coinRight:0.00})");
        // A short price must keep the full font size, so the label cannot pass by being small at
        // all times.
        if (price < 1000) Assert.Equal(0.62f, label.FontSize, 2);
    }

    [Fact]
    public void AnOpenFailScreenFollowsTheWindowWhenItNarrows()
    {
        using var game = Boot(coins: 25);
        LoseLevel(game);
        game.Advance(0.5f); // the pop-in is over, at full size
        Assert.Equal(1f, Fail.Transform.LocalScale.X, 2);

        game.World.Input.ScreenWidth = 540;
        game.World.Input.ScreenHeight = 1170;
        // Frames for the open screen to notice the new window size and apply the new scale to its
        // transform.
        game.Frames(2);
        var fit = Fail.Entity.GetComponent<Orbfall.Game.Ui.FitToWidth>()!;
        Assert.True(fit.Scale < 0.95f);
        Assert.Equal(fit.Scale, Fail.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void ExactlyThePriceIsEnoughAndLeavesAnEmptyWallet()
    {
        // The wallet equals the first price exactly, which catches a comparison that asks for more
        // than the price.
        using var game = Boot(coins: 10);
        LoseLevel(game);
        Assert.True(Fail.refill_coin!.IsAvailable);
        game.TapOn(Fail.refill_coin.Entity);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.PLAYING, 4f));
        Assert.Equal(0, CoreGame.Manager.Coins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // closing the video early still refills
    public void TheVideoRefillGivesTenBallsAndPlayResumes(bool watched)
    {
        using var game = Boot(coins: 0);
        LoseLevel(game);
        Assert.False(Fail.refill_coin!.IsAvailable);
        game.TapOn(Fail.refill_rv!.Entity);
        // Ends the video either watched or closed early; both rows expect the same ten balls.
        EndVideo(watched);
        game.Frame();
        Assert.Equal(GameState.PLAYING, CoreGame.Manager.CurrentState);
        Assert.Equal(10, TheLevel.BallsLeft);
        Assert.False(Fail.Entity.ActiveInHierarchy);
        Assert.True(game.RunUntil(() => TheLevel.CurrentBomb != null, 1f));
        Assert.Equal(10, CoreGame.Manager.PriceToRefill); // the video leaves the price alone
    }

    [Fact]
    public void RestartReloadsTheLevel()
    {
        using var game = Boot(coins: 0);
        LoseLevel(game);
        // Kept for comparison, since the reload shows itself as a different level manager.
        var first = TheLevel;
        game.TapOn(Fail.restartLevelButton!.Entity);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { } l && l != first, 3f));
    }
}
