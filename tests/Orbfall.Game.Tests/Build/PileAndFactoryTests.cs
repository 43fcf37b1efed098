/*
 * Checks the pile's stages and label, the factory's burning and gauge, and the way a finished cube
 * reaches the totem. The tests set the manager's shards or the factory's DebrisResource directly
 * instead of sending a cart. From there the factory burns two pieces a second, twenty pieces make
 * a cube, and the cube flies to the totem, where it is shown and saved.
 */
using Orbfall.Game.Build;

namespace Orbfall.Game.Tests.Build;

public sealed class PileAndFactoryTests
{
    /// <summary>
    /// Four stages are numbered 0 to 3. Stage 0 is kept for an empty pile, so a single shard
    /// already gives stage 1, and a full pile stays at 3 instead of running past the last index.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(250, 2)]
    [InlineData(600, 3)]
    [InlineData(800, 3)]
    [InlineData(1000, 3)]
    [InlineData(-5, 0)]
    public void PileStageForFourStagesOfAThousand(int amount, int stage) =>
        Assert.Equal(stage, DebrisMountain.StageFor(amount, 1000, 4));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(350, 2)]
    [InlineData(999, 4)]
    [InlineData(-20, 0)]
    public void TheScenePileShowsOneStageAndTheBalanceOverTheCapacity(int shards, int stage)
    {
        var build = BuildGame.Open(BuildGame.Store());
        using var game = build.Game;
        // Set after the scene has opened and read without running a frame, so the pile must answer
        // the change itself.
        build.Manager.Shards = shards;

        Assert.Equal(stage, build.Pile.MountainState);
        Assert.Equal(1, build.Pile.mountainStates.Count(s => s.ActiveSelf));
        Assert.True(build.Pile.mountainStates[stage].ActiveSelf);
        Assert.Equal($"{Math.Max(0, shards)}/1000", build.Pile.counter!.countValText!.Text); // the wallet is never below 0
    }

    [Fact]
    public void TwentyPiecesBurnInTenSecondsIntoExactlyOneCube()
    {
        var build = BuildGame.Open(BuildGame.Store());
        using var game = build.Game;
        build.Factory.DebrisResource = 20f;

        // After 9.9 seconds 0.2 of a piece is still unburnt, so the cube must not exist yet; the
        // next step ends at 10.05.
        game.Advance(9.9f);
        Assert.Equal(0, build.Totem.BuildProgress);
        game.Advance(0.15f);
        Assert.Equal(0f, build.Factory.DebrisResource);
        Assert.Equal(1, build.Totem.BuildProgress);
        // The text before BUILD is cut off so that the whole rest must match. The number logged
        // for the first cube is 0, the count before it is added.
        Assert.Contains("BUILD PROGRESS 0", game.Log.Lines.Select(l => l.Trim()).Where(l => l.Contains("BUILD PROGRESS")).Select(l => l[l.IndexOf("BUILD", StringComparison.Ordinal)..]));

        game.Advance(2f); // the cube tumbles, hops onto the totem, and is saved
        Assert.Equal(1, build.ShownCubes);
        Assert.True(build.Totem.GetCube(0)!.ActiveSelf);
        Assert.Null(game.World.FindByName("FlyingCube"));
        Assert.Equal(1, game.World.Store.GetInt("TotemProgress"));
        // Ten more seconds would be enough for a second cube if the factory went on without
        // debris.
        game.Advance(10f);
        Assert.Equal(1, build.Totem.BuildProgress);
    }

    [Fact]
    public void TenPiecesMakeHalfACubeThatWaitsForTheNextLoad()
    {
        var build = BuildGame.Open(BuildGame.Store());
        using var game = build.Game;
        build.Factory.DebrisResource = 10f;
        // Ten pieces last five seconds; the other three show that the half cube neither grows nor
        // fades while the factory is empty.
        game.Advance(8f);
        Assert.Equal(0.5f, build.Factory.BuildCubeProgress, 2);
        Assert.Equal(0, build.Totem.BuildProgress);

        build.Factory.DebrisResource = 10f;
        game.Advance(5.1f);
        Assert.Equal(1, build.Totem.BuildProgress);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 90f)]
    [InlineData(20f, 360f)]
    [InlineData(25f, 360f)]
    public void TheGaugeShowsTheShareOfTheCapacityHeld(float resource, float degrees)
    {
        var build = BuildGame.Open(BuildGame.Store());
        using var game = build.Game;
        build.Factory.Enabled = false;
        // The gauge turns 360 degrees for 20 pieces, so 5 give 90, and 25 stop at a full circle.
        // It is read without a frame in between.
        build.Factory.DebrisResource = resource;
        var arc = build.Factory._guage!;
        Assert.Equal(degrees, arc.EndAngle - arc.StartAngle, 3);
    }

    [Fact]
    public void ACubeFromTheShortcutWhenTheTotemIsCompleteIsRefusedQuietly()
    {
        var build = BuildGame.Open(BuildGame.Store(totem: 800));
        using var game = build.Game;
        Assert.Equal(800, build.ShownCubes);
        build.Factory.GenerateCube();
        game.Advance(1f);
        Assert.Equal(800, build.Totem.BuildProgress);
        Assert.Null(game.World.FindByName("FlyingCube"));
        Assert.Contains(game.Log.Lines, l => l.Contains("the totem is complete", StringComparison.Ordinal));
    }
}
