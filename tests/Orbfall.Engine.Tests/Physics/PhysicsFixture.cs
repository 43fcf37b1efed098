/*
 * Builds the entities that the physics tests share and advances their worlds in fixed frames.
 * Sphere, Box and Ground make colliders without a body, and Dynamic adds a Rigidbody to such an
 * entity afterwards.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Physics;

/// <summary>Small builders for physics layouts.</summary>
internal static class PhysicsFixture
{
    public const float Frame = 1f / 60f;

    public static Entity Sphere(World world, Vector3 position, float radius = 0.5f, int layer = Layers.Default, bool trigger = false, Transform? parent = null, string name = "sphere")
    {
        var e = world.CreateEntity(name, parent);
        e.Layer = layer;
        // The position is local, so with a parent it is an offset in the parent's frame. Without
        // one it is the world position.
        e.Transform.LocalPosition = position;
        e.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = trigger;
        });
        return e;
    }

    public static Entity Box(World world, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false, string name = "box")
    {
        var e = world.CreateEntity(name);
        e.Layer = layer;
        e.Transform.Position = position;
        e.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
        return e;
    }

    /// <summary>A 20 x 1 x 20 ground whose top is the plane y = 0.</summary>
    public static Entity Ground(World world, int layer = Layers.Default) =>
        Box(world, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer, name: "ground");

    public static Rigidbody Dynamic(Entity e, float mass = 1f, bool gravity = true) =>
        e.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = mass;
            rb.UseGravity = gravity;
        });

    public static void Run(World world, float seconds)
    {
        // Rounding up runs at least the time asked for: 0.51 s is 30.6 frames and becomes 31. Zero
        // or negative seconds run no frame.
        var frames = (int)MathF.Ceiling(seconds / Frame);
        for (var i = 0; i < frames; i++) world.Step(Frame);
    }
}
