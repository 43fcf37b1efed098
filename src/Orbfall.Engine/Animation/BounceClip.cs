namespace Orbfall.Engine.Animation;

/// <summary>A counter's bounce: the scale swells by <see cref="Amount"/> of the rest scale and settles back to rest.</summary>
public sealed class BounceClip(string name = "Bounce", float amount = 0.2f, float duration = 0.25f) : AnimationClip(name, duration)
{
    /// <summary>Peak growth as a fraction of the rest scale (0.2 = 20 % larger at the middle of the clip).</summary>
    public float Amount { get; } = amount;

    protected internal override void Apply(Animator animator, float t) =>
        animator.Transform.LocalScale = t >= 1f ? animator.RestScale : animator.RestScale * (1f + Amount * MathF.Sin(MathF.PI * t));
}
