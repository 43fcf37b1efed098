using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tweening;

/// <summary>
/// Runs the world's tweens: <see cref="World.Step"/> advances them once per frame, after
/// sequences. A tween begins advancing on the frame after the one that created it, so its value
/// at k frames of dt after creation is its value at time k·dt. Tween bodies are pooled: in the
/// steady state starting, advancing and ending tweens allocates nothing.
/// Transform tweens start from <see cref="TransformTweens"/>; materials, values and anything with
/// a colour start here.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>
    /// Seconds within which a delay or a tween counts as over, so frame lengths that do not add up
    /// exactly (200 frames of 0.005 s) do not cost one frame more than the time asks.
    /// </summary>
    private const double EndTolerance = 1e-6;

    private readonly World _world;
    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();
    // The punch that has begun on each transform, so a new punch can take over its rest value.
    private readonly Dictionary<Transform, TweenState> _positionPunches = new();
    private readonly Dictionary<Transform, TweenState> _scalePunches = new();

    internal TweenRunner(World world) => _world = world;

    /// <summary>Tweens still running (killed ones leave at the next advance).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _active.Count; i++)
                if (_active[i].Alive) n++;
            return n;
        }
    }

    // --- Values and colours ---

    /// <summary>Tweens a float read and written through a getter and setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var s = Rent(TweenKind.Float, duration, null);
        s.GetFloat = getter;
        s.SetFloat = setter;
        s.End = new Vector4(end, 0f, 0f, 0f);
        return new Tween(this, s);
    }

    /// <summary>Tweens a vector read and written through a getter and setter.</summary>
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var s = Rent(TweenKind.Vector3, duration, null);
        s.GetVector = getter;
        s.SetVector = setter;
        s.End = new Vector4(end, 0f);
        return new Tween(this, s);
    }

    /// <summary>Tweens anything with a colour (a sprite, a label, a shape) through a getter and setter.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var s = Rent(TweenKind.Color, duration, null);
        s.GetColor = getter;
        s.SetColor = setter;
        s.End = end.ToVector4();
        return new Tween(this, s);
    }

    /// <summary>Fades the alpha of anything with a colour to <paramref name="alpha"/>, keeping its r, g, b.</summary>
    public Tween Fade(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        var s = Rent(TweenKind.Color, duration, null);
        s.GetColor = getter;
        s.SetColor = setter;
        s.AlphaOnly = true;
        s.End = new Vector4(0f, 0f, 0f, alpha);
        return new Tween(this, s);
    }

    /// <summary>
    /// Tweens a material's colour. The material is the tween's target; a shared material outlives
    /// entities, so link the tween to an entity with <see cref="Tween.SetLink"/> where it belongs to one.
    /// </summary>
    public Tween Color(Material material, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var s = Rent(TweenKind.MaterialColor, duration, null);
        s.Material = material;
        s.Target = material;
        s.End = end.ToVector4();
        return new Tween(this, s);
    }

    /// <summary>Fades a material's alpha to <paramref name="alpha"/>, keeping its r, g, b.</summary>
    public Tween Fade(Material material, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var s = Rent(TweenKind.MaterialColor, duration, null);
        s.Material = material;
        s.Target = material;
        s.AlphaOnly = true;
        s.End = new Vector4(0f, 0f, 0f, alpha);
        return new Tween(this, s);
    }

    // --- Killing ---

    /// <summary>
    /// Stops every tween of <paramref name="target"/>: tweens whose target it is (a transform, a
    /// material, a key given through <see cref="Tween.SetTarget"/>) and, for an entity, every tween
    /// linked to it (all tweens of its transform among them). With <paramref name="complete"/>
    /// each one first jumps to its end and calls its completion. Returns how many were stopped
    /// (0 for a null target).
    /// </summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target == null) return 0; // "stop the ball's tweens" when there is no ball
        var killed = 0;
        // Tweens that completion callbacks start are not part of this kill.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.Alive || !Matches(s, target)) continue;
            KillOne(s, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Stops every tween of the world, optionally completing each.</summary>
    public void KillAll(bool complete = false)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
            if (_active[i].Alive) KillOne(_active[i], complete);
    }

    /// <summary>True while some tween of <paramref name="target"/> (matched as in <see cref="Kill"/>) runs.</summary>
    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (var i = 0; i < _active.Count; i++)
            if (_active[i].Alive && Matches(_active[i], target)) return true;
        return false;
    }

    private static bool Matches(TweenState s, object target) =>
        ReferenceEquals(s.Target, target) || ReferenceEquals(s.Link, target);

    internal void KillOne(TweenState s, bool complete)
    {
        if (!s.Alive) return;
        if (complete && !(s.Link?.IsDestroyed ?? false))
        {
            Finish(s);
            return;
        }
        Retire(s);
    }

    // --- Creation ---

    /// <summary>A fresh tween body from the pool, already running; <paramref name="transform"/> also sets its target and link.</summary>
    internal TweenState Rent(TweenKind kind, float duration, Transform? transform)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Reset();
        s.Alive = true;
        s.Kind = kind;
        s.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        s.Ease = kind is TweenKind.PunchPosition or TweenKind.PunchScale ? Ease.Linear : Easing.Default;
        s.CreatedFrame = _world.Time.FrameCount;
        if (transform != null)
        {
            s.Transform = transform;
            s.Target = transform;
            s.Link = transform.Entity;
        }
        _active.Add(s);
        return s;
    }

    internal Tween Handle(TweenState s) => new(this, s);

    /// <summary>
    /// Applies a "from": <paramref name="start"/> with <paramref name="width"/> components (1 float,
    /// 3 vector, 4 colour), or none to swap start and end. A value of the wrong shape is ignored.
    /// </summary>
    internal void ApplyFrom(TweenState s, Vector4? start, int width)
    {
        if (s.Kind is TweenKind.Path or TweenKind.PunchPosition or TweenKind.PunchScale || (start != null && width != Width(s.Kind)))
        {
            _world.Log.Warning($"Tween.{nameof(Tween.From)}: ignored for a {s.Kind} tween.");
            return;
        }
        if (s.Started)
        {
            _world.Log.Warning($"Tween.{nameof(Tween.From)}: ignored, the tween has already begun.");
            return;
        }
        if (start is { } given)
        {
            s.Start = given;
            if (s.AlphaOnly) s.End = new Vector4(s.Start.X, s.Start.Y, s.Start.Z, s.End.W);
            s.Started = true;
        }
        else
        {
            Guard(s, static (r, x) =>
            {
                var end = x.End;
                x.End = r.Read(x);
                x.Start = x.AlphaOnly ? new Vector4(x.End.X, x.End.Y, x.End.Z, end.W) : end;
                x.Started = true;
            });
        }
        if (s.Alive) Guard(s, static (r, x) => r.Write(x, x.Start));
    }

    // --- The frame ---

    /// <summary>Moves every tween by <paramref name="dt"/>; those that run while paused by <paramref name="pausedDt"/> instead.</summary>
    internal void Advance(float dt, float pausedDt)
    {
        var frame = _world.Time.FrameCount;
        // Tweens started during this advance (by completion callbacks) wait for the next frame.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.Alive) continue;
            if (s.Link is { IsDestroyed: true })
            {
                Retire(s);
                continue;
            }
            if (s.CreatedFrame == frame) continue;
            s.Elapsed += s.RunsWhilePaused ? pausedDt : dt;
            var local = s.Elapsed - s.Delay;
            if (local < -EndTolerance) continue;
            if (local >= s.Duration - EndTolerance)
            {
                Finish(s);
                continue;
            }
            Guard(s, static (r, x) =>
            {
                if (!x.Started) r.Begin(x);
                r.Sample(x, Easing.Evaluate(x.Ease, (float)((x.Elapsed - x.Delay) / x.Duration)), false);
            });
        }
        Compact();
    }

    /// <summary>Moves retired bodies from the running list back to the pool, in place.</summary>
    private void Compact()
    {
        var keep = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Alive)
            {
                _active[keep++] = s;
                continue;
            }
            s.Reset();
            _pool.Push(s);
        }
        if (keep < _active.Count) _active.RemoveRange(keep, _active.Count - keep);
    }

    /// <summary>Jumps to the end value, retires the tween, then calls its completion (which may start new tweens).</summary>
    private void Finish(TweenState s)
    {
        Guard(s, static (r, x) =>
        {
            if (!x.Started) r.Begin(x);
            r.Sample(x, 1f, true);
        });
        if (!s.Alive) return; // the end value itself failed
        var done = s.Completed;
        Retire(s);
        if (done == null) return;
        try
        {
            done();
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Tween completion failed: {ex}");
        }
    }

    /// <summary>Ends the tween; its handle goes inert at once, its body returns to the pool at the next compaction.</summary>
    private void Retire(TweenState s)
    {
        s.Alive = false;
        s.Generation++;
        if (s.Started && s.Kind is TweenKind.PunchPosition or TweenKind.PunchScale)
        {
            var swinging = PunchesOf(s.Kind);
            if (swinging.TryGetValue(s.Transform!, out var current) && current == s) swinging.Remove(s.Transform!);
        }
    }

    /// <summary>Runs a step of the tween; a failing getter, setter or target stops that tween alone, with a log line.</summary>
    private void Guard(TweenState s, Action<TweenRunner, TweenState> step)
    {
        try
        {
            step(this, s);
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Tween of {s.Kind} on {s.Target?.ToString() ?? "a value"} failed and stopped: {ex.Message}");
            Retire(s);
        }
    }

    // --- Reading and writing values ---

    /// <summary>Reads the start value once the delay is over (paths and punches record their rest here).</summary>
    private void Begin(TweenState s)
    {
        s.Started = true;
        switch (s.Kind)
        {
            case TweenKind.Path:
                s.Points[0] = s.Transform!.Position;
                s.Distances.Clear();
                var total = 0f;
                s.Distances.Add(0f);
                for (var i = 1; i < s.Points.Count; i++)
                {
                    total += Vector3.Distance(s.Points[i - 1], s.Points[i]);
                    s.Distances.Add(total);
                }
                break;
            case TweenKind.PunchPosition or TweenKind.PunchScale:
                s.Start = Read(s);
                TakeOverPunch(s);
                break;
            default:
                s.Start = Read(s);
                if (s.AlphaOnly) s.End = new Vector4(s.Start.X, s.Start.Y, s.Start.Z, s.End.W);
                break;
        }
    }

    /// <summary>
    /// A punch that begins while another punch of the same kind swings the same transform takes
    /// over that punch's rest value and stops it (without its completion): otherwise the new one
    /// would rest mid-swing and leave the transform off its place for good.
    /// </summary>
    private void TakeOverPunch(TweenState s)
    {
        var swinging = PunchesOf(s.Kind);
        if (swinging.TryGetValue(s.Transform!, out var other) && other != s && other.Alive)
        {
            s.Start = other.Start;
            Retire(other);
        }
        swinging[s.Transform!] = s;
    }

    private Dictionary<Transform, TweenState> PunchesOf(TweenKind kind) =>
        kind == TweenKind.PunchPosition ? _positionPunches : _scalePunches;

    private Vector4 Read(TweenState s) => s.Kind switch
    {
        TweenKind.Position => new Vector4(s.Transform!.Position, 0f),
        TweenKind.LocalPosition or TweenKind.PunchPosition => new Vector4(s.Transform!.LocalPosition, 0f),
        TweenKind.PositionAxis => new Vector4(Component(s.Transform!.Position, s.Axis), 0f, 0f, 0f),
        TweenKind.LocalPositionAxis => new Vector4(Component(s.Transform!.LocalPosition, s.Axis), 0f, 0f, 0f),
        TweenKind.LocalScale or TweenKind.PunchScale => new Vector4(s.Transform!.LocalScale, 0f),
        TweenKind.Rotation => ToVector(s.Transform!.Rotation),
        TweenKind.LocalRotation => ToVector(s.Transform!.LocalRotation),
        TweenKind.MaterialColor => s.Material!.Color.ToVector4(),
        TweenKind.Float => new Vector4(s.GetFloat!(), 0f, 0f, 0f),
        TweenKind.Vector3 => new Vector4(s.GetVector!(), 0f),
        TweenKind.Color => s.GetColor!().ToVector4(),
        _ => Vector4.Zero,
    };

    /// <summary>
    /// Writes the value at eased progress <paramref name="p"/> (0..1, beyond for overshooting
    /// eases); <paramref name="end"/> writes the exact end value, so a finished tween rests on it.
    /// </summary>
    private void Sample(TweenState s, float p, bool end)
    {
        switch (s.Kind)
        {
            case TweenKind.Rotation or TweenKind.LocalRotation:
                var q = end ? ToQuaternion(s.End) : Quaternion.Slerp(ToQuaternion(s.Start), ToQuaternion(s.End), p);
                if (s.Kind == TweenKind.Rotation) s.Transform!.Rotation = q;
                else s.Transform!.LocalRotation = q;
                return;
            case TweenKind.Path:
                s.Transform!.Position = PointAlong(s, end ? 1f : p);
                return;
            case TweenKind.PunchPosition:
                s.Transform!.LocalPosition = new Vector3(s.Start.X, s.Start.Y, s.Start.Z) + PunchOffset(s, end ? 1f : p);
                return;
            case TweenKind.PunchScale:
                s.Transform!.LocalScale = new Vector3(s.Start.X, s.Start.Y, s.Start.Z) + PunchOffset(s, end ? 1f : p);
                return;
            default:
                Write(s, end ? s.End : s.Start + (s.End - s.Start) * p);
                return;
        }
    }

    private void Write(TweenState s, Vector4 v)
    {
        var xyz = new Vector3(v.X, v.Y, v.Z);
        switch (s.Kind)
        {
            case TweenKind.Position: s.Transform!.Position = xyz; break;
            case TweenKind.LocalPosition: s.Transform!.LocalPosition = xyz; break;
            case TweenKind.PositionAxis: s.Transform!.Position = WithComponent(s.Transform.Position, s.Axis, v.X); break;
            case TweenKind.LocalPositionAxis: s.Transform!.LocalPosition = WithComponent(s.Transform.LocalPosition, s.Axis, v.X); break;
            case TweenKind.LocalScale: s.Transform!.LocalScale = xyz; break;
            case TweenKind.Rotation: s.Transform!.Rotation = ToQuaternion(v); break;
            case TweenKind.LocalRotation: s.Transform!.LocalRotation = ToQuaternion(v); break;
            case TweenKind.MaterialColor: s.Material!.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.Float: s.SetFloat!(v.X); break;
            case TweenKind.Vector3: s.SetVector!(xyz); break;
            case TweenKind.Color: s.SetColor!(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    /// <summary>The point at fraction <paramref name="p"/> of the polyline's length: constant speed whatever the segment lengths.</summary>
    private static Vector3 PointAlong(TweenState s, float p)
    {
        var points = s.Points;
        var distances = s.Distances;
        var last = points.Count - 1;
        var total = distances[last];
        if (p >= 1f || total <= 0f) return points[last];
        if (p <= 0f) return points[0];
        var d = p * total;
        // Binary search for the segment whose end lies past d.
        int lo = 1, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (distances[mid] < d) lo = mid + 1;
            else hi = mid;
        }
        var length = distances[lo] - distances[lo - 1];
        var f = length > 0f ? (d - distances[lo - 1]) / length : 1f;
        return Vector3.Lerp(points[lo - 1], points[lo], f);
    }

    /// <summary>
    /// A punch swings <c>Vibrato</c> times around the rest value: out along the punch vector, back
    /// through rest to the other side (scaled by the elasticity), with an amplitude that shrinks
    /// linearly to zero, so it ends exactly at rest.
    /// </summary>
    private static Vector3 PunchOffset(TweenState s, float p)
    {
        if (p <= 0f || p >= 1f) return Vector3.Zero;
        var wave = MathF.Sin(2f * MathF.PI * s.Vibrato * p);
        if (wave < 0f) wave *= s.Elasticity;
        return new Vector3(s.End.X, s.End.Y, s.End.Z) * ((1f - p) * wave);
    }

    private static int Width(TweenKind kind) => kind switch
    {
        TweenKind.PositionAxis or TweenKind.LocalPositionAxis or TweenKind.Float => 1,
        TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale or TweenKind.Vector3 => 3,
        TweenKind.MaterialColor or TweenKind.Color => 4,
        _ => 0, // rotations take no explicit start
    };

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 WithComponent(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
