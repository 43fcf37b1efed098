/*
 * Follows the debris of an exploded bubble from creation to removal. Giving a BallDebris its
 * material colours its fragments; the first frame thins them at random and counts one shard; the
 * rest burst outwards, shrink by a fixed factor per frame and vanish. The cluster itself lives on
 * until its lifetime ends, when it is destroyed or, if it was taken from a pool, made inactive and
 * handed back. Because the thinning is random, the tests look at the surviving fragments and not
 * at a fixed number of them.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Templates;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Tests.Towers;

/// <summary>The debris of an exploded bubble and its shrinking fragments.</summary>
public class DebrisTests
{
    [Fact]
    public void DebrisThinsItsFragmentsCountsOneShardAndIsGoneAfter4S()
    {
        using var w = new TowerWorld();
        var mat = new Material(TowerFixtures.Blue, "Blue");
        var entity = w.Game.World.Instantiate(DebrisTemplate.Create, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var debris = entity.GetComponent<BallDebris>()!;
        debris.Mat = mat;
        w.Game.Frame();

        Assert.Equal(1, w.Level.LevelShardsCollected);
        // Thinned fragments stay in the list marked as destroyed, so they have to be filtered out
        // before the material is compared.
        Assert.All(debris._rends.Where(r => !r.IsDestroyed), r => Assert.Same(mat, r.Material));
        Assert.InRange(debris._rends.Count(r => !r.IsDestroyed), 0, DebrisTemplate.FragmentCount);
        // With the frame already run this stops just short of 4 s, and the next 0.2 s crosses it,
        // which pins the lifetime from both sides.
        w.Game.Advance(3.9f);
        Assert.False(entity.IsDestroyed);
        w.Game.Advance(0.2f);
        Assert.True(entity.IsDestroyed);
    }

    [Fact]
    public void SettingTheMaterialItAlreadyHasDoesNotApplyItAgain()
    {
        using var w = new TowerWorld();
        var entity = w.Game.World.Instantiate(DebrisTemplate.Create);
        var debris = entity.GetComponent<BallDebris>()!;
        var first = new Material(TowerFixtures.Red, "Red");
        var other = new Material(TowerFixtures.Blue, "Blue");
        debris.Mat = first;
        // The fragments are repainted behind the component's back. If setting the same material
        // again were to reapply it, they would turn back to the first one and the check below
        // would fail.
        foreach (var r in debris._rends) r.Material = other;

        debris.Mat = first;
        Assert.All(debris._rends, r => Assert.Same(other, r.Material));
        var third = new Material(Color.White, "White");
        debris.Mat = third;
        Assert.All(debris._rends, r => Assert.Same(third, r.Material));
    }

    [Fact]
    public void AFragmentOfScale1IsRemovedOnThe113thFrameOfShrinking()
    {
        using var w = new TowerWorld();
        var piece = w.Game.World.CreateEntity("Shard");
        piece.AddComponent<ShrinkingDebrisPiece>();
        w.Game.Frame();
        Assert.True(w.Game.RunUntil(() => piece.Transform.LocalScale.X < 1f, 1.5f));
        // RunUntil stops after the frame that shrank the piece for the first time, so that frame
        // is already counted. From scale 1, 0.96 to the power 112 is about 0.0103 and to the power
        // 113 about 0.0099, the first value below 0.01.
        var frames = 1;
        while (!piece.IsDestroyed && frames < 200)
        {
            w.Game.Frame();
            frames++;
        }
        Assert.Equal(113, frames);
    }

    [Fact]
    public void AClusterSFragmentsBurstOutThenShrinkAwayByTheFragmentRuleAndAreDrawnWhereTheyAre()
    {
        using var w = new TowerWorld();
        var mat = new Material(TowerFixtures.Blue, "Blue");
        var centre = new Vector3(2f, 3f, -1f);
        var entity = w.Game.World.Instantiate(DebrisTemplate.Create, centre, Quaternion.Identity);
        var debris = entity.GetComponent<BallDebris>()!;
        var copies = entity.GetComponent<MeshInstances>()!;
        debris.Mat = mat;
        // The full number of fragments can be checked only before the first frame, because that
        // frame does the thinning.
        Assert.Equal(DebrisTemplate.FragmentCount, debris._rends.Count);
        Assert.All(debris._rends, f =>
        {
            Assert.Equal(BallDebris.BurstStartRadius, f.LocalPosition.Length(), 3);
            Assert.Equal(new Vector3(DebrisTemplate.FragmentSize), f.LocalScale);
        });
        w.Game.Frame();
        var live = debris._rends.Where(f => !f.IsDestroyed).ToList();
        if (live.Count == 0) return; // every fragment thinned out: nothing left to follow

        // The burst eases out over 0.45 s and ends below the flight, 0.6 to 1.1 from the centre.
        w.Game.Advance(BallDebris.BurstSeconds + 0.02f);
        foreach (var f in live)
        {
            // By now the fragments have sunk by BurstDrop. Adding it back gives the end point of
            // the outward flight, whose length is what the two distance limits apply to.
            var flat = f.LocalPosition + new Vector3(0f, BallDebris.BurstDrop, 0f);
            Assert.InRange(flat.Length(), BallDebris.BurstMinDistance - 1e-4f, BallDebris.BurstMaxDistance + 1e-4f);
            Assert.False(f.MustShrink);
        }
        AssertDrawn(copies, live, centre);

        // 1 s after the first frame shrinking starts; each frame then scales by 0.96, and the
        // fragment goes on the frame its edge falls below 0.01.
        Assert.True(w.Game.RunUntil(() => live[0].LocalScale.X < DebrisTemplate.FragmentSize, 1f));
        var expected = 1;
        // Works out how many frames a fragment survives while shrinking. The size starts after one
        // shrink, and the loop goes on as long as one more shrink would still leave it at or above
        // the removal scale, so removal comes on frame expected + 1.
        var size = DebrisTemplate.FragmentSize * ShrinkingDebrisPiece.ShrinkPerFrame;
        while (size * ShrinkingDebrisPiece.ShrinkPerFrame >= ShrinkingDebrisPiece.RemovalScale)
        {
            size *= ShrinkingDebrisPiece.ShrinkPerFrame;
            expected++;
        }
        var frames = 1;
        while (!live[0].IsDestroyed && frames < 200)
        {
            // On each frame the fragment is still alive, its edge must be the starting size times
            // the factor raised to the number of shrinking frames, so a skipped or doubled shrink
            // fails at once.
            Assert.Equal(DebrisTemplate.FragmentSize * MathF.Pow(ShrinkingDebrisPiece.ShrinkPerFrame, frames), live[0].LocalScale.X, 4);
            w.Game.Frame();
            frames++;
        }
        Assert.Equal(expected + 1, frames);
        Assert.All(live, f => Assert.True(f.IsDestroyed));
        // No copies may be left to draw once the fragments are gone, although the cluster's own
        // entity is still waiting for its lifetime to end.
        Assert.Equal(0, copies.Count);
        Assert.False(entity.IsDestroyed);
    }

    [Fact]
    public void AClusterFromThePoolGoesBackWhenItIsRemovedAndStartsAfreshWhenTakenAgain()
    {
        using var w = new TowerWorld();
        var pool = w.Game.World.Pool(DebrisTemplate.Create);
        var red = new Material(TowerFixtures.Red, "Red");
        var entity = pool.Take(Vector3.Zero, Quaternion.Identity);
        var debris = entity.GetComponent<BallDebris>()!;
        debris.Mat = red;
        w.Game.Frame();
        w.Game.Advance(BallDebris.Lifetime + 0.1f);
        // A pooled cluster must not be destroyed at the end of its life. It is switched off and
        // counted as idle, which lets the next Take return the same entity.
        Assert.False(entity.IsDestroyed);
        Assert.False(entity.ActiveSelf);
        Assert.Equal(1, pool.IdleCount);
        Assert.All(debris._rends, f => Assert.True(f.IsDestroyed));

        var blue = new Material(TowerFixtures.Blue, "Blue");
        var again = pool.Take(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        Assert.Same(entity, again);
        // Take must clear the old material. Setting a material the cluster already has does
        // nothing, so a leftover one could leave a reused cluster uncoloured when the same
        // material is set again.
        Assert.Null(debris.Mat);
        debris.Mat = blue;
        Assert.All(debris._rends, f =>
        {
            Assert.False(f.IsDestroyed);
            Assert.False(f.MustShrink);
            Assert.Same(blue, f.Material);
            Assert.Equal(new Vector3(DebrisTemplate.FragmentSize), f.LocalScale);
        });
        Assert.Equal(DebrisTemplate.FragmentCount, entity.GetComponent<MeshInstances>()!.Count);
        w.Game.Frame();
        Assert.Equal(2, w.Level.LevelShardsCollected);
        // The age has to restart with the second use: just under one lifetime after the second
        // Take the cluster is still active, and 0.3 s later it has gone back.
        w.Game.Advance(BallDebris.Lifetime - 0.2f);
        Assert.True(again.ActiveSelf);
        w.Game.Advance(0.3f);
        Assert.False(again.ActiveSelf);
        Assert.Equal(1, pool.CreatedCount);
    }

    [Fact]
    public void ASecondChainReusesTheClustersOfTheFirst()
    {
        using var w = new TowerWorld();
        // A red tower whose top ring is blue: the ring blows up as one chain, then a red
        // group; nothing falls.
        var tower = w.Build(TowerWorld.Cylinder(20, 13, TowerFixtures.Red, (_, y) => y == 0 ? TowerFixtures.Blue : null));
        var pool = w.Game.World.Pool(DebrisTemplate.Create);
        // This takes a bubble of row 0, the blue ring. The next line picks the first bubble of
        // another group, which belongs to the 240 red ones.
        var top = w.Named("bubble_0:0");
        var bottom = tower.Bubbles.First(b => b.Group != top.Group);
        var (topGroup, bottomGroup) = (top.Group.Count, bottom.Group.Count);
        Assert.NotSame(top.Group, bottom.Group);
        // While the tower stands the pool is filled ahead, one cluster for every bubble.
        w.Game.Advance(0.5f);
        // One cluster per bubble makes 260. This number is the baseline: CreatedCount must never
        // rise above it below, or an explosion had to build a new cluster.
        var made = pool.CreatedCount;
        Assert.Equal(tower.Bubbles.Count, made);
        Assert.Equal(made, pool.IdleCount);
        top.ProgramExplosion(0f);
        w.Game.Advance(0.5f);
        Assert.Equal(0, w.Falls);
        Assert.Equal(20, topGroup);
        Assert.Equal(made, pool.CreatedCount);
        Assert.Equal(made - topGroup, pool.IdleCount);
        Assert.Equal(topGroup, w.Level.LevelShardsCollected);
        // Waiting beyond the lifetime brings the 20 clusters of the first chain back, so the idle
        // count returns from 240 to 260 before the red group takes its 240.
        w.Game.Advance(BallDebris.Lifetime + 0.5f);
        Assert.Equal(made, pool.IdleCount);

        bottom.ProgramExplosion(0f);
        w.Game.Advance(0.5f);
        Assert.Equal(topGroup + bottomGroup, w.Level.LevelShardsCollected);
        Assert.Equal(made, pool.CreatedCount);
    }

    private static void AssertDrawn(MeshInstances copies, List<DebrisFragment> live, Vector3 centre)
    {
        Assert.Equal(MeshShape.Cube, copies.Shape);
        Assert.Equal(live.Count, copies.Count);
        for (var i = 0; i < live.Count; i++)
        {
            // In System.Numerics the left matrix is applied first, so the copy is placed within
            // the cluster and then moved into the world. The expected point is a plain sum because
            // the cluster is created without rotation.
            var world = copies.LocalAt(i) * copies.Transform.LocalToWorld;
            Assert.True(Vector3.Distance(centre + live[i].LocalPosition, world.Translation) < 1e-4f, $"copy {i} is drawn at {world.Translation}");
            Assert.Same(live[i].Material, copies.MaterialAt(i));
        }
    }
}
