using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Templates;

/// <summary>
/// One tower bubble, drawn as a sphere one unit wide. The bubble entity carries the
/// <see cref="Bubble"/> and two sphere colliders: the solid one of radius
/// <see cref="BubbleGraph.ColliderRadius"/> (0.3), which the neighbour search finds and which
/// the bubble falls with, and a trigger of radius <see cref="AimRadius"/> that matches the drawn
/// sphere, so the aim ray from the camera, the ball's flight and the reachability probe meet a
/// bubble wherever it is drawn. The drawn sphere sits on the child "Visual", so the intro drop
/// moves the picture while both colliders stay where the bubble rests. No rigid body until the
/// bubble falls; it then gets one of mass <see cref="FallingMass"/>.
/// </summary>
public static class BubbleTemplate
{
    /// <summary>Mass of a falling bubble: the fall's push of 100 for one 0.02 s step sends it off at 2 units per second.</summary>
    public const float FallingMass = 1f;

    /// <summary>Radius of the trigger that rays and the ball meet: the drawn sphere's.</summary>
    public const float AimRadius = 0.5f;

    public static Entity Create(World world)
    {
        var e = world.CreateEntity("bubble");
        e.Layer = Layers.Default;
        e.AddComponent<SphereCollider>(c => c.Radius = BubbleGraph.ColliderRadius);
        e.AddComponent<SphereCollider>(c => { c.Radius = AimRadius; c.IsTrigger = true; });
        e.AddComponent<Bubble>();
        // The body it falls with, left out of physics until then (made now, not in the frames of a collapse).
        e.AddComponent<Rigidbody>(r => r.Enabled = false);
        var visual = world.CreateEntity("Visual", e.Transform);
        visual.AddComponent<MeshRenderer>(r => r.Shape = MeshShape.Sphere);
        return e;
    }
}
