using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Build;

namespace Orbfall.Game.Templates;

/// <summary>
/// The debris pile's stages and the layer the pile generator stacks. A stage is a heap of
/// shard-coloured pieces in a low cone; each stage is wider and higher than the one before. The
/// pieces are laid out from a fixed pattern, so the pile looks the same at every visit.
/// </summary>
public static class DebrisPileTemplate
{
    /// <summary>Stages of the pile, the empty one included.</summary>
    public const int StageCount = 5;

    /// <summary>Stage <paramref name="stage"/> (0 = empty: a few loose pieces on the ground) under <paramref name="parent"/>.</summary>
    public static Entity Stage(World world, Transform parent, int stage)
    {
        var e = world.CreateEntity("PileStage" + stage, parent);
        var radius = 0.5f + 0.32f * stage;
        var height = stage == 0 ? 0f : 0.35f + 0.38f * stage;
        var pieces = stage == 0 ? 5 : 14 + 22 * stage;
        const float golden = 2.39996f;
        for (var i = 0; i < pieces; i++)
        {
            // Spread over the disc by the golden angle; each piece sits on the cone's surface.
            var r = radius * MathF.Sqrt((i + 0.5f) / pieces);
            var a = i * golden;
            var y = height * (1f - r / radius) + 0.08f;
            var size = 0.2f + 0.1f * Hash(i, stage);
            var piece = world.CreateEntity("Debris", e.Transform);
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            piece.Transform.LocalScale = new Vector3(size);
            piece.Transform.LocalRotation = Orientation.Euler(360f * Hash(i, 11), 360f * Hash(i, 23), 360f * Hash(i, 37));
            var material = BuildMaterials.Shards[(int)(Hash(i, stage + 5) * BuildMaterials.Shards.Length) % BuildMaterials.Shards.Length];
            piece.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cube; m.Material = material; });
        }
        return e;
    }

    /// <summary>
    /// A layer for the pile generator: eight pieces in a ring, each a small physics body that
    /// settles on what lies below and is frozen two seconds later.
    /// </summary>
    public static Entity Layer(World world)
    {
        var e = world.CreateEntity("DebrisLayer");
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var piece = world.CreateEntity("Debris", e.Transform);
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.35f, 0.15f, MathF.Sin(a) * 0.35f);
            piece.Transform.LocalScale = new Vector3(0.22f);
            piece.Transform.LocalRotation = Orientation.Euler(0f, i * 45f, 0f);
            piece.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cube; m.Material = BuildMaterials.Shards[i % BuildMaterials.Shards.Length]; });
            piece.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
            piece.AddComponent<Rigidbody>(b => { b.BodyType = RigidbodyType.Dynamic; b.UseGravity = true; b.Mass = 0.2f; });
            piece.AddComponent<LockRigidbodyAfterDelay>(l => l._delay = 2f);
        }
        return e;
    }

    /// <summary>A fixed pseudo-random number in 0..1 for a piece and a salt.</summary>
    private static float Hash(int i, int salt)
    {
        var h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
