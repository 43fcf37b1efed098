using System.Numerics;

namespace Orbfall.Engine.Physics;

/// <summary>A box collider aligned with its entity's axes; the size follows the entity's scale per axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units (each raised to a small minimum).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkGeometryDirty(); }
    }

    internal override void WriteGeometry(ColliderShape shape, Vector3 scale)
    {
        var h = Vector3.Abs(_size * scale) * 0.5f;
        shape.IsBox = true;
        shape.HalfExtents = Vector3.Max(h, new Vector3(PhysicsWorld.MinimumExtent));
    }
}
