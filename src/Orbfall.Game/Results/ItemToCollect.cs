using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Presentation;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Results;

/// <summary>The reward on show inside the popup: its model, title, subtitle and "X50" quantity.</summary>
public sealed class ItemToCollect : Component
{
    internal TextLabel? titleText;
    internal TextLabel? titleText_shadow;
    internal TextLabel? subTitleText;
    internal TextLabel? quantity;
    internal TextLabel? quantity_shadow;

    private Entity? _modelObject;
    private ItemReward? _currentReward;

    /// <summary>The model made for the current reward, or null.</summary>
    public Entity? ModelObject => _modelObject is { IsDestroyed: false } ? _modelObject : null;

    /// <summary>Setting a different reward rebuilds the display; the same reward again keeps it as it is.</summary>
    public ItemReward? CurrentReward
    {
        get => _currentReward;
        set
        {
            if (ReferenceEquals(value, _currentReward)) return;
            _currentReward = value;
            Refresh();
        }
    }

    private void Refresh()
    {
        if (_modelObject is { IsDestroyed: false }) Destroy(_modelObject);
        _modelObject = null;
        var reward = _currentReward;
        if (reward == null) return;
        if (reward.Model != null)
        {
            _modelObject = Instantiate(reward.Model);
            _modelObject.Transform.SetParent(Transform, keepWorld: false);
        }
        var loc = LocalizationManager.Instance;
        Utils.SetText(titleText, titleText_shadow, loc?.GetTextForId(reward.TitleId, toUpper: true) ?? reward.TitleId);
        if (subTitleText != null) subTitleText.Text = loc?.GetTextForId(reward.SubtitleId, toUpper: true) ?? reward.SubtitleId;
        Utils.SetText(quantity, quantity_shadow, string.Format(CultureInfo.InvariantCulture, "X{0}", reward.Quantity));
    }
}
