/*
 * Runs the build scene in the headless game, from what an opening adds for the time away to
 * purchases, button layout, debug keys and a round trip to the level. A test writes progress into
 * a store, opens the scene on it through BuildGame, drives it with taps, keys and frames, then
 * compares the manager, the scene's objects and the store. BuildGame's clock stands still unless a
 * test changes Now, so running frames adds no time away. The clock tests keep the harness's own
 * dates instead, and the bot test builds its game itself so that the bot can do the driving.
 */
using Orbfall.Engine.Input;
using Orbfall.Game.Build;
using Orbfall.Game.Core;
using Orbfall.Game.Scenes;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Ui;

namespace Orbfall.Game.Tests.Build;

/// <summary>
/// The game's numbers are written out here as literals: 10 coins for a cart, 100 on the factory
/// button, 20 seconds and 23 shards for a cube earned while away, 800 cubes in a full totem. A
/// change to one of them in the game has to be followed in the rows and asserts below.
/// </summary>
public sealed class BuildSceneTests
{
    /// <summary>
    /// The cubes gained are the smallest of three limits: one for each 20 seconds away, one for
    /// each 23 shards, and the room left in the totem. For 400 seconds and 1000 shards that is 20
    /// cubes, so 460 shards go and 540 stay; with 795 cubes built, just 5 fit and 115 shards go.
    /// </summary>
    [Theory]
    // saved at, seconds away, shards before, carts, cubes already built → shards after, cubes gained
    [InlineData(0, 100, 50, "1", 7, 50, 0)] // first opening: nothing was ever saved
    [InlineData(BuildGame.SavedAt, -300, 50, "1", 7, 50, 0)] // the clock was set back
    [InlineData(BuildGame.SavedAt, 0, 50, "1", 7, 50, 0)]
    [InlineData(BuildGame.SavedAt, 100, 50, "1", 7, 4, 2)] // five cubes' time, shards for two: only those are charged
    [InlineData(BuildGame.SavedAt, 19, 50, "1", 7, 50, 0)] // not a cube's time: nothing is charged
    [InlineData(BuildGame.SavedAt, 400, 1000, "1", 7, 540, 20)]
    [InlineData(BuildGame.SavedAt, 400, 1000, "", 7, 1000, 0)] // no cart carried anything
    [InlineData(BuildGame.SavedAt, 400, -5, "1,2", 7, 0, 0)] // a stored negative balance is 0, not two billion
    [InlineData(BuildGame.SavedAt, 400, 1000, "1", 795, 885, 5)] // the totem has room for five more
    [InlineData(BuildGame.SavedAt, 400, 1000, "1", 800, 1000, 0)] // a complete totem uses nothing
    public void TimeAwayUsesOnlyTheShardsOfTheCubesItAdds(int savedAt, int away, int shards, string carts, int built, int shardsAfter, int cubes)
    {
        // With a saved time of 0 the clock is still set from SavedAt. The first row therefore
        // opens at a present-day time with a gap of decades, which must count as a first visit and
        // not as time away.
        var build = BuildGame.Open(BuildGame.Store(shards: shards, saveTime: savedAt, carts: carts, totem: built), (savedAt == 0 ? BuildGame.SavedAt : savedAt) + away);
        using var game = build.Game;

        Assert.Equal(shardsAfter, build.Manager.Shards);
        Assert.Equal(built + cubes, build.Totem.BuildProgress);
        // The progress number, the visible cubes and the stored value are compared separately,
        // because a cube could be counted without being shown or saved. The store is read right
        // after opening, so the gain must already be written by then.
        Assert.Equal(built + cubes, build.ShownCubes);
        Assert.Equal(built + cubes, game.World.Store.GetInt("TotemProgress"));
        Assert.Equal(shardsAfter, build.Pile.PileAmount);
    }

    [Fact]
    public void BuyingWithExactlyThePricePlaysTheCameraSequenceAndSavesTheCart()
    {
        // Ten coins is the exact price, so the balance must end at 0. Five shards are few enough
        // for the new cart to take the whole pile on its first fill.
        var build = BuildGame.Open(BuildGame.Store(coins: 10, shards: 5));
        using var game = build.Game;
        var panel = game.Named("ControlPanel");
        var camera = game.Named("Main Camera").Transform;
        var mainView = game.Named("CameraMainPos").Transform.Position;
        var spawnView = game.Named("CameraSpawnPos").Transform.Position;

        var click = game.Named("NewCartButton").GetComponent<Engine.Platform.FeedbackPlayer>()!;

        game.TapOn("NewCartButton");
        Assert.Equal(0, build.Manager.Coins);
        Assert.Equal(1, click.PlayCount);
        Assert.Contains(game.Log.Lines, l => l.Contains("Current date in seconds since Unix epoch: ", StringComparison.Ordinal));
        // The purchase is recorded and stored at the press, while the cart itself appears only
        // after the camera move. Leaving during the sequence would otherwise lose a cart already
        // paid for.
        Assert.Single(build.Manager.MineCartsData);
        Assert.Single(game.World.Store.GetString("CartsData").Split(','));
        Assert.False(panel.ActiveSelf);

        game.Advance(1.1f); // the camera has arrived over the rail's start; the cart comes 0.3 s later
        Assert.True(System.Numerics.Vector3.Distance(camera.Position, spawnView) < 0.01f);
        Assert.Empty(build.Carts.MineCarts);
        game.Advance(0.4f);
        var cart = Assert.Single(build.Carts.MineCarts);
        Assert.True(cart._spawnExplosionEffect!.ActiveSelf);

        game.Advance(2.2f); // the cart has filled, the camera is back, the panel shows again
        Assert.Equal(5, cart.NumberOfDebrisInCart);
        Assert.Equal(0, build.Pile.PileAmount);
        Assert.Equal(5, build.Manager.Shards); // riding, not spent
        Assert.True(panel.ActiveSelf);
        Assert.True(System.Numerics.Vector3.Distance(camera.Position, mainView) < 0.01f);
    }

    [Fact]
    public void OneCoinShortOfThePriceBuysNothing()
    {
        var build = BuildGame.Open(BuildGame.Store(coins: 9));
        using var game = build.Game;
        var button = game.Named("NewCartButton").GetComponent<UpgradeButton>()!;
        Assert.False(button.UIButton!.CanClick);
        Assert.Equal(UpgradeButton.UnaffordableColor, button.UIButton.buttonTexts[0].Color);

        game.TapOn("NewCartButton");
        Assert.Equal(0, game.Named("NewCartButton").GetComponent<Engine.Platform.FeedbackPlayer>()!.PlayCount);
        build.Scene.OnClickSpawnNewCartButton(); // even a call that bypasses the button
        // A bought cart appears within 1.5 seconds of the press, as the test above shows, so three
        // seconds are enough for a delayed spawn to show up.
        game.Advance(3f);

        Assert.Equal(9, build.Manager.Coins);
        Assert.Empty(build.Manager.MineCartsData);
        Assert.Empty(build.Carts.MineCarts);
        Assert.True(game.Named("ControlPanel").ActiveSelf);
    }

    [Fact]
    public void FactoryButtonShowsItsPriceInRedUntilTheCoinsReachIt()
    {
        // 95 coins lie between the two prices, so one button must be red and the other not in the
        // same frame.
        var build = BuildGame.Open(BuildGame.Store(coins: 95));
        using var game = build.Game;
        var factory = game.Named("FactoryButton").GetComponent<UpgradeButton>()!;
        var cart = game.Named("NewCartButton").GetComponent<UpgradeButton>()!;
        Assert.Equal("100", factory.UIButton!.TextValue);
        Assert.Equal(UpgradeButton.UnaffordableColor, factory.UIButton.buttonTexts[0].Color);
        Assert.Equal(UpgradeButton.AffordableColor, cart.UIButton!.buttonTexts[0].Color);

        // The shortcut works because Open turns the developer keys on by default. It lifts the
        // balance from 95 to 105, past the 100 on the button.
        game.Key(Key.P); // ten coins
        Assert.Equal(105, build.Manager.Coins);
        Assert.Equal(UpgradeButton.AffordableColor, factory.UIButton.buttonTexts[0].Color);
        Assert.Equal(105, game.Named("CoinCounter").GetComponent<Orbfall.Game.Ui.CoinCounter>()!.Value);
    }

    [Theory]
    [InlineData(40)]  // the first layer laid
    [InlineData(80)]
    public void TheFirstCubesOfTheTotemAreBrightAgainstItsPlinthAndTheGrass(int progress)
    {
        var build = BuildGame.Open(BuildGame.Store(totem: progress));
        using var game = build.Game;
        // Checked first because the loop below would pass without testing anything if no cube were
        // shown.
        Assert.Equal(progress, build.ShownCubes);
        foreach (var cube in build.Totem.cubes.Where(c => c.ActiveSelf))
        {
            var c = cube.GetComponent<Orbfall.Engine.Rendering.MeshRenderer>()!.Material!.Color;
            // Relative luminance weighs green most and blue least. A pure green cube would score
            // 0.7152 and pass, while a pure blue one at 0.0722 or a pure red one at 0.2126 would
            // fail the 0.35 limit.
            var luminance = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
            Assert.True(luminance > 0.35f, $"{cube.Name} is dark ({c}): the totem's foot cannot be seen growing");
        }
    }

    [Theory]
    [InlineData(120)] // enough for its price
    [InlineData(30)]  // not enough: the press is still answered
    [InlineData(0)]
    public void APressOnTheFactorySaysItIsComingSoonAndSpendsNothing(int coins)
    {
        var build = BuildGame.Open(BuildGame.Store(coins: coins));
        using var game = build.Game;
        var note = game.Named("FactoryButton").GetComponent<PressNote>()!.note!;
        Assert.False(note.ActiveSelf);

        game.TapOn("FactoryButton");
        Assert.True(note.ActiveSelf, "the press on the factory went unanswered");
        Assert.Equal("Coming soon", note.Transform.Find("Label")!.Entity.GetComponent<Orbfall.Engine.Rendering.TextLabel>()!.Text);
        // The row with 120 coins matters most here: it could pay the 100 on the button, yet the
        // balance must stay at 120.
        Assert.Equal(coins, build.Manager.Coins);
        Assert.Empty(build.Manager.MineCartsData);

        game.Advance(2f);
        Assert.False(note.ActiveSelf);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 1170)] // 19.5:9
    [InlineData(480, 1200)]
    public void InANarrowWindowThePurchaseButtonsAndTabsStayWholeAndTakePresses(int width, int height)
    {
        var build = BuildGame.Open(BuildGame.Store(coins: 10));
        using var game = build.Game;
        game.World.Input.ScreenWidth = width;
        game.World.Input.ScreenHeight = height;
        // The window size changes after the scene has opened, so the layout needs frames to follow
        // it before it is measured.
        game.Frames(2);
        var cam = Orbfall.Engine.Rendering.Camera.UI(game.World)!;
        // The orthographic size is half the height of the view, and multiplying it by the aspect
        // gives half the width. At 540 by 1170 the aspect is about 0.46, so the view is less than
        // half as wide as it is high.
        var halfWindow = cam.OrthographicSize * cam.Aspect;
        foreach (var (name, face) in new[] { ("NewCartButton", "Idle/Face"), ("FactoryButton", "Idle/Face"), ("OptionsTab", "Selected/Plate"), ("BuildTab", "Selected/Plate") })
        {
            var part = game.Named(name).Transform.Find(face)!;
            // Width is in the part's own units, so the scale of all its parents is applied before
            // halving. A part centred at -1.5 with a scaled width of 1 reaches out to 2, and that
            // must be less than half the window.
            var half = part.Entity.GetComponent<Orbfall.Engine.Rendering.RoundedRectangle>()!.Width * part.LossyScale.X / 2f;
            Assert.True(MathF.Abs(part.Position.X) + half < halfWindow, $"{name} runs past the window's edge");
        }

        // Being inside the window is not enough: the tap must also land on the button at its new
        // place. The ten coins pay for exactly one cart.
        game.TapOn("NewCartButton");
        Assert.Single(build.Manager.MineCartsData);
    }

    [Fact]
    public void ShardShortcutGrowsThePileAndItsCounter()
    {
        var build = BuildGame.Open(BuildGame.Store(shards: 340));
        using var game = build.Game;
        // The key adds ten shards, and the manager, the pile, the pile's label and the shard
        // counter must all follow from 340 to 350.
        game.Key(Key.O);
        Assert.Equal(350, build.Manager.Shards);
        Assert.Equal(350, build.Pile.PileAmount);
        Assert.Equal("350/1000", build.Pile.counter!.countValText!.Text);
        Assert.Equal(350, game.Find<Orbfall.Game.Ui.ShardCounter>().Value);
    }

    [Fact]
    public void TheTotemKeepsItsCubesWhenThePlayerLeavesAndComesBackAMinuteLater()
    {
        var build = BuildGame.OpenLevel(BuildGame.Store(shards: 200, saveTime: BuildGame.SavedAt, carts: "1"));
        using var game = build.Game;
        build.GoTo("BuildTab", BuildScene.Name);
        // The clock still reads the saved time, so this first visit adds nothing and the cubes
        // counted later start from 0.
        Assert.Equal(0, build.Totem.BuildProgress);

        for (var i = 0; i < 3; i++) game.Key(Key.Q); // three cubes out of the factory
        game.Advance(2f); // all three have landed
        // Names are kept rather than entities, because the scene is left and opened again before
        // the comparison. ToList takes them now, while these three are the ones shown.
        var built = build.Totem.cubes.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        Assert.Equal(3, built.Count);

        build.GoTo("GameTab", GameManager.MainSceneName);
        // GoTo returns soon after the scene's name changes, which can be before the level is at
        // its title, so the wait comes before the next tab is pressed.
        build.WaitForTitle();
        // The clock moves before the tab is pressed because the time away is worked out as the
        // build scene opens. Sixty seconds at 20 a cube make three cubes.
        build.Now += 60;
        build.GoTo("BuildTab", BuildScene.Name);

        // The same three cubes, and the minute away: 69 shards used, three more cubes.
        Assert.Equal(6, build.Totem.BuildProgress);
        var shown = build.Totem.cubes.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        Assert.Equal(6, shown.Count);
        // A count of six could also come from six other cubes, so each earlier name is looked for
        // among those now shown.
        Assert.All(built, name => Assert.Contains(name, shown));
        Assert.Equal(6, game.World.Store.GetInt("TotemProgress"));
    }
}

public sealed class BuildSceneClockTests
{
    [Fact]
    public void TimeAwayIsTheGamesOwnTimeSoAHeldUpMachineAddsNone()
    {
        // The harness's dates move with simulated time, as a run without a window does: a test
        // held up between two frames by a busy machine must not find time away in the build scene.
        int ShardsInTheBuildScene(TimeSpan heldUp)
        {
            // Created without Open or OpenLevel, so the manager's clock is not replaced and Now is
            // not read. The harness's own dates are what this test is about.
            var build = new BuildGame { Game = CoreGame.Create(store: BuildGame.Store(shards: 200)) };
            using var game = build.Game;
            game.Boot(GameManager.MainSceneName);
            build.WaitForTitle();
            build.GoTo("BuildTab", BuildScene.Name);
            // A stored time of 0 counts as a first opening, which adds nothing, so the comparison
            // would mean little without this check.
            Assert.True(game.World.Store.GetInt("SaveTime") > 0, "the visit saved no time to count from");
            build.GoTo("GameTab", GameManager.MainSceneName);
            build.WaitForTitle();
            // Real time passes here while no frame runs, so the simulated time stays where it was.
            Thread.Sleep(heldUp);
            build.GoTo("BuildTab", BuildScene.Name);
            return build.Manager.Shards;
        }

        Assert.Equal(ShardsInTheBuildScene(TimeSpan.Zero), ShardsInTheBuildScene(TimeSpan.FromSeconds(2.5)));
    }
}

public sealed class BuildSceneBotTests
{
    [Fact]
    public void EveryFewLevelsTheBotVisitsTheBuildSceneBuysACartAndGoesBackToPlay()
    {
        // 25 coins pay for a cart and leave the 15 checked below.
        var store = BuildGame.Store(coins: 25, shards: 30);
        store.SetInt("Level", 4);
        using var game = new Orbfall.Harness.HeadlessGame(new Orbfall.Harness.HeadlessOptions
        {
            Store = store,
            Options = new Dictionary<string, string> { [Orbfall.Game.Bot.PlayerBot.OptionName] = "true" },
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Engine.Platform.Analytics(w, _ => null) { RemoteConfigFetch = Orbfall.Game.Tests.Core.CoreGame.NoConfig });
                // The journal is filled in during setup, before the level boots, so the bot finds
                // a visit already due at its first chance instead of having to win levels first.
                Orbfall.Game.Bot.BotJournal.Of(w).LevelsWonSinceVisit = BotJournalInterval; // three levels already won
            },
        });
        game.Boot(GameManager.MainSceneName);

        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == BuildScene.Name, 30f), "the bot never opened the build scene");
        Assert.True(game.RunUntil(() => GameManager.Instance!.MineCartsData.Count == 1, 10f), "the bot bought no cart");
        Assert.Equal(15, GameManager.Instance!.Coins);
        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == GameManager.MainSceneName, 60f), "the bot never went back to play");
        // Back on the same level, it plays instead of visiting again.
        Assert.True(game.RunUntil(() => GameManager.Instance!.CurrentState == GameState.PLAYING, 30f), "the bot did not play on");
        Assert.Equal(GameManager.MainSceneName, game.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Taken from the bot's journal and not written as a number, so the test still starts exactly
    /// at the threshold if the interval changes.
    /// </summary>
    private const int BotJournalInterval = Orbfall.Game.Bot.BotJournal.BuildVisitInterval;
}
