using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Results;

/// <summary>
/// The offer of a full goal bar: a reward drawn once per popup (so once per level scene) from the
/// authored pool, shown by its item display, with a claim button (watch a video) and a decline.
/// It only shows what the win screen tells it and reports the player's choice through events.
/// </summary>
public sealed class RewardPopup : Component
{
    /// <summary>Animation boolean that opens (true) and closes (false) the popup.</summary>
    public const string OpenBool = "Open";

    public GameEvent OnClickClaim { get; } = new();
    public GameEvent OnClickNoThanks { get; } = new();

    internal ItemToCollect? _itemToCollect;
    internal Animator? _animator;
    internal Entity? _window;
    internal Entity? _darken;
    internal ClaimButton? _claimButton;
    internal UIButton? _noThanksButton;

    /// <summary>The pool the reward is drawn from (authored).</summary>
    internal List<ItemReward> _itemRewards = new();

    internal Entity? _claimOptionSection;
    internal Entity? _claimedSection;

    /// <summary>The player pressed claim (set by the win sequence).</summary>
    public bool WantsToClaim;

    private ItemReward? _selectedReward;
    private bool _isOpen;
    private bool _hasClaimed;

    public ItemToCollect? ItemToCollect => _itemToCollect;

    /// <summary>The reward on offer; null while the pool is empty.</summary>
    public ItemReward? SelectedReward => _selectedReward;

    /// <summary>A change sets the animation boolean "Open".</summary>
    public bool IsOpen
    {
        get => _isOpen;
        set
        {
            if (_isOpen == value) return;
            _isOpen = value;
            _animator?.SetBool(OpenBool, value);
        }
    }

    /// <summary>Whether the reward was paid: the claimed section shows instead of the claim option.</summary>
    public bool HasClaimed
    {
        get => _hasClaimed;
        set
        {
            _hasClaimed = value;
            RefreshSections();
        }
    }

    protected override void Start()
    {
        DrawReward();
        if (_animator != null) _animator.Enabled = false;
        _window?.SetActive(false);
        _darken?.SetActive(false);
        if (_animator != null) _animator.Enabled = true;
        _claimButton?.OnClickButton.AddListener(OnClaim, this);
        _noThanksButton?.OnButtonClick.AddListener(OnNoThanks, this);
        RefreshSections();
    }

    protected override void OnEnable() => HideWindow();

    /// <summary>Makes the popup ready to open: the window and the backdrop come in with the open animation.</summary>
    public void OnShow() => HideWindow();

    private void HideWindow()
    {
        _window?.SetActive(false);
        _darken?.SetActive(false);
    }

    private void DrawReward()
    {
        if (_itemRewards.Count == 0)
        {
            World.Log.Warning("RewardPopup: no reward items to offer");
            return;
        }
        var reward = _itemRewards[World.Random.Range(0, _itemRewards.Count)];
        if (reward.QuantityOptions.Count > 0) reward.Quantity = reward.QuantityOptions[World.Random.Range(0, reward.QuantityOptions.Count)];
        _selectedReward = reward;
        if (_itemToCollect != null) _itemToCollect.CurrentReward = reward;
    }

    private void OnClaim() => OnClickClaim.Invoke();

    private void OnNoThanks() => OnClickNoThanks.Invoke();

    private void RefreshSections()
    {
        _claimOptionSection?.SetActive(!_hasClaimed);
        _claimedSection?.SetActive(_hasClaimed);
    }
}
