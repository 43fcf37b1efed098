using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Presentation;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Build;

/// <summary>A purchase button of the build scene: shows its price, white when affordable and red when not, and only presses when affordable.</summary>
public sealed class UpgradeButton : Component
{
    public static readonly Color AffordableColor = new(1f, 1f, 1f, 1f);
    public static readonly Color UnaffordableColor = new(1f, 0f, 0f, 1f);

    private UIButton? _uiButton;
    /// <summary>Text id of the label a full button shows instead of its price.</summary>
    public const string FullTextId = "build_cart_full";

    /// <summary>The coin beside the price (optional): hidden while the button is full.</summary>
    internal Entity? _priceIcon;

    /// <summary>Where the full button's label sits (x, button units) and its size: in the middle, under the name.</summary>
    internal float _fullTextX = 0.35f;
    internal float _fullTextSize = 0.5f;

    private int _price;
    private bool _canAfford;
    private bool _isFull;
    private bool _priceLook;
    private float _priceX;
    private float _priceSize;
    private TextAlignment _priceAlignment;

    /// <summary>The button of the same entity, looked up on first use.</summary>
    public UIButton? UIButton => _uiButton ??= GetComponent<UIButton>();

    public int Price
    {
        get => _price;
        set
        {
            _price = value;
            UpdateState();
        }
    }

    public bool CanAfford
    {
        get => _canAfford;
        set
        {
            _canAfford = value;
            UpdateState();
        }
    }

    /// <summary>Nothing more can be bought here (the rail holds no more carts): the button says so instead of its price and does not press.</summary>
    public bool IsFull
    {
        get => _isFull;
        set
        {
            _isFull = value;
            UpdateState();
        }
    }

    protected override void Start()
    {
        UpdateState();
        LocalizationManager.Instance?.OnLanguageUpdate.AddListener(UpdateState, this);
    }

    public void UpdateState()
    {
        var button = UIButton;
        if (button == null) return;
        button.TextValue = _isFull
            ? LocalizationManager.Instance?.GetTextForId(FullTextId, false) is { Length: > 0 } full ? full : "Full"
            : _price.ToString(CultureInfo.InvariantCulture);
        if (button.buttonTexts.Count > 0)
        {
            var text = button.buttonTexts[0];
            text.Color = _canAfford || _isFull ? AffordableColor : UnaffordableColor;
            ShowFullLook(text);
        }
        _priceIcon?.SetActive(!_isFull);
        button.CanClick = _canAfford && !_isFull;
    }

    /// <summary>A full button's words take the price's place, centred under the name; the price comes back as it was.</summary>
    private void ShowFullLook(TextLabel text)
    {
        if (!_priceLook)
        {
            _priceLook = true;
            _priceX = text.Transform.LocalPosition.X;
            _priceSize = text.FontSize;
            _priceAlignment = text.Alignment;
        }
        var p = text.Transform.LocalPosition;
        p.X = _isFull ? _fullTextX : _priceX;
        text.Transform.LocalPosition = p;
        text.FontSize = _isFull ? _fullTextSize : _priceSize;
        text.Alignment = _isFull ? TextAlignment.Center : _priceAlignment;
    }
}
