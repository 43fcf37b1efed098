using Orbfall.Game.Build;
using Orbfall.Game.Core;
using Orbfall.Game.Scenes;
using Orbfall.Game.Tests.Ui;

namespace Orbfall.Game.Tests.Build;

/// <summary>Every shard the player earned is somewhere: on the pile, in a cart, in the factory, or in a cube of the totem.</summary>
public sealed class ShardKeepingTests
{
    /// <summary>Pile + carts + factory + cubes × 23: the shards the scene accounts for.</summary>
    private static long Counted(BuildGame build) =>
        build.Pile.PileAmount + build.Carts.CarriedShards + build.Factory.HeldShards + (long)build.Totem.BuildProgress * BuildSceneManager.ShardsPerCube;

    private static float IntakeTime(BuildGame build) => build.RailTimeNear(build.Game.Named("Intake").Transform.Position);

    [Theory]
    // seconds after the cart reaches the factory's intake (-1: the cart has filled and not reached it)
    [InlineData(-1f)]  // twenty ride in the cart, thirty lie on the pile
    [InlineData(0.3f)] // unloading: some in the air, some in the factory
    [InlineData(4f)]   // the factory is burning its load into the next cube
    public void LeavingTheBuildSceneAndComingBackKeepsEveryShard(float atFactory)
    {
        var build = BuildGame.OpenLevel(BuildGame.Store(shards: 50, saveTime: BuildGame.SavedAt, carts: "1700000000"));
        using var game = build.Game;
        build.GoTo("BuildTab", BuildScene.Name);
        var cart = build.Carts.MineCarts[0];
        cart.RailProgress = 0.9999f;
        Assert.True(game.RunUntil(() => build.Carts.IsMoving && cart.NumberOfDebrisInCart == cart.Capacity, 3f), "the cart did not fill");
        Assert.Equal(50 - cart.Capacity, build.Pile.PileAmount);
        if (atFactory >= 0f)
        {
            cart.RailProgress = IntakeTime(build) - 0.01f;
            Assert.True(game.RunUntil(() => build.Factory.LoadingMinecart == cart, 3f), "the cart never met the factory");
            game.Advance(atFactory);
        }
        var before = Counted(build);
        Assert.Equal(50, before);

        build.GoTo("GameTab", GameManager.MainSceneName);
        build.WaitForTitle();
        build.GoTo("BuildTab", BuildScene.Name);

        Assert.Equal(before, Counted(build));
        Assert.Equal(50, build.Pile.PileAmount); // the carts come back empty, the factory empty, their loads on the pile
        Assert.Equal(50, build.Manager.Shards);
        Assert.Equal(50, game.World.Store.GetInt("Shards"));
    }

    [Fact]
    public void ACubeOfTheFactoryUsesItsTwentyShardsInTheFrameItIsStored()
    {
        var build = BuildGame.Open(BuildGame.Store(shards: 50));
        using var game = build.Game;
        build.Factory.DebrisResource = 20f; // as if a cart had brought them off the pile
        build.Scene.OnShardUpdate();
        Assert.Equal(30, build.Pile.PileAmount);

        Assert.True(game.RunUntil(() => build.Totem.BuildProgress == 1, 11f), "no cube was made");
        Assert.Equal(30, build.Manager.Shards);
        game.Frame();
        Assert.Equal((30, 1), (game.World.Store.GetInt("Shards"), game.World.Store.GetInt("TotemProgress")));
        Assert.Equal(30, build.Pile.PileAmount);
    }

    [Theory]
    // held by the factory, pieces in the cart → held after, pieces the cart keeps
    [InlineData(19f, 11, 20f, 10)] // one fits: the other ten ride on
    [InlineData(10f, 12, 20f, 2)]
    [InlineData(0f, 12, 12f, 0)]
    [InlineData(19.5f, 3, 19.5f, 3)] // not a whole piece's room: nothing is sent to be lost
    public void ANearlyFullFactoryTakesWhatFitsAndTheCartKeepsTheRest(float held, int pieces, float heldAfter, int kept)
    {
        var build = BuildGame.Open(BuildGame.Store(shards: 50, carts: "1700000000"));
        using var game = build.Game;
        var factory = build.Factory;
        factory.Enabled = false; // no burning while the cart empties
        factory.DebrisResource = held;
        var cart = build.Carts.MineCarts[0];
        cart.NumberOfDebrisInCart = pieces;
        cart.RailProgress = IntakeTime(build) - 0.01f;

        game.Advance(3f);

        Assert.Equal(heldAfter, factory.DebrisResource, 3);
        Assert.Equal(kept, cart.NumberOfDebrisInCart);
        Assert.Equal(0, factory.PiecesInFlight);
    }

    [Theory]
    // carts bought beforehand (relative to what the rail holds), coins, bought?
    [InlineData(-1, 100, true)] // one more fits: bought, and then the rail is full
    [InlineData(0, 100, false)]
    [InlineData(5, 100, false)] // bought before carts had a limit: the rail shows what it holds, the records stay
    public void TheRailHoldsOnlySoManyCartsAndTheButtonSaysWhenItIsFull(int fromMax, int coins, bool bought)
    {
        // The rail's capacity, read off an empty scene.
        int max;
        {
            var probe = BuildGame.Open(BuildGame.Store());
            using var _ = probe.Game;
            max = probe.Carts.MaxCarts;
        }
        Assert.InRange(max, 4, 200);
        var records = string.Join(",", Enumerable.Range(0, max + fromMax).Select(i => (1_700_000_000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var build = BuildGame.Open(BuildGame.Store(coins: coins, carts: records));
        using var game = build.Game;
        var button = game.Named("NewCartButton").GetComponent<UpgradeButton>()!;

        game.TapOn("NewCartButton");
        game.Advance(3f);

        var records_ = max + fromMax + (bought ? 1 : 0);
        Assert.Equal(records_, build.Manager.MineCartsData.Count);
        Assert.Equal(Math.Min(max, records_), build.Carts.MineCarts.Count);
        Assert.Equal(bought ? coins - 10 : coins, build.Manager.Coins);
        Assert.True(button.IsFull);
        Assert.Equal("Rail full", button.UIButton!.TextValue);
        Assert.False(button.UIButton.CanClick);
    }

    [Theory]
    // seconds away, shards → the note's text (null: no note)
    [InlineData(100, 100, "While you were away: 4 cubes")]
    [InlineData(25, 100, "While you were away: 1 cube")]
    [InlineData(19, 100, null)]
    [InlineData(100, 10, null)] // not a cube's shards
    public void TheTimeAwaySaysWhatItBuilt(int away, int shards, string? note)
    {
        var build = BuildGame.Open(BuildGame.Store(shards: shards, saveTime: BuildGame.SavedAt, carts: "1700000000"), BuildGame.SavedAt + away);
        using var game = build.Game;
        game.Frames(2);
        var away_ = game.Find<AwayNote>();

        Assert.Equal(note != null, away_.IsShowing);
        if (note != null) Assert.Equal(note, away_.label!.Text);
        game.Advance(away_.showSeconds + 0.1f);
        Assert.False(away_.IsShowing);
    }

    [Theory]
    // hours the local clock moved between two visits a minute apart (a summer-time change, a flight east or west)
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(-7)]
    public void AClockOrTimeZoneChangeIsNoTimeAway(int hours)
    {
        var build = BuildGame.OpenLevel(BuildGame.Store(shards: 200, saveTime: BuildGame.SavedAt, carts: "1700000000"));
        using var game = build.Game;
        build.GoTo("BuildTab", BuildScene.Name);
        build.GoTo("GameTab", GameManager.MainSceneName);
        build.WaitForTitle();
        var saved = game.World.Store.GetInt("SaveTime");

        build.Manager.TimeZone = TimeZoneInfo.CreateCustomTimeZone("moved", TimeSpan.FromHours(hours), "moved", "moved");
        build.Now += 10;
        build.GoTo("BuildTab", BuildScene.Name);

        Assert.Equal(200, build.Manager.Shards);
        Assert.Equal(0, build.Totem.BuildProgress);
        // "SaveTime" keeps its form: the local clock's seconds.
        Assert.InRange(game.World.Store.GetInt("SaveTime") - (saved + hours * 3600 + 10), 0, 3);
    }
}
