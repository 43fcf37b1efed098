using Orbfall.Engine.Rendering;
using Orbfall.Engine.Tweening;

namespace Orbfall.Engine.Animation;

/// <summary>
/// A colour fade handed to a callback (a sprite's, a label's or a material's colour), so the
/// engine's animation needs no knowledge of renderers. Leaves the transform alone.
/// </summary>
public sealed class FadeClip(string name, Action<Color> apply, Color from, Color to, float duration = 0.3f, Ease ease = Ease.Linear) : AnimationClip(name, duration)
{
    private readonly Action<Color> _apply = apply ?? throw new ArgumentNullException(nameof(apply));

    public Color From { get; } = from;

    public Color To { get; } = to;

    public Ease Ease { get; } = ease;

    protected internal override void Apply(Animator animator, float t) => _apply(Color.Lerp(From, To, Easing.Evaluate(Ease, t)));
}
