using System.Numerics;

namespace Orbfall.Engine.Physics;

/// <summary>A sphere collider; the radius grows with the largest axis of the entity's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units, greater than zero (smaller values are raised to a minimum).</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkGeometryDirty(); }
    }

    internal override void WriteGeometry(ColliderShape shape, Vector3 scale)
    {
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        shape.IsBox = false;
        shape.Radius = MathF.Max(_radius * s, PhysicsWorld.MinimumExtent);
    }
}
