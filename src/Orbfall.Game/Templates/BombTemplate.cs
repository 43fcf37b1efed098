using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Templates;

/// <summary>
/// The thrown ball: a lit sphere one unit wide with a sphere collider of radius 0.5, a kinematic
/// rigid body of mass 1 (so the pushes of 500 and 2000 give 10 and 40 units per second), the
/// rainbow trail of a special ball, and its two explosion effects. The ball sits on the layer
/// "Ignore Raycast" so the aiming ray from the camera passes through the ball in hand.
/// </summary>
public static class BombTemplate
{
    /// <summary>Shared by every ALL_COLORS ball.</summary>
    public static readonly Material AllColorsMaterial = new(new Color(1f, 0.97f, 0.9f), "AllColorsBall");

    public static Entity Create(World world)
    {
        var e = world.CreateEntity("Bomb");
        e.Layer = Layers.IgnoreRaycast;
        e.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Material = new Material(Color.Gray, "Bomb"); });
        var collider = e.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        e.AddComponent<Rigidbody>(b => { b.BodyType = RigidbodyType.Kinematic; b.UseGravity = true; b.Mass = 1f; });
        var trail = e.AddComponent<TrailRenderer>(t =>
        {
            t.Time = 0.35f;
            t.Width = 0.6f;
            t.EndWidth = 0.05f;
            t.Color = new Color(1f, 0.35f, 0.8f);
            t.EndColor = new Color(0.2f, 0.8f, 1f, 0f);
            t.Enabled = false;
        });
        e.AddComponent<Bomb>(b =>
        {
            b.impactEffect = ImpactBurstTemplate.Create;
            b.rainbowExplosion = RainbowBurstTemplate.Create;
            b.missPuff = MissPuffTemplate.Create;
            b.bombCollisionRaycastLayer = PhysicsWorld.DefaultRaycastLayers;
            b._allColorsMaterial = AllColorsMaterial;
            b._rainbowTrail = trail;
            b._sphereCollider = collider;
        });
        e.Transform.LocalScale = Vector3.One;
        return e;
    }
}
