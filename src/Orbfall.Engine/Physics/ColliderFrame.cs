using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Orbfall.Engine.Physics;

/// <summary>
/// The colliders kept in one <see cref="PhysicsFrame"/>, in the frame's own coordinates, which
/// the frame's motion never touches: a tree of their bounds for rays and sweeps, a grid of their
/// centres for overlaps (thousands of neighbour searches when a tower is built; the grid answers
/// one in a fraction of the tree's time), and the few that have a body in the solver right now
/// because something moving is near them.
/// </summary>
internal sealed class ColliderFrame(PhysicsFrame owner)
{
    /// <summary>How much wider than its sphere a member's bounds are, so a sphere cast of up to this radius finds it by its centre's ray.</summary>
    public const float CastMargin = 0.5f;

    /// <summary>Edge of a grid cell in frame units.</summary>
    private const float CellSize = 1.5f;

    private readonly Dictionary<long, List<FrameProxy>> _cells = new();
    private float _largestRadius;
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
        Take(proxy);
        proxy.Centre = centre;
        proxy.Radius = radius;
        var r = new Vector3(radius + CastMargin);
        proxy.WorldBoundingBox = new JBoundingBox(centre - r, centre + r);
        Tree.AddProxy(proxy, false);
        proxy.InTree = true;
        _largestRadius = MathF.Max(_largestRadius, radius);
        proxy.Cell = Key(Cell(centre.X), Cell(centre.Y), Cell(centre.Z));
        if (!_cells.TryGetValue(proxy.Cell, out var list)) _cells[proxy.Cell] = list = new List<FrameProxy>(4);
        list.Add(proxy);
    }

    public void Take(FrameProxy proxy)
    {
        if (!proxy.InTree) return;
        Tree.RemoveProxy(proxy);
        proxy.InTree = false;
        _cells[proxy.Cell].Remove(proxy);
    }

    /// <summary>Adds every member whose sphere reaches within <paramref name="reach"/> of <paramref name="centre"/> (frame units).</summary>
    public void Overlap(Vector3 centre, float reach, List<FrameProxy> into)
    {
        var r = reach + _largestRadius;
        int x0 = Cell(centre.X - r), x1 = Cell(centre.X + r);
        int y0 = Cell(centre.Y - r), y1 = Cell(centre.Y + r);
        int z0 = Cell(centre.Z - r), z1 = Cell(centre.Z + r);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    for (var i = 0; i < list.Count; i++)
                    {
                        var p = list[i];
                        var rr = reach + p.Radius;
                        if (Vector3.DistanceSquared(centre, p.Centre) <= rr * rr) into.Add(p);
                    }
                }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
