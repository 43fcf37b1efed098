using System.Numerics;
using Orbfall.Engine.Tweening;

namespace Orbfall.Engine.Animation;

/// <summary>
/// An appearance: the scale grows from nothing to the rest scale, overshooting a little with the
/// default out-back curve. <see cref="Axes"/> picks the axes that grow (1) and those that stay at
/// rest (0): a plate that unfolds in x and y keeps its depth.
/// </summary>
public sealed class PopInClip(string name = "PopIn", float duration = 0.35f, Ease ease = Ease.OutBack, Vector3? axes = null) : AnimationClip(name, duration)
{
    public Ease Ease { get; } = ease;

    /// <summary>1 on the axes that grow from zero, 0 on those that keep the rest scale.</summary>
    public Vector3 Axes { get; } = axes ?? Vector3.One;

    protected internal override void Apply(Animator animator, float t) =>
        animator.Transform.LocalScale = ScaleAt(animator.RestScale, Axes, Easing.Evaluate(Ease, t));

    /// <summary>The rest scale with the chosen axes at fraction <paramref name="f"/> of it.</summary>
    internal static Vector3 ScaleAt(Vector3 rest, Vector3 axes, float f) => rest * (Vector3.One - axes + axes * f);
}
