using System.Numerics;

namespace Orbfall.Engine.Animation;

/// <summary>
/// A shake of the local position around rest: each axis swings up to <see cref="Strength"/>
/// at its own rate, so the motion does not run along one line, fading out to rest at the end.
/// Deterministic, so a replay shakes the same way.
/// </summary>
public sealed class ShakeClip(string name = "Shake", Vector3? strength = null, float duration = 0.3f, int vibrato = 6) : AnimationClip(name, duration)
{
    /// <summary>Largest offset on each local axis, in the parent's units.</summary>
    public Vector3 Strength { get; } = strength ?? new Vector3(0.1f, 0.1f, 0f);

    /// <summary>Swings over the clip on the x axis; y and z swing a little faster and slower.</summary>
    public int Vibrato { get; } = Math.Max(1, vibrato);

    protected internal override void Apply(Animator animator, float t)
    {
        var phase = 2f * MathF.PI * Vibrato * t;
        var wave = new Vector3(MathF.Sin(phase), MathF.Sin(phase * 1.37f), MathF.Sin(phase * 0.71f));
        animator.Transform.LocalPosition = animator.RestPosition + Strength * wave * (1f - t);
    }
}
