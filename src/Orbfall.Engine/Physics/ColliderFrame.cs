using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Orbfall.Engine.Physics;

/// <summary>
/// The colliders kept in one <see cref="PhysicsFrame"/>: a tree of their bounds in the frame's
/// own coordinates, which the frame's motion never touches, and the few that have a body in the
/// solver right now because something moving is near them.
/// </summary>
internal sealed class ColliderFrame(PhysicsFrame owner)
{
    /// <summary>How much wider than its sphere a member's bounds are, so a sphere cast of up to this radius finds it by its centre's ray.</summary>
    public const float CastMargin = 0.5f;

    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Quaternion _inverse = Quaternion.Identity;

    public PhysicsFrame Owner { get; } = owner;

    /// <summary>The members' bounds in frame coordinates; never refitted, only changed when a member moves within the frame.</summary>
    public DynamicTree Tree { get; } = new(static (_, _) => false);

    /// <summary>Members that have their own static body in the solver now.</summary>
    public List<Collider> Materialized { get; } = new();

    /// <summary>World units per frame unit (the frame's largest scale axis).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Reads the frame's pose; the conversions below use the pose of the last read.</summary>
    public void ReadPose()
    {
        var t = Owner.Transform;
        _position = t.Position;
        _rotation = t.Rotation;
        _inverse = Quaternion.Conjugate(_rotation);
        var s = t.LossyScale;
        Scale = MathF.Max(MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), MathF.Max(MathF.Abs(s.Z), 1e-6f));
    }

    public Vector3 ToLocal(Vector3 point) => Vector3.Transform(point - _position, _inverse) / Scale;

    public Vector3 DirectionToLocal(Vector3 direction) => Vector3.Transform(direction, _inverse);

    public Vector3 ToWorld(Vector3 point) => _position + Vector3.Transform(point * Scale, _rotation);

    public Vector3 DirectionToWorld(Vector3 direction) => Vector3.Transform(direction, _rotation);

    /// <summary>Puts a member's sphere (centre and radius in frame units) into the tree, or moves it there.</summary>
    public void Place(FrameProxy proxy, Vector3 centre, float radius)
    {
        if (proxy.InTree) Tree.RemoveProxy(proxy);
        proxy.Centre = centre;
        proxy.Radius = radius;
        var r = new Vector3(radius + CastMargin);
        proxy.WorldBoundingBox = new JBoundingBox(centre - r, centre + r);
        Tree.AddProxy(proxy, false);
        proxy.InTree = true;
    }

    public void Take(FrameProxy proxy)
    {
        if (!proxy.InTree) return;
        Tree.RemoveProxy(proxy);
        proxy.InTree = false;
    }
}
