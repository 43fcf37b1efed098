using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving entity. Every frame it records the entity's position when it
/// has moved at least <see cref="MinVertexDistance"/>, and forgets points older than
/// <see cref="Time"/> seconds. The ribbon runs from <see cref="Color"/> and <see cref="Width"/>
/// at the entity to <see cref="EndColor"/> and <see cref="EndWidth"/> at its oldest point.
/// Points live in a fixed ring, so a trail allocates nothing per frame.
/// </summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Most points a trail keeps; older ones are dropped first.</summary>
    public const int Capacity = 64;

    private readonly TrailPoint[] _points = new TrailPoint[Capacity];
    private int _first;
    private int _count;

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>Ribbon width at the entity, world units.</summary>
    public float Width { get; set; } = 0.3f;

    /// <summary>Ribbon width at the oldest point, world units.</summary>
    public float EndWidth { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Colour at the oldest point; the head colour faded to clear unless set.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Distance the entity must move before a new point is recorded, world units.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new points are recorded; the existing ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points on the trail now, oldest first.</summary>
    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"{nameof(GetPoint)}: {index} is not below {_count}.");
        return _points[(_first + index) % Capacity];
    }

    /// <summary>Colour of the ribbon at fraction <paramref name="t"/> of its length, 0 at the oldest point, 1 at the entity.</summary>
    public Color ColorAt(float t) => Color.Lerp(EndColor ?? Color.WithAlpha(0f), Color, t);

    /// <summary>Width of the ribbon at fraction <paramref name="t"/>, 0 at the oldest point, 1 at the entity.</summary>
    public float WidthAt(float t) => EndWidth + (Width - EndWidth) * Math.Clamp(t, 0f, 1f);

    /// <summary>Forgets every point (a ball put back in the hand leaves no streak).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected internal override void OnEnable() => Clear();

    protected internal override void Update()
    {
        var now = World.Time.Time;
        while (_count > 0 && now - _points[_first].Time > Time)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count > 0)
        {
            var last = _points[(_first + _count - 1) % Capacity];
            if (Vector3.DistanceSquared(last.Position, pos) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        _points[(_first + _count) % Capacity] = new TrailPoint(pos, now);
        _count++;
    }
}
