using Orbfall.Engine.Animation;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// The miss flash: the container pops in, holds, then its label and the screen tint fade out.
/// Colours are written through the label and shape given, from their authored colours.
/// </summary>
public sealed class MissFlashClip(TextLabel? label, VectorShape? tint, float duration = 0.9f) : AnimationClip("MissFlash", duration)
{
    private readonly Color _labelColor = label?.Color ?? Color.White;
    private readonly Color _tintColor = tint?.Color ?? Color.Clear;

    protected override void Apply(Animator animator, float t)
    {
        // Pop: overshoot to 1.25 in the first fifth, settle to 1, then shrink a little while fading.
        float scale = t < 0.2f ? 0.6f + 0.65f * (t / 0.2f) : t < 0.35f ? 1.25f - 0.25f * ((t - 0.2f) / 0.15f) : 1f - 0.1f * ((t - 0.35f) / 0.65f);
        animator.Transform.LocalScale = animator.RestScale * scale;
        var fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        if (label != null) label.Color = _labelColor.WithAlpha(_labelColor.A * fade);
        if (tint != null) tint.Color = _tintColor.WithAlpha(_tintColor.A * (t < 0.15f ? t / 0.15f : fade));
        if (t >= 1f) animator.Transform.LocalScale = animator.RestScale;
    }
}
