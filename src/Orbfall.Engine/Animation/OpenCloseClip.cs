using System.Numerics;
using Orbfall.Engine.Tweening;

namespace Orbfall.Engine.Animation;

/// <summary>
/// A popup opening (scale from nothing to rest) or closing (rest to nothing) on the axes in
/// <see cref="Axes"/>. Usually bound to a boolean: the opening clip when it turns true, the
/// closing one when it turns false.
/// </summary>
public sealed class OpenCloseClip(string name, bool opening, float duration = 0.25f, Ease ease = Ease.OutQuad, Vector3? axes = null) : AnimationClip(name, duration)
{
    /// <summary>True for the opening clip, false for the closing one.</summary>
    public bool Opening { get; } = opening;

    public Ease Ease { get; } = ease;

    /// <summary>1 on the axes that open and close, 0 on those that keep the rest scale.</summary>
    public Vector3 Axes { get; } = axes ?? Vector3.One;

    protected internal override void Apply(Animator animator, float t)
    {
        var f = Easing.Evaluate(Ease, t);
        animator.Transform.LocalScale = PopInClip.ScaleAt(animator.RestScale, Axes, Opening ? f : 1f - f);
    }
}
