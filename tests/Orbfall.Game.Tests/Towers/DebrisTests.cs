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
    public void Debris_thins_its_fragments_counts_one_shard_and_is_gone_after_4_s()
    {
        using var w = new TowerWorld();
        var mat = new Material(TowerFixtures.Blue, "Blue");
        var entity = w.Game.World.Instantiate(DebrisTemplate.Create, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var debris = entity.GetComponent<BallDebris>()!;
        debris.Mat = mat;
        w.Game.Frame();

        Assert.Equal(1, w.Level.LevelShardsCollected);
        Assert.All(debris._rends.Where(r => !r.IsDestroyed), r => Assert.Same(mat, r.Material));
        Assert.InRange(debris._rends.Count(r => !r.IsDestroyed), 0, DebrisTemplate.FragmentCount);
        w.Game.Advance(3.9f);
        Assert.False(entity.IsDestroyed);
        w.Game.Advance(0.2f);
        Assert.True(entity.IsDestroyed);
    }

    [Fact]
    public void Setting_the_material_it_already_has_does_not_apply_it_again()
    {
        using var w = new TowerWorld();
        var entity = w.Game.World.Instantiate(DebrisTemplate.Create);
        var debris = entity.GetComponent<BallDebris>()!;
        var first = new Material(TowerFixtures.Red, "Red");
        var other = new Material(TowerFixtures.Blue, "Blue");
        debris.Mat = first;
        foreach (var r in debris._rends) r.Material = other;

        debris.Mat = first;
        Assert.All(debris._rends, r => Assert.Same(other, r.Material));
        var third = new Material(Color.White, "White");
        debris.Mat = third;
        Assert.All(debris._rends, r => Assert.Same(third, r.Material));
    }

    [Fact]
    public void A_fragment_of_scale_1_is_removed_on_the_113th_frame_of_shrinking()
    {
        using var w = new TowerWorld();
        var piece = w.Game.World.CreateEntity("Shard");
        piece.AddComponent<ShrinkingDebrisPiece>();
        w.Game.Frame();
        Assert.True(w.Game.RunUntil(() => piece.Transform.LocalScale.X < 1f, 1.5f));
        var frames = 1;
        while (!piece.IsDestroyed && frames < 200)
        {
            w.Game.Frame();
            frames++;
        }
        Assert.Equal(113, frames);
    }
}
