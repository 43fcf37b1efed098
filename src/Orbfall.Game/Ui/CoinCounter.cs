using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>The wallet's coins: a label pair that bounces when the count grows.</summary>
public class CoinCounter : Component
{
    /// <summary>Trigger fired on the entity's animator when the count grows.</summary>
    public const string BounceTrigger = "bounce";

    internal TextLabel? _valueText;
    internal TextLabel? _valueText_shadow;

    /// <summary>
    /// Width the number may take beside its icon, HUD units; a longer number (five digits and more)
    /// is drawn smaller instead of running under the icon. 0: no limit.
    /// </summary>
    internal float _maxTextWidth;

    private float _fontSize;
    private Animator? _animator;
    private bool _animatorLooked;
    private int _value;

    /// <summary>A greater value fires "bounce"; a smaller or equal one does not.</summary>
    public int Value
    {
        get => _value;
        set
        {
            if (value > _value) Animator?.SetTrigger(BounceTrigger);
            _value = value;
            Refresh();
        }
    }

    private Animator? Animator
    {
        get
        {
            if (!_animatorLooked || _animator is { IsDestroyed: true })
            {
                _animator = GetComponent<Animator>();
                _animatorLooked = true;
            }
            return _animator;
        }
    }

    /// <summary>Fires "bounce" whatever the value (the fail screen's coin count-down calls it).</summary>
    public void PlayBounce() => Animator?.SetTrigger(BounceTrigger);

    protected override void Start() => Refresh();

    private void Refresh()
    {
        Utils.SetText(_valueText, _valueText_shadow, Utils.Decimal(_value));
        if (_maxTextWidth <= 0f || _valueText == null) return;
        if (_fontSize <= 0f) _fontSize = _valueText.FontSize;
        Utils.FitToWidth(_valueText, _fontSize, _maxTextWidth);
        if (_valueText_shadow != null) _valueText_shadow.FontSize = _valueText.FontSize;
    }
}
