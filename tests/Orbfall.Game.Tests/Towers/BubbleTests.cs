/*
 * Runs bubble towers frame by frame and checks how explosions spread, which bubbles fall and what
 * is scored. Each test makes its own TowerWorld, builds a level in it and fetches bubbles by the
 * name bubble_x:y, where x is the place in the ring and y the row. ProgramExplosion schedules an
 * explosion, and the frames run afterwards carry it out. The tests about lost support first
 * explode or schedule the bottom row and then call CheckBallsConnectedToGround, which makes the
 * unsupported bubbles fall. The counters of the world and its level supply the totals.
 */
using System.Numerics;
using Orbfall.Engine.Audio;
using Orbfall.Game.Presentation;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Tests.Towers;

/// <summary>Chains, groups, support, falling and landing on real towers with the real templates.</summary>
public class BubbleTests
{
    private static readonly Color Red = TowerFixtures.Red;
    private static readonly Color Blue = TowerFixtures.Blue;

    /// <summary>A 20-wide one-shell cylinder, red, with row <paramref name="row"/> painted by <paramref name="ring"/>.</summary>
    private static LevelData RingTower(int row, Func<int, Color> ring) =>
        TowerWorld.Cylinder(20, 13, Red, (x, y) => y == row ? ring(x) : null);

    [Fact]
    public void ABubbleWithoutASameColouredNeighbourExplodesAloneAndScoresOnce()
    {
        using var w = new TowerWorld();
        w.Build(TowerWorld.Cylinder(20, 13, Red, (x, y) => x == 5 && y == 6 ? Blue : null));
        var lone = w.Named("bubble_5:6");
        lone.ProgramExplosion(0f, false, Vector3.Zero);
        w.Game.Frames(30);

        Assert.True(lone.IsDestroyed);
        Assert.Equal(1, w.Explosions);
        Assert.Equal(1, w.Level.Score);
        Assert.Equal(1, w.Level.LevelShardsCollected);
        // The tower starts with 20 × 13 = 260 bubbles, so 259 left standing means that the red
        // neighbours of the blue one were not drawn in.
        Assert.Equal(259, w.Tower!.Bubbles.Count(b => !b.IsDestroyed));
    }

    [Fact]
    public void ARingOfOneColourExplodesOneNeighbourRingPerFrameAndLeavesOneShardEach()
    {
        using var w = new TowerWorld();
        var tower = w.Build(RingTower(6, _ => Blue));
        w.Named("bubble_0:6").ProgramExplosion(0f, false, Vector3.Zero);

        // Bubble j of the ring is j steps from bubble 0 one way and 20 − j the other.
        var explodedAt = new Dictionary<int, int>();
        // Fifteen frames are enough: the far side, j = 10, is ten steps away and goes on frame 11.
        // TryAdd keeps the first frame on which a bubble is seen destroyed, since the same bubble
        // is found destroyed again on later frames.
        for (var frame = 1; frame <= 15; frame++)
        {
            w.Game.Frame();
            for (var j = 0; j < 20; j++)
                if (w.Named($"bubble_{j}:6").IsDestroyed) explodedAt.TryAdd(j, frame);
        }
        // Bubble 0 goes on frame 1, hence the + 1: j = 3 and j = 17 both go on frame 4. A bubble
        // that never exploded has no entry, so its lookup throws and fails the test.
        for (var j = 0; j < 20; j++) Assert.Equal(Math.Min(j, 20 - j) + 1, explodedAt[j]);
        Assert.Equal(20, w.Explosions);
        Assert.Equal(20, w.Level.Score);
        Assert.Equal(20, w.Level.LevelShardsCollected);
        Assert.All(tower.Bubbles.Where(b => b.BubbleColor == Red), b => Assert.False(b.HasExploded));
    }

    [Fact]
    public void Colours002ApartFormOneGroupButDoNotChain()
    {
        var nearBlue = Blue with { G = Blue.G + 0.02f };
        using var w = new TowerWorld();
        // Alternating the two blues leaves bubble 0 with only the other shade beside it in the
        // ring, so a chain would have to cross the 0.02 step in green to go on.
        var tower = w.Build(RingTower(6, x => x % 2 == 0 ? Blue : nearBlue));

        var ring = w.Named("bubble_0:6");
        Assert.Equal(20, ring.Group.Count);
        Assert.Same(ring.Group, w.Named("bubble_1:6").Group);
        Assert.Equal(3, tower.Groups.Count); // red below, the ring, red above

        ring.ProgramExplosion(0f, false, Vector3.Zero);
        // Twenty frames would let a one-colour ring explode completely, so a count of 1 shows that
        // the chain stopped and is not merely late.
        w.Game.Frames(20);
        Assert.Equal(1, w.Explosions);
        Assert.False(w.Named("bubble_1:6").HasExploded);
    }

    [Theory]
    [InlineData(2, false)] // 24 bubbles above the ring
    [InlineData(3, true)]  // 36
    public void BubblesThatLoseTheBottomRowFallEachScoringAndMoreThan30PlayTheCollapse(int width, bool collapse)
    {
        var level = TowerWorld.Cylinder(width, 13, Red, (_, y) => y == 0 ? Blue : null);
        using var w = new TowerWorld();
        var tower = w.Build(level);
        w.Level.Multiplier = 2;
        w.Named("bubble_0:0").ProgramExplosion(0f, false, Vector3.Zero);
        w.Game.Frames(10);
        Assert.Equal(width, w.Explosions);

        // The bottom ring must already be destroyed here, because the check looks at the tower as
        // it stands at the moment of the call. With row 0 gone, the other twelve rows have nothing
        // under them.
        tower.CheckBallsConnectedToGround();
        var above = width * 12;
        Assert.Equal(above, w.Falls);
        // Explosions and falls score one each, times the multiplier: width 2 gives 2 × (2 + 24) =
        // 52 and width 3 gives 2 × (3 + 36) = 78.
        Assert.Equal(2 * (width + above), w.Level.Score);
        Assert.True(tower.IsComplete);
        Assert.Equal(collapse ? 1 : 0, w.Game.World.Audio.Plays.CountOf(SoundNames.TowerCollapse));

        // The fallen bubbles land, explode and leave debris, without a second score.
        w.Game.Advance(3.5f);
        Assert.True(w.Explosions > width, "no fallen bubble exploded on the ground");
        Assert.Equal(w.Explosions, w.Level.LevelShardsCollected);
        Assert.Equal(2 * (width + above), w.Level.Score);
        Assert.All(tower.Bubbles, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void ExplodedBubblesStillOnScreenCarryNoSupport()
    {
        var level = TowerWorld.Cylinder(2, 13, Red, (_, y) => y == 0 ? Blue : null);
        using var w = new TowerWorld();
        var tower = w.Build(level);
        // The delay of 10 keeps these explosions pending, and no frame is run in this test, so the
        // blue bubbles are still present when support is worked out.
        foreach (var b in tower.Bubbles.Where(b => b.BubbleColor == Blue)) b.ProgramExplosion(10f, false, Vector3.Zero);

        tower.CheckBallsConnectedToGround();
        Assert.All(tower.Bubbles.Where(b => b.BubbleColor == Red), b => Assert.True(b.HasFallen));
        // The bottom row is not connected either, so it falls too while its explosion is pending.
        Assert.Equal(26, w.Falls);
        Assert.All(tower.Bubbles.Where(b => b.BubbleColor == Blue), b => Assert.False(b.IsDestroyed));
    }

    [Fact]
    public void AStandingTowerKeepsItsSupportAndAShakenBottomRowStaysOnTheGround()
    {
        using var w = new TowerWorld();
        var tower = w.Build(TowerFixtures.Plain(20, 13));
        tower.CheckBallsConnectedToGround();
        Assert.Equal(0, w.Falls);

        // A ball's shock hands distance 0 to the bubbles it sits on: the swing must stay finite.
        foreach (var b in tower.Bubbles.Where(b => b.Transform.Position.Y <= 0f)) b.PlayHitShock(Vector3.UnitY, 0f);
        w.Game.Frames(3);
        Assert.Contains(tower.Bubbles, b => b.Transform.Position.Y > 0.01f);
        Assert.All(tower.Bubbles, b => Assert.True(float.IsFinite(b.Transform.Position.Y)));
        // Support is checked again while bubbles are displaced by the shock. A bottom bubble
        // lifted above 0.01 must still count as grounded, or a hit on a standing tower would bring
        // it down.
        tower.CheckBallsConnectedToGround();
        Assert.Equal(0, w.Falls);

        w.Game.Advance(1.2f);
        // Once the swing has died out the bottom row must be back at height 0 to four decimals, so
        // that shocks leave no lasting offset.
        Assert.All(tower.Bubbles.Where(b => b.Name.EndsWith(":0", StringComparison.Ordinal)), b => Assert.Equal(0f, b.Transform.Position.Y, 4));
    }

    [Fact]
    public void AFallPushesTheBubbleAwayFromTheAxisOntoTheDebrisLayer()
    {
        using var w = new TowerWorld();
        var tower = w.Build(TowerFixtures.Plain(20, 13));
        var b = w.Named("bubble_0:6"); // at (−4, 6, 0): forward points along −x
        // The second call must change nothing: the fall count and the score below both stay at 1.
        b.Fall();
        b.Fall();
        Assert.Equal(1, w.Falls);
        Assert.Null(b.Entity.Parent);
        Assert.Equal(Orbfall.Engine.Entities.Layers.Debris, b.Entity.Layer);
        w.Game.Frames(3);
        // The bubble starts on the −x side of the axis, so a velocity below −1 along x means it
        // was pushed outwards and did not just drop.
        Assert.True(b.Rigidbody.Velocity.X < -1f, $"velocity {b.Rigidbody.Velocity}");
        Assert.Equal(1, w.Level.Score);
        w.Game.Advance(3.1f);
        Assert.True(b.IsDestroyed);
    }
}
