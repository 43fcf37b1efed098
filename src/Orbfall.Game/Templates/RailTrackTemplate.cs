using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Build;

namespace Orbfall.Game.Templates;

/// <summary>
/// The track drawn along a rail: wooden sleepers across it at even steps and two steel rails,
/// each rail a chain of thin bars between points of the loop.
/// </summary>
public static class RailTrackTemplate
{
    /// <summary>Distance between sleepers along the rail, world units.</summary>
    public const float SleeperSpacing = 0.45f;

    /// <summary>Half the distance between the two rails.</summary>
    public const float HalfGauge = 0.36f;

    /// <summary>Bars per rail round the loop.</summary>
    public const int RailBars = 70;

    /// <summary>Creates the track of <paramref name="rail"/> with its top <paramref name="drop"/> units below the rail's line (where the carts ride).</summary>
    public static Entity Create(World world, RailPath rail, float drop)
    {
        var root = world.CreateEntity("Track");
        var down = new Vector3(0f, -drop, 0f);
        var sleepers = Math.Max(8, (int)MathF.Round(rail.Length / SleeperSpacing));
        for (var i = 0; i < sleepers; i++)
        {
            var t = i / (float)sleepers;
            var p = rail.PointAt(t) + down;
            var along = Tangent(rail, t);
            var sleeper = Bar(world, root, "Sleeper", p + new Vector3(0f, -0.04f, 0f), new Vector3(1.05f, 0.07f, 0.17f), BuildMaterials.Sleeper);
            sleeper.Transform.Rotation = Orientation.LookRotation(along, Vector3.UnitY);
        }
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < RailBars; i++)
            {
                var a = Offset(rail, i / (float)RailBars, side) + down;
                var b = Offset(rail, (i + 1) / (float)RailBars, side) + down;
                var length = Vector3.Distance(a, b);
                if (length < 1e-4f) continue;
                var bar = Bar(world, root, "Rail", (a + b) / 2f + new Vector3(0f, 0.02f, 0f), new Vector3(0.06f, 0.06f, length + 0.02f), BuildMaterials.Rail);
                bar.Transform.Rotation = Orientation.LookRotation(Vector3.Normalize(b - a), Vector3.UnitY);
            }
        }
        return root;
    }

    private static Vector3 Tangent(RailPath rail, float t)
    {
        var d = rail.PointAt(t + 0.001f) - rail.PointAt(t - 0.001f);
        d.Y = 0f;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    private static Vector3 Offset(RailPath rail, float t, int side)
    {
        var along = Tangent(rail, t);
        var across = Vector3.Cross(Vector3.UnitY, along);
        return rail.PointAt(t) + across * (side * HalfGauge);
    }

    private static Entity Bar(World world, Entity parent, string name, Vector3 position, Vector3 scale, Material material)
    {
        var e = world.CreateEntity(name, parent.Transform);
        e.Transform.Position = position;
        e.Transform.LocalScale = scale;
        e.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = material; });
        return e;
    }
}
