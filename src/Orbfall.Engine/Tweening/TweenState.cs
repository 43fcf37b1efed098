using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Engine.Tweening;

/// <summary>
/// The pooled body of one tween. Values of every kind are kept as a <see cref="Vector4"/>
/// (a float in x, a vector in xyz, a colour or a quaternion in xyzw), so one class serves all
/// kinds and advancing never boxes. <see cref="Generation"/> changes whenever the body is
/// retired, so a stale <see cref="Tween"/> handle can no longer reach it.
/// </summary>
internal sealed class TweenState
{
    public int Generation;
    public bool Alive;
    public TweenKind Kind;
    public int CreatedFrame;

    public Transform? Transform;
    public Material? Material;
    public object? Target;
    public Entity? Link;

    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector3>? GetVector;
    public Action<Vector3>? SetVector;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;

    public Vector4 Start;
    public Vector4 End;
    /// <summary>Component index 0..2 of a single-axis move.</summary>
    public int Axis;
    /// <summary>A colour fade that changes alpha only: the end colour takes the start's r, g, b.</summary>
    public bool AlphaOnly;
    /// <summary>The start value has been read (or given by a "from").</summary>
    public bool Started;

    public float Delay;
    public float Duration;
    /// <summary>Seconds advanced so far, the delay included (double, so long runs of small frames add up exactly enough).</summary>
    public double Elapsed;
    public Ease Ease;
    public bool RunsWhilePaused;
    public Action? Completed;

    // Punches: the swing vector is End.xyz.
    public int Vibrato;
    public float Elasticity;

    // Paths: Points[0] is the position where the tween starts, filled in when it begins.
    public readonly List<Vector3> Points = new();
    public readonly List<float> Distances = new();

    /// <summary>Clears every reference so a pooled body holds nothing alive.</summary>
    public void Reset()
    {
        Alive = false;
        Transform = null;
        Material = null;
        Target = null;
        Link = null;
        GetFloat = null;
        SetFloat = null;
        GetVector = null;
        SetVector = null;
        GetColor = null;
        SetColor = null;
        Completed = null;
        Start = End = default;
        Axis = 0;
        AlphaOnly = false;
        Started = false;
        Delay = Duration = 0f;
        Elapsed = 0;
        Ease = Easing.Default;
        Vibrato = 0;
        Elasticity = 0f;
        RunsWhilePaused = false;
        Points.Clear();
        Distances.Clear();
    }
}
