/*
 * Follows the mine carts along the rail: where restored carts start, how a cart fills at the end
 * of a lap, and how it empties at the factory's intake. The tests put a cart just before the point
 * of interest by setting RailProgress, a fraction of one lap, then run frames and look at the
 * cart, the pile, the factory and whether the line is moving. Loading and unloading both stop the
 * whole line, so IsMoving tells when they are over.
 */
using System.Numerics;
using Orbfall.Game.Build;
using Orbfall.Game.Tests.Ui;

namespace Orbfall.Game.Tests.Build;

public sealed class MineCartTests
{
    private static BuildGame OpenWithCarts(int carts, int shards = 0)
    {
        // Commas separate the records, so the fractions must be written with a point. In a culture
        // with decimal commas, 1700000000.25 would split into two carts. No carts gives an empty
        // string.
        var records = string.Join(",", Enumerable.Range(0, carts).Select(i => (1_700_000_000.25 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return BuildGame.Open(BuildGame.Store(shards: shards, carts: records));
    }

    [Fact]
    public void RestoredCartsStartEmptyAndSpreadEvenlyAlongTheRail()
    {
        var build = OpenWithCarts(3);
        using var game = build.Game;
        var carts = build.Carts.MineCarts;
        Assert.Equal(3, carts.Count);
        for (var k = 0; k < 3; k++)
        {
            // Three carts belong at 0, 1/3 and 2/3 of the lap. The lower bound is exact, because a
            // cart may have ridden on but not back.
            Assert.InRange(carts[k].RailProgress, k / 3f, k / 3f + 0.004f); // placed, then one frame of riding
            Assert.Equal(0, carts[k].NumberOfDebrisInCart);
            Assert.True(Vector3.Distance(build.Rail.PointAt(carts[k].RailProgress), carts[k].Transform.Position) < 1e-3f);
        }
    }

    [Fact]
    public void ALapWithNoShardsDoesNotStopTheLine()
    {
        var build = OpenWithCarts(1);
        using var game = build.Game;
        var cart = build.Carts.MineCarts[0];
        var starts = 0;
        cart.OnMineCartStartLoading.AddListener(() => starts++);
        cart.RailProgress = 0.999f;
        game.Advance(0.5f);

        Assert.Equal(0, starts);
        Assert.Equal(0, cart.NumberOfDebrisInCart);
        Assert.True(build.Carts.IsMoving);
        // Starting at 0.999, the cart reaches this range only by passing the end of the lap and
        // riding on from 0, so the lap was completed although no loading began.
        Assert.InRange(cart.RailProgress, 0.01f, 0.05f);
    }

    [Fact]
    public void ALapWithThreeShardsTakesThreePiecesOneEveryTwentiethOfASecond()
    {
        var build = OpenWithCarts(1, shards: 3);
        using var game = build.Game;
        var cart = build.Carts.MineCarts[0];
        // Closer to the end than in the test above, because the single frame that follows must
        // complete the lap.
        cart.RailProgress = 0.9999f;
        game.Frame(); // the lap completes: the first piece leaves the pile at once
        Assert.Equal(1, cart.NumberOfDebrisInCart);
        Assert.Equal(2, build.Pile.PileAmount);
        Assert.Equal(3, build.Manager.Shards); // a riding shard is still the player's
        Assert.False(build.Carts.IsMoving);

        game.Advance(0.05f);
        Assert.Equal(2, cart.NumberOfDebrisInCart);
        game.Advance(0.05f);
        Assert.Equal(3, cart.NumberOfDebrisInCart);
        Assert.Equal(3, build.Manager.Shards);
        Assert.Equal(0, build.Pile.PileAmount);

        game.Advance(0.7f); // the pile is empty: the cart goes on with three
        Assert.Equal(3, cart.NumberOfDebrisInCart);
        Assert.True(build.Carts.IsMoving);
        // Pieces are shown by index, so with three on board index 2 is visible and index 3 is not.
        Assert.True(cart._debris[2].ActiveSelf && !cart._debris[3].ActiveSelf);
        Assert.Same(cart.Transform, cart._debris[0].Transform.Parent); // every piece has landed in the bed
    }

    [Fact]
    public void AJumpOfMoreThanOneLapFillsOnceForEachLap()
    {
        var build = OpenWithCarts(1, shards: 100);
        using var game = build.Game;
        var cart = build.Carts.MineCarts[0];
        var starts = 0;
        cart.OnMineCartStartLoading.AddListener(() => starts++);

        // Going back to 0 must not count as a lap: the listener is already attached, and it would
        // make the total three.
        cart.RailProgress = 0f;
        // The jump passes 1 and 2 and leaves 0.25, hence two starts. No frame runs before the
        // asserts, so the setter itself must raise the events and move the cart.
        cart.RailProgress += 2.25f;

        Assert.Equal(2, starts);
        Assert.Equal(0.25f, cart.RailProgress, 4);
        Assert.True(Vector3.Distance(build.Rail.PointAt(0.25f), cart.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void ALoadedCartEmptiesIntoTheFactoryAsItPassesTheIntake()
    {
        var build = OpenWithCarts(1);
        using var game = build.Game;
        var cart = PlaceBeforeIntake(build, pieces: 12);
        var factory = build.Factory;

        Assert.True(game.RunUntil(() => factory.LoadingMinecart == cart, 3f), "the cart never met the factory");
        Assert.False(build.Carts.IsMoving);
        // The factory burns two pieces a second, so about three of the twelve may be gone by the
        // end. The lower bound below allows 1.6 seconds of burning, or 8.8 pieces left.
        game.Advance(1.5f);
        Assert.Equal(0, cart.NumberOfDebrisInCart);
        Assert.Null(factory.LoadingMinecart);
        Assert.True(build.Carts.IsMoving);
        // Twelve pieces landed; the factory has burnt a little of them meanwhile.
        Assert.InRange(factory.DebrisResource, 12f - 2f * 1.6f, 12f);
    }

    [Theory]
    [InlineData("busy")]   // another cart is emptying into it
    [InlineData("full")]   // it holds all it can take
    [InlineData("empty")]  // the cart has nothing to give
    public void ACartRidesOnWithItsLoadWhenTheFactoryCannotTakeIt(string why)
    {
        var build = OpenWithCarts(2);
        using var game = build.Game;
        var factory = build.Factory;
        var cart = PlaceBeforeIntake(build, pieces: why == "empty" ? 0 : 6);
        // The second cart is only named as the one being unloaded and is nowhere near the intake.
        // This is why two carts are opened.
        if (why == "busy") factory.LoadingMinecart = build.Carts.MineCarts[1];
        if (why == "full") factory.DebrisResource = factory.MaxDebrisResource;
        factory.Enabled = false; // no burning: the full factory stays full

        game.Advance(2.5f); // well past the intake

        Assert.Equal(why == "empty" ? 0 : 6, cart.NumberOfDebrisInCart);
        Assert.Equal(why == "full" ? factory.MaxDebrisResource : 0f, factory.DebrisResource);
        Assert.True(build.Carts.IsMoving);
        // The cart starts 0.06 before the intake, so it must have covered at least 0.11 of a lap.
        // A line that is merely marked as moving would not pass.
        Assert.True(cart.RailProgress > IntakeTime(build) + 0.05f, "the cart did not ride on");
    }

    /// <summary>
    /// The rail is sampled at 2000 points, so the result is one of those samples, in steps of
    /// 0.0005 of a lap. The margins of 0.05 and 0.06 used here are far wider.
    /// </summary>
    private static float IntakeTime(BuildGame build) => build.RailTimeNear(build.Game.Named("Intake").Transform.Position);

    /// <summary>The first cart, carrying <paramref name="pieces"/>, a little before the factory's intake.</summary>
    private static MineCart PlaceBeforeIntake(BuildGame build, int pieces)
    {
        var cart = build.Carts.MineCarts[0];
        cart.NumberOfDebrisInCart = pieces;
        cart.RailProgress = IntakeTime(build) - 0.06f;
        build.Game.Frame();
        return cart;
    }
}
