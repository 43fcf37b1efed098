using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Templates;

/// <summary>
/// The debris of an exploded bubble: <see cref="FragmentCount"/> small cubes that burst out from
/// the bubble's centre, drop a little, and shrink away after a second, all drawn by one entity.
/// The bubble gives the cluster its material.
/// </summary>
public static class DebrisTemplate
{
    /// <summary>Fragments per cluster before about 30 % are thinned out.</summary>
    public const int FragmentCount = 6;

    /// <summary>Edge of one fragment cube, in world units.</summary>
    public const float FragmentSize = 0.24f;

    public static Entity Create(World world)
    {
        var e = world.CreateEntity("BallDebris");
        e.Layer = Layers.Debris;
        e.AddComponent<MeshInstances>(r => r.Shape = MeshShape.Cube);
        e.AddComponent<BallDebris>(d =>
        {
            d._fragmentCount = FragmentCount;
            d._fragmentSize = FragmentSize;
            // Made with the cluster, so a cluster built ahead in its pool wakes without allocating.
            for (var i = 0; i < FragmentCount; i++) d._rends.Add(new DebrisFragment());
        });
        return e;
    }
}
