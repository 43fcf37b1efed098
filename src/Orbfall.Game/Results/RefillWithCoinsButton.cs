using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Results;

/// <summary>
/// The fail screen's pay-with-coins refill, pressed through its collider: idle, pressed and an
/// optional unavailable look (the player cannot afford it), the price on every price label. Once
/// clicked it keeps its pressed look and ignores presses until the screen is shown again.
/// </summary>
public sealed class RefillWithCoinsButton : Component
{
    public GameEvent OnClickButton { get; } = new();

    internal Entity? _idle;
    internal Entity? _mouseDown;

    /// <summary>Look when the player cannot afford the refill (optional).</summary>
    internal Entity? _unavailable;

    /// <summary>Every label that shows the price.</summary>
    internal List<TextLabel> _priceTexts = new();

    /// <summary>Width the price may take beside its coin, HUD units; a longer price (it doubles with every refill) is drawn smaller. 0: no limit.</summary>
    internal float _maxPriceWidth;

    private float _priceFontSize;
    private int _price;
    private bool _hasMouseDown;
    private bool _isAvailable = true;
    private bool _isClicked;

    public int Price
    {
        get => _price;
        set { _price = value; UpdateState(); }
    }

    public bool IsAvailable
    {
        get => _isAvailable;
        set { _isAvailable = value; UpdateState(); }
    }

    public bool HasMouseDown
    {
        get => _hasMouseDown;
        set { _hasMouseDown = value; UpdateState(); }
    }

    public bool IsClicked
    {
        get => _isClicked;
        set { _isClicked = value; UpdateState(); }
    }

    protected override void Start() => UpdateState();

    public void UpdateState()
    {
        _idle?.SetActive(_isAvailable && !_hasMouseDown);
        _mouseDown?.SetActive(_isAvailable && _hasMouseDown);
        _unavailable?.SetActive(!_isAvailable);
        var text = _price.ToString(CultureInfo.InvariantCulture);
        foreach (var label in _priceTexts)
        {
            label.Text = text;
            if (_maxPriceWidth <= 0f) continue;
            if (_priceFontSize <= 0f) _priceFontSize = label.FontSize;
            Ui.Utils.FitToWidth(label, _priceFontSize, _maxPriceWidth);
        }
    }

    protected override void OnPointerDown()
    {
        if (!_isAvailable || _isClicked) return;
        HasMouseDown = true;
        Haptics.Of(World).Play(HapticPreset.SoftImpact);
    }

    protected override void OnPointerUp()
    {
        if (!_hasMouseDown || !_isAvailable || _isClicked) return;
        OnClickButton.Invoke();
        IsClicked = true;
    }
}
