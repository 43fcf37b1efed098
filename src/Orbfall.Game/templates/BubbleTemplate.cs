using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Tower;

namespace Orbfall.Game.Templates;

/// <summary>
/// One tower bubble: the <see cref="Bubble"/> and its sphere collider of radius
/// <see cref="BubbleGraph.ColliderRadius"/> on the bubble entity, and the drawn sphere, one
/// unit wide, on the child "Visual", so the intro drop can move the picture while the
/// collider stays where the bubble rests. No rigid body until the bubble falls; it then gets
/// one of mass <see cref="FallingMass"/>.
/// </summary>
public static class BubbleTemplate
{
    /// <summary>Mass of a falling bubble: the fall's push of 100 for one 0.02 s step sends it off at 2 units per second.</summary>
    public const float FallingMass = 1f;

    public static Entity Create(World world)
    {
        var e = world.CreateEntity("bubble");
        e.Layer = Layers.Default;
        e.AddComponent<SphereCollider>(c => c.Radius = BubbleGraph.ColliderRadius);
        e.AddComponent<Bubble>();
        var visual = world.CreateEntity("Visual", e.Transform);
        visual.AddComponent<MeshRenderer>(r => r.Shape = MeshShape.Sphere);
        return e;
    }
}
