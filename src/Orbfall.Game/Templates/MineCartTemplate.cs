using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Build;

namespace Orbfall.Game.Templates;

/// <summary>
/// A mine cart: a red tub on four wheels with a dark rim, twenty debris pieces heaped in its bed
/// (its capacity), an arrival burst, a kinematic body and a trigger that meets the factory's intake.
/// The cart's origin rides on the rail's line, at the height of its bed.
/// </summary>
public static class MineCartTemplate
{
    /// <summary>Debris pieces a cart carries.</summary>
    public const int Capacity = 20;

    /// <summary>The layer of the carts' triggers, which meet the factory but never one another.</summary>
    public const string LayerName = "MineCart";

    public static Entity Create(World world)
    {
        var e = world.CreateEntity("MineCart");
        e.Layer = Layers.NameToLayer(LayerName);
        e.AddComponent<Rigidbody>(b => { b.BodyType = RigidbodyType.Kinematic; b.UseGravity = false; b.Mass = 1f; });
        e.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.0f, 0.9f, 1.4f); c.IsTrigger = true; });

        var model = world.CreateEntity("Model", e.Transform);
        Part(world, model, "Tub", MeshShape.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.86f, 0.46f, 1.24f), BuildMaterials.CartBody);
        Part(world, model, "RimFront", MeshShape.Cube, new Vector3(0f, 0.27f, 0.64f), new Vector3(0.94f, 0.08f, 0.08f), BuildMaterials.CartTrim);
        Part(world, model, "RimBack", MeshShape.Cube, new Vector3(0f, 0.27f, -0.64f), new Vector3(0.94f, 0.08f, 0.08f), BuildMaterials.CartTrim);
        Part(world, model, "RimLeft", MeshShape.Cube, new Vector3(-0.45f, 0.27f, 0f), new Vector3(0.08f, 0.08f, 1.34f), BuildMaterials.CartTrim);
        Part(world, model, "RimRight", MeshShape.Cube, new Vector3(0.45f, 0.27f, 0f), new Vector3(0.08f, 0.08f, 1.34f), BuildMaterials.CartTrim);
        Part(world, model, "Band", MeshShape.Cube, new Vector3(0f, -0.02f, 0f), new Vector3(0.9f, 0.07f, 1.28f), BuildMaterials.CartTrim);
        foreach (var (x, z) in new[] { (-0.42f, 0.4f), (0.42f, 0.4f), (-0.42f, -0.4f), (0.42f, -0.4f) })
        {
            var wheel = Part(world, model, "Wheel", MeshShape.Cylinder, new Vector3(x, -0.27f, z), new Vector3(0.34f, 0.05f, 0.34f), BuildMaterials.Wheel);
            wheel.Transform.LocalRotation = Orientation.Euler(0f, 0f, 90f);
        }

        var cart = e.AddComponent<MineCart>();
        for (var i = 0; i < Capacity; i++)
        {
            // Two layers of 2 x 5, the upper one shifted, each piece turned its own way: a heap of rubble.
            var layer = i / 10;
            var k = i % 10;
            var x = (k % 2 == 0 ? -0.19f : 0.19f) + (layer == 1 ? 0.06f : 0f);
            var z = -0.44f + 0.22f * (k / 2) + (layer == 1 ? 0.08f : 0f);
            var piece = Part(world, e, "Debris" + i, MeshShape.Cube, new Vector3(x, 0.26f + 0.15f * layer, z),
                new Vector3(0.2f + 0.02f * (i % 3)), BuildMaterials.Shards[(i * 7 + layer) % BuildMaterials.Shards.Length]);
            piece.Transform.LocalRotation = Orientation.Euler(23f * i, 41f * i, 17f * i);
            piece.SetActive(false);
            cart._debris.Add(piece);
        }

        var burst = world.CreateEntity("ArrivalBurst", e.Transform);
        burst.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        burst.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 40;
            p.StartColor = new Color(1f, 0.92f, 0.55f);
            p.StartSpeed = 5f;
            p.StartLifetime = 0.9f;
            p.StartSize = 0.22f;
            p.Gravity = 6f;
        });
        burst.SetActive(false);
        cart._spawnExplosionEffect = burst;
        return e;
    }

    private static Entity Part(World world, Entity parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var e = world.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = scale;
        e.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
        return e;
    }
}
