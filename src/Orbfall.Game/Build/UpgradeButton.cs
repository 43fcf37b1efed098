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

    private int _price;
    private bool _canAfford;
    private bool _isFull;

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
        if (button.buttonTexts.Count > 0) button.buttonTexts[0].Color = _canAfford || _isFull ? AffordableColor : UnaffordableColor;
        button.CanClick = _canAfford && !_isFull;
    }
}
