using System.Globalization;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Results;

/// <summary>
/// The fail screen's pay-with-coins refill, pressed through its collider: idle, pressed and an
/// optional unavailable look (the player cannot afford it), the price on every price label. Once
/// clicked it keeps its pressed look and ignores presses until the screen is shown again
/// (a latching <see cref="LookButton"/>).
/// </summary>
public sealed class RefillWithCoinsButton : LookButton
{
    /// <summary>Every label that shows the price.</summary>
    internal List<TextLabel> _priceTexts = new();

    /// <summary>Width the price may take beside its coin, HUD units; a longer price (it doubles with every refill) is drawn smaller. 0: no limit.</summary>
    internal float _maxPriceWidth;

    private float _priceFontSize;
    private int _price;

    protected override bool Latches => true;

    public int Price
    {
        get => _price;
        set { _price = value; UpdateState(); }
    }

    public override void UpdateState()
    {
        base.UpdateState();
        var text = _price.ToString(CultureInfo.InvariantCulture);
        foreach (var label in _priceTexts)
        {
            label.Text = text;
            if (_maxPriceWidth <= 0f) continue;
            if (_priceFontSize <= 0f) _priceFontSize = label.FontSize;
            Ui.Utils.FitToWidth(label, _priceFontSize, _maxPriceWidth);
        }
    }
}
