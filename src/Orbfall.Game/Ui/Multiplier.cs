using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// The combo multiplier, "3X"; hidden at 1 or less, popping ("Increment") when it grows. When a
/// combo is lost the old badge does not just vanish: it greys, sinks and fades for
/// <see cref="DropSeconds"/>, so the player sees the combo that went.
/// </summary>
public sealed class Multiplier : Component
{
    public const string IncrementTrigger = "Increment";

    /// <summary>How long a lost combo's badge takes to sink away, seconds.</summary>
    public const float DropSeconds = 0.8f;

    /// <summary>How far the badge sinks while it drops, UI units.</summary>
    public const float DropDistance = 1.4f;

    /// <summary>The colour a lost combo's number turns to as it sinks.</summary>
    public static readonly Color DroppedColor = new(0.62f, 0.64f, 0.72f);

    internal TextLabel? _multiplierText;
    internal TextLabel? _multiplierText_shadow;
    internal Animator? _animator;
    private int _multiplierValue = 1;
    private float _dropLeft;
    private Vector3 _restPosition;
    private Color _textColor;
    private Color _shadowColor;
    private Color _plateColor;
    private RoundedRectangle? _plate;
    private bool _captured;

    /// <summary>A lost combo's badge is still sinking away.</summary>
    public bool IsDropping => _dropLeft > 0f;

    public int MultiplierValue
    {
        get => _multiplierValue;
        set
        {
            if (value == _multiplierValue) return;
            // Only a combo that is lost (back to 1) sinks away; any other change shows at once.
            var lost = value <= 1 && _multiplierValue > 1;
            if (!lost) EndDrop();
            if (value > _multiplierValue) _animator?.SetTrigger(IncrementTrigger);
            _multiplierValue = value;
            if (lost) StartDrop();
            else if (!IsDropping) Refresh();
        }
    }

    protected override void Start() => Refresh();

    private void Capture()
    {
        if (_captured || _multiplierText == null) return;
        _captured = true;
        _restPosition = _multiplierText.Transform.LocalPosition;
        _textColor = _multiplierText.Color;
        _shadowColor = _multiplierText_shadow?.Color ?? Color.Clear;
        _plate = _multiplierText.Entity.GetComponent<LabelBacking>()?.plate;
        _plateColor = _plate?.Color ?? Color.Clear;
    }

    /// <summary>Keeps the old number on screen and starts sinking it; the text stays what it was.</summary>
    private void StartDrop()
    {
        if (_multiplierText == null) return;
        Capture();
        _dropLeft = DropSeconds;
        ApplyDrop(0f);
    }

    private void EndDrop()
    {
        if (!IsDropping) return;
        _dropLeft = 0f;
        ApplyDrop(-1f);
    }

    protected override void Update()
    {
        if (!IsDropping) return;
        _dropLeft -= World.Time.DeltaTime;
        if (_dropLeft > 0f)
        {
            ApplyDrop(1f - _dropLeft / DropSeconds);
            return;
        }
        _dropLeft = 0f;
        ApplyDrop(-1f);
        Refresh();
    }

    /// <summary>The dropping pose at fraction <paramref name="t"/> of the drop; a negative fraction puts the badge back at rest.</summary>
    private void ApplyDrop(float t)
    {
        if (_multiplierText == null) return;
        var rest = t < 0f;
        var fade = rest ? 1f : 1f - t * t;
        var sink = rest ? 0f : DropDistance * t * t;
        _multiplierText.Transform.LocalPosition = _restPosition - new Vector3(0f, sink, 0f);
        _multiplierText.Color = rest ? _textColor : Color.Lerp(_textColor, DroppedColor, MathF.Min(1f, t * 4f)).WithAlpha(_textColor.A * fade);
        if (_multiplierText_shadow != null) _multiplierText_shadow.Color = _shadowColor.WithAlpha(_shadowColor.A * fade);
        if (_plate != null) _plate.Color = _plateColor.WithAlpha(_plateColor.A * fade);
        if (!rest) Utils.SetVisible(_multiplierText, _multiplierText_shadow, true);
    }

    private void Refresh()
    {
        var shown = _multiplierValue > 1;
        Utils.SetVisible(_multiplierText, _multiplierText_shadow, shown);
        if (shown) Utils.SetText(_multiplierText, _multiplierText_shadow, Utils.Decimal(_multiplierValue) + "X");
    }
}
