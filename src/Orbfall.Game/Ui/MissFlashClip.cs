using Orbfall.Engine.Animation;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// The miss flash: the container pops in, holds, then its labels and shapes fade out. The screen
/// tint fades in quickly first. Colours are written from the authored colours given at creation.
/// </summary>
public sealed class MissFlashClip : AnimationClip
{
    private readonly TextLabel[] _labels;
    private readonly Color[] _labelColors;
    private readonly VectorShape[] _shapes;
    private readonly Color[] _shapeColors;
    private readonly VectorShape? _tint;
    private readonly Color _tintColor;

    public MissFlashClip(TextLabel[] labels, VectorShape[] shapes, VectorShape? tint, float duration = 0.9f) : base("MissFlash", duration)
    {
        _labels = labels;
        _labelColors = Array.ConvertAll(labels, l => l.Color);
        _shapes = shapes;
        _shapeColors = Array.ConvertAll(shapes, s => s.Color);
        _tint = tint;
        _tintColor = tint?.Color ?? Color.Clear;
    }

    protected override void Apply(Animator animator, float t)
    {
        // Pop: overshoot to 1.25 in the first fifth, settle to 1, then shrink a little while fading.
        var scale = t < 0.2f ? 0.6f + 0.65f * (t / 0.2f) : t < 0.35f ? 1.25f - 0.25f * ((t - 0.2f) / 0.15f) : 1f - 0.1f * ((t - 0.35f) / 0.65f);
        animator.Transform.LocalScale = t >= 1f ? animator.RestScale : animator.RestScale * scale;
        var fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        for (var i = 0; i < _labels.Length; i++) _labels[i].Color = _labelColors[i].WithAlpha(_labelColors[i].A * fade);
        for (var i = 0; i < _shapes.Length; i++) _shapes[i].Color = _shapeColors[i].WithAlpha(_shapeColors[i].A * fade);
        if (_tint != null) _tint.Color = _tintColor.WithAlpha(_tintColor.A * (t < 0.15f ? t / 0.15f : fade));
    }
}
