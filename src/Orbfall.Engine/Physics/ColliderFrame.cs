using System.Numerics;

namespace Orbfall.Engine.Physics;

/// <summary>
/// The colliders kept in one <see cref="PhysicsFrame"/>, in the frame's own coordinates, which
/// the frame's motion never touches: a grid of their centres that answers overlaps and walks
/// rays and sweeps cell by cell (a tower's thousands of neighbour searches and its build cost a
/// fraction of a tree's), and the few that have a body in the solver right now because
/// something moving is near them.
/// </summary>
internal sealed class ColliderFrame(PhysicsFrame owner)
{
    /// <summary>Edge of a grid cell in frame units: wider than a bubble, so a cast meets only the cells along it and their neighbours.</summary>
    private const float CellSize = 1.5f;

    private readonly Dictionary<long, List<FrameProxy>> _cells = new();
    private float _largestRadius;
    private Vector3 _boundsMin = new(float.MaxValue);
    private Vector3 _boundsMax = new(float.MinValue);
    private int _stamp;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Quaternion _inverse = Quaternion.Identity;

    public PhysicsFrame Owner { get; } = owner;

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

    /// <summary>Files a member's sphere (centre and radius in frame units), or moves it.</summary>
    public void Place(FrameProxy proxy, Vector3 centre, float radius)
    {
        Take(proxy);
        proxy.Centre = centre;
        proxy.Radius = radius;
        _largestRadius = MathF.Max(_largestRadius, radius);
        // The bounds only grow: a cast clipped to them never misses a member.
        _boundsMin = Vector3.Min(_boundsMin, centre);
        _boundsMax = Vector3.Max(_boundsMax, centre);
        proxy.Cell = Key(Cell(centre.X), Cell(centre.Y), Cell(centre.Z));
        if (!_cells.TryGetValue(proxy.Cell, out var list)) _cells[proxy.Cell] = list = new List<FrameProxy>(4);
        list.Add(proxy);
        proxy.Filed = true;
        Count++;
    }

    /// <summary>Members filed in the grid.</summary>
    public int Count { get; private set; }

    public void Take(FrameProxy proxy)
    {
        if (!proxy.Filed) return;
        _cells[proxy.Cell].Remove(proxy);
        proxy.Filed = false;
        Count--;
    }

    /// <summary>Adds every member whose sphere reaches within <paramref name="reach"/> of <paramref name="centre"/> (frame units).</summary>
    public void Overlap(Vector3 centre, float reach, List<FrameProxy> into)
    {
        var r = reach + _largestRadius;
        // Far from every member (or none left): nothing to look up.
        if (Count == 0 || Vector3.Clamp(centre, _boundsMin, _boundsMax) is var near && Vector3.DistanceSquared(near, centre) > r * r) return;
        // Each member is filed in one cell and each cell is looked at once, so nothing comes twice:
        // members in reach are kept as the cells are walked (a new tower makes thousands of these).
        Visit(Cell(centre.X - r), Cell(centre.X + r), Cell(centre.Y - r), Cell(centre.Y + r), Cell(centre.Z - r), Cell(centre.Z + r), into,
            once: false, centre, reach);
    }

    /// <summary>
    /// Adds, once each, every member whose centre may lie within <paramref name="reach"/> plus its
    /// radius of the segment from <paramref name="origin"/> along the unit <paramref name="direction"/>
    /// over <paramref name="length"/> (frame units): the cells the segment crosses and their
    /// neighbours out to that distance, walked cell by cell.
    /// </summary>
    public void Cast(Vector3 origin, Vector3 direction, float length, float reach, List<FrameProxy> into)
    {
        if (Count == 0) return;
        var r = reach + _largestRadius;
        // Clip the segment to the members' bounds, widened by the reach.
        var t0 = 0f;
        var t1 = length;
        var lo = _boundsMin - new Vector3(r);
        var hi = _boundsMax + new Vector3(r);
        for (var a = 0; a < 3; a++)
        {
            var o = origin[a];
            var d = direction[a];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo[a] || o > hi[a]) return;
                continue;
            }
            var ta = (lo[a] - o) / d;
            var tb = (hi[a] - o) / d;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return;
        }
        _stamp++;
        var n = Math.Max(1, (int)MathF.Ceiling(r / CellSize));
        var start = origin + direction * t0;
        int cx = Cell(start.X), cy = Cell(start.Y), cz = Cell(start.Z);
        Visit(cx - n, cx + n, cy - n, cy + n, cz - n, cz + n, into);
        // The walk: the next cell boundary along each axis, and the distance between boundaries.
        int sx = Math.Sign(direction.X), sy = Math.Sign(direction.Y), sz = Math.Sign(direction.Z);
        var nextX = Boundary(start.X, direction.X, cx, sx, t0);
        var nextY = Boundary(start.Y, direction.Y, cy, sy, t0);
        var nextZ = Boundary(start.Z, direction.Z, cz, sz, t0);
        var stepX = sx != 0 ? CellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        var stepY = sy != 0 ? CellSize / MathF.Abs(direction.Y) : float.PositiveInfinity;
        var stepZ = sz != 0 ? CellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        while (true)
        {
            // Moving one cell along an axis brings in one new slab of neighbours.
            if (nextX <= nextY && nextX <= nextZ)
            {
                if (nextX > t1) return;
                cx += sx;
                nextX += stepX;
                var x = cx + sx * n;
                Visit(x, x, cy - n, cy + n, cz - n, cz + n, into);
            }
            else if (nextY <= nextZ)
            {
                if (nextY > t1) return;
                cy += sy;
                nextY += stepY;
                var y = cy + sy * n;
                Visit(cx - n, cx + n, y, y, cz - n, cz + n, into);
            }
            else
            {
                if (nextZ > t1) return;
                cz += sz;
                nextZ += stepZ;
                var z = cz + sz * n;
                Visit(cx - n, cx + n, cy - n, cy + n, z, z, into);
            }
        }
    }

    /// <summary>The segment's distance at which it leaves cell <paramref name="cell"/> along one axis.</summary>
    private static float Boundary(float at, float direction, int cell, int sign, float t0)
    {
        if (sign == 0) return float.PositiveInfinity;
        var edge = (sign > 0 ? cell + 1 : cell) * CellSize;
        return t0 + (edge - at) / direction;
    }

    /// <summary>
    /// Adds the members filed in the cells x0..x1, y0..y1, z0..z1 whose sphere reaches within
    /// <paramref name="reach"/> of <paramref name="centre"/> (every member when the reach is
    /// infinite). With <paramref name="once"/> a member already added since the last new stamp is
    /// skipped: a walk along a segment looks at some cells twice.
    /// </summary>
    private void Visit(int x0, int x1, int y0, int y1, int z0, int z1, List<FrameProxy> into,
        bool once = true, Vector3 centre = default, float reach = float.PositiveInfinity)
    {
        var all = float.IsPositiveInfinity(reach);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    for (var i = 0; i < list.Count; i++)
                    {
                        var p = list[i];
                        if (!all && Vector3.DistanceSquared(centre, p.Centre) > (reach + p.Radius) * (reach + p.Radius)) continue;
                        if (once)
                        {
                            if (p.Stamp == _stamp) continue;
                            p.Stamp = _stamp;
                        }
                        into.Add(p);
                    }
                }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
