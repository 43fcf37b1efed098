using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Orbfall.Engine.Physics;

/// <summary>
/// The Jitter2 shape behind one <see cref="Collider"/>: a sphere or a box, already scaled, placed
/// at <see cref="Offset"/> and turned by <see cref="LocalRotation"/> in its body's frame. It knows
/// its owner, so broad-phase pairs and query results map back to colliders without a lookup.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public ColliderShape(Collider owner) => Owner = owner;

    public Collider Owner { get; }

    public bool IsBox;

    /// <summary>World-scaled sphere radius.</summary>
    public float Radius = 0.5f;

    /// <summary>World-scaled half extents of a box.</summary>
    public Vector3 HalfExtents = new(0.5f);

    /// <summary>Centre of the shape in its body's frame.</summary>
    public Vector3 Offset;

    /// <summary>Rotation of the shape in its body's frame (identity for a collider on the body's own entity).</summary>
    public Quaternion LocalRotation = Quaternion.Identity;

    public bool HasRotation;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = (Vector3)direction;
        if (HasRotation) d = Vector3.Transform(d, Quaternion.Conjugate(LocalRotation));
        Vector3 p;
        if (IsBox)
        {
            p = new Vector3(
                d.X >= 0f ? HalfExtents.X : -HalfExtents.X,
                d.Y >= 0f ? HalfExtents.Y : -HalfExtents.Y,
                d.Z >= 0f ? HalfExtents.Z : -HalfExtents.Z);
        }
        else
        {
            var len = d.Length();
            p = len > 1e-12f ? d * (Radius / len) : new Vector3(Radius, 0f, 0f);
        }
        if (HasRotation) p = Vector3.Transform(p, LocalRotation);
        result = p + Offset;
    }

    public override void GetCenter(out JVector point) => point = Offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var q = (Quaternion)orientation;
        var centre = (Vector3)position + Vector3.Transform(Offset, q);
        Vector3 extent;
        if (IsBox)
        {
            var r = Matrix4x4.CreateFromQuaternion(HasRotation ? q * LocalRotation : q);
            var h = HalfExtents;
            // Row i of the rotation maps local axis i; the world extent sums their absolute contributions.
            extent = new Vector3(
                MathF.Abs(r.M11) * h.X + MathF.Abs(r.M21) * h.Y + MathF.Abs(r.M31) * h.Z,
                MathF.Abs(r.M12) * h.X + MathF.Abs(r.M22) * h.Y + MathF.Abs(r.M32) * h.Z,
                MathF.Abs(r.M13) * h.X + MathF.Abs(r.M23) * h.Y + MathF.Abs(r.M33) * h.Z);
        }
        else
        {
            extent = new Vector3(Radius);
        }
        box = new JBoundingBox(centre - extent, centre + extent);
    }

    /// <summary>
    /// Mass, centre of mass and inertia about the body's origin at unit density, in closed form
    /// (a solid sphere or box, moved to <see cref="Offset"/>), so a body that starts to fall
    /// costs no surface tessellation.
    /// </summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        Vector3 diagonal;
        if (IsBox)
        {
            var h = HalfExtents;
            mass = 8f * h.X * h.Y * h.Z;
            diagonal = mass / 3f * new Vector3(h.Y * h.Y + h.Z * h.Z, h.X * h.X + h.Z * h.Z, h.X * h.X + h.Y * h.Y);
        }
        else
        {
            var r = Radius;
            mass = 4f / 3f * MathF.PI * r * r * r;
            diagonal = new Vector3(0.4f * mass * r * r);
        }
        // The tensor about the centre, turned into the body's frame: R·D·Rᵀ.
        var m = Matrix4x4.CreateFromQuaternion(HasRotation ? LocalRotation : Quaternion.Identity);
        float I(int a, int b)
        {
            var sum = 0f;
            for (var k = 0; k < 3; k++) sum += Row(m, k, a) * diagonal[k] * Row(m, k, b);
            return sum;
        }
        // Moved to the body's origin (parallel axes): + m·(|d|²·E − d·dᵀ).
        var d = Offset;
        var dd = d.LengthSquared();
        inertia = new JSymmetricMatrix(
            I(0, 0) + mass * (dd - d.X * d.X), I(0, 1) - mass * d.X * d.Y, I(0, 2) - mass * d.X * d.Z,
            I(1, 1) + mass * (dd - d.Y * d.Y), I(1, 2) - mass * d.Y * d.Z,
            I(2, 2) + mass * (dd - d.Z * d.Z));
        com = d;
    }

    /// <summary>Component <paramref name="column"/> of the image of local axis <paramref name="axis"/> (row-vector convention of System.Numerics).</summary>
    private static float Row(in Matrix4x4 m, int axis, int column) => m[axis, column];

    /// <summary>Centre of the shape in world space, from its body's current pose.</summary>
    public Vector3 WorldCentre
    {
        get
        {
            var body = RigidBody;
            Vector3 position = body.Position;
            return Offset == Vector3.Zero ? position : position + Vector3.Transform(Offset, (Quaternion)body.Orientation);
        }
    }

    /// <summary>Rotation of the shape in world space.</summary>
    public Quaternion WorldRotation
    {
        get
        {
            var q = (Quaternion)RigidBody.Orientation;
            return HasRotation ? q * LocalRotation : q;
        }
    }

    /// <summary>Whether a sphere in world space touches or overlaps this shape.</summary>
    public bool OverlapsSphere(Vector3 centre, float radius)
    {
        var c = WorldCentre;
        if (!IsBox)
        {
            var rr = radius + Radius;
            return Vector3.DistanceSquared(centre, c) <= rr * rr;
        }
        var local = Vector3.Transform(centre - c, Quaternion.Conjugate(WorldRotation));
        var closest = Vector3.Clamp(local, -HalfExtents, HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }
}
