using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Templates;

/// <summary>The dotted aiming arc: 16 light grey dots with dark rims, hidden until the player aims.</summary>
public static class TrajectoryPathTemplate
{
    /// <summary>Number of dots on the arc.</summary>
    public const int Points = 16;

    /// <summary>Scale of each dot: a marker radius of 1 draws a dot 0.4 units wide, readable from the fitted camera.</summary>
    public const float DotScale = 0.2f;

    public static Entity Create(World world)
    {
        var e = world.CreateEntity("TrajectoryPath");
        var spheres = new List<SphereMarker>(Points);
        var outlines = new List<Arc>(Points);
        for (var i = 0; i < Points; i++)
        {
            var dot = world.CreateEntity("Point" + i, e.Transform);
            dot.Transform.LocalScale = new System.Numerics.Vector3(DotScale);
            spheres.Add(dot.AddComponent<SphereMarker>(m => m.SortingOrder = 10));
            // A dark rim round each dot, so the pale arc reads on a pale sky or snow as well.
            outlines.Add(dot.AddComponent<Arc>(a => { a.Radius = 1f; a.Width = TrajectoryPath.OutlineWidth; a.SortingOrder = 9; }));
        }
        e.AddComponent<TrajectoryPath>(p =>
        {
            p._grey = new Color(0.92f, 0.92f, 0.95f);
            p._spheres = spheres;
            p._outlines = outlines;
        });
        e.SetActive(false);
        return e;
    }
}
