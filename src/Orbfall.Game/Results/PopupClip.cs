using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Tweening;

namespace Orbfall.Game.Results;

/// <summary>
/// Opens or closes a popup: opening shows the window and its backdrop, pops the window in and
/// fades the backdrop up to its authored colour; closing does the reverse and hides both at the end.
/// </summary>
public sealed class PopupClip : AnimationClip
{
    private readonly Entity _window;
    private readonly Entity _darken;
    private readonly VectorShape? _darkenShape;
    private readonly Color _darkenColor;
    private readonly bool _opening;

    public PopupClip(Entity window, Entity darken, bool opening, float duration = 0.3f) : base(opening ? "PopupOpen" : "PopupClose", duration)
    {
        _window = window;
        _darken = darken;
        _darkenShape = darken.GetComponent<VectorShape>();
        _darkenColor = _darkenShape?.Color ?? Color.Clear;
        _opening = opening;
    }

    protected override void Apply(Animator animator, float t)
    {
        if (_opening && t <= 0f)
        {
            _window.SetActive(true);
            _darken.SetActive(true);
        }
        var k = _opening ? Easing.Evaluate(Ease.OutBack, t) : 1f - Easing.Evaluate(Ease.InQuad, t);
        _window.Transform.LocalScale = new System.Numerics.Vector3(MathF.Max(0.0001f, k));
        var a = _opening ? t : 1f - t;
        if (_darkenShape != null) _darkenShape.Color = _darkenColor.WithAlpha(_darkenColor.A * Math.Clamp(a, 0f, 1f));
        if (!_opening && t >= 1f)
        {
            _window.SetActive(false);
            _darken.SetActive(false);
            _window.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }
}
