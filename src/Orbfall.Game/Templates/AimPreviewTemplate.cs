using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Templates;

/// <summary>The rings that show what an aim meets: one on the target, a dashed one for "nothing there", and a pool for the chain; hidden until the player aims.</summary>
public static class AimPreviewTemplate
{
    public static Entity Create(World world)
    {
        var e = world.CreateEntity("AimPreview");
        var target = Ring(world, e.Transform, "Target", AimPreview.TargetRadius, AimPreview.BandWidth, AimPreview.OutlineWidth, 20);
        var nothing = world.CreateEntity("Nothing", e.Transform);
        // Dashes of the band over dashes of the outline, with gaps between: an open ring that no
        // bubble or solid ring looks like.
        var dashes = (int)AimPreview.NothingDashes;
        var step = 360f / dashes;
        for (var i = 0; i < dashes; i++)
        {
            var from = i * step + 12f;
            var to = (i + 1) * step - 12f;
            nothing.AddComponent<Arc>(a => { a.Radius = AimPreview.NothingRadius; a.Width = AimPreview.OutlineWidth; a.StartAngle = from - 3f; a.EndAngle = to + 3f; a.Color = AimPreview.Outline; a.SortingOrder = 20; });
            nothing.AddComponent<Arc>(a => { a.Radius = AimPreview.NothingRadius; a.Width = AimPreview.BandWidth; a.StartAngle = from; a.EndAngle = to; a.Color = AimPreview.Band; a.SortingOrder = 21; });
        }
        nothing.SetActive(false);
        var marks = new List<Entity>(AimPreview.MaxChainMarks);
        for (var i = 0; i < AimPreview.MaxChainMarks; i++)
            marks.Add(Ring(world, e.Transform, "Chain" + i, AimPreview.ChainRadius, AimPreview.BandWidth * 0.7f, AimPreview.OutlineWidth * 0.7f, 18));
        e.AddComponent<AimPreview>(p =>
        {
            p._target = target;
            p._nothing = nothing;
            p._chainMarks = marks;
        });
        e.SetActive(false);
        return e;
    }

    /// <summary>A hidden whole ring: a white band over a wider dark one.</summary>
    private static Entity Ring(World world, Transform parent, string name, float radius, float band, float outline, int order)
    {
        var ring = world.CreateEntity(name, parent);
        ring.AddComponent<Arc>(a => { a.Radius = radius; a.Width = outline; a.Color = AimPreview.Outline; a.SortingOrder = order; });
        ring.AddComponent<Arc>(a => { a.Radius = radius; a.Width = band; a.Color = AimPreview.Band; a.SortingOrder = order + 1; });
        ring.SetActive(false);
        return ring;
    }
}
