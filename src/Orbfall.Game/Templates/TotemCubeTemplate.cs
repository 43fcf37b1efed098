using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Templates;

/// <summary>The totem's cube, and the copy of it that flies out of the factory under physics.</summary>
public static class TotemCubeTemplate
{
    /// <summary>Edge of a cube: a hair under the totem's spacing of 0.4, so the joints show.</summary>
    public const float Edge = 0.37f;

    public static Entity Create(World world)
    {
        var e = world.CreateEntity("TowerCube");
        e.Transform.LocalScale = new Vector3(Edge);
        e.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = BuildMaterials.TotemPalette[0]; });
        return e;
    }

    /// <summary>The flying cube: dynamic, so the factory's push sends it tumbling onto the ground.</summary>
    public static Entity CreateFlying(World world)
    {
        var e = Create(world);
        e.Name = "FlyingCube";
        e.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        e.AddComponent<Rigidbody>(b => { b.BodyType = RigidbodyType.Dynamic; b.UseGravity = true; b.Mass = 1f; });
        return e;
    }
}
