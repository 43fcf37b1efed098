using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Game.Build;

/// <summary>
/// The closed rail of the build scene: a Catmull-Rom loop through authored control points in the
/// entity's local space. <see cref="PointAt"/> takes a time 0..1 from the loop's start (the first
/// control point) round to its end, which is the start again; the time is measured along the
/// rail's length, so a steady time step is a steady speed.
/// </summary>
public sealed class RailPath : Component
{
    /// <summary>Samples per control point for the length table.</summary>
    private const int SamplesPerSpan = 32;

    private List<Vector3> _controlPoints = new();
    private float[] _lengths = [];
    private Vector3[] _samples = [];

    /// <summary>The loop's control points in local space, in riding order; at least three make a loop.</summary>
    public List<Vector3> ControlPoints
    {
        get => _controlPoints;
        set
        {
            _controlPoints = value ?? new List<Vector3>();
            _samples = [];
        }
    }

    /// <summary>Length of one lap, world units (at the entity's scale 1).</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    /// <summary>The world point at time <paramref name="t"/>; any real number, the loop repeating every 1.</summary>
    public Vector3 PointAt(float t) => Transform.TransformPoint(LocalPointAt(t));

    /// <summary>The local point at time <paramref name="t"/>, measured along the rail's length.</summary>
    public Vector3 LocalPointAt(float t)
    {
        EnsureTable();
        if (_samples.Length == 0) return _controlPoints.Count > 0 ? _controlPoints[0] : Vector3.Zero;
        t -= MathF.Floor(t);
        var total = _lengths[^1];
        if (total <= 0f) return _samples[0];
        var target = t * total;
        // The first sample whose distance reaches the target.
        var hi = Array.BinarySearch(_lengths, target);
        if (hi < 0) hi = ~hi;
        if (hi <= 0) return _samples[0];
        if (hi >= _lengths.Length) return _samples[0];
        var lo = hi - 1;
        var span = _lengths[hi] - _lengths[lo];
        var u = span > 0f ? (target - _lengths[lo]) / span : 0f;
        return Vector3.Lerp(_samples[lo], _samples[hi], u);
    }

    /// <summary>The point of the curve at parameter <paramref name="s"/> in control-point spans (0..count), not evened by length.</summary>
    public Vector3 CurvePoint(float s)
    {
        var n = _controlPoints.Count;
        if (n == 0) return Vector3.Zero;
        if (n < 3) return _controlPoints[0];
        var i = (int)MathF.Floor(s);
        var u = s - i;
        var p0 = _controlPoints[Wrap(i - 1, n)];
        var p1 = _controlPoints[Wrap(i, n)];
        var p2 = _controlPoints[Wrap(i + 1, n)];
        var p3 = _controlPoints[Wrap(i + 2, n)];
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private void EnsureTable()
    {
        if (_samples.Length > 0 || _controlPoints.Count < 3) return;
        var count = _controlPoints.Count * SamplesPerSpan;
        _samples = new Vector3[count + 1];
        _lengths = new float[count + 1];
        for (var k = 0; k <= count; k++)
        {
            _samples[k] = CurvePoint(k / (float)SamplesPerSpan);
            _lengths[k] = k == 0 ? 0f : _lengths[k - 1] + Vector3.Distance(_samples[k - 1], _samples[k]);
        }
    }
}
