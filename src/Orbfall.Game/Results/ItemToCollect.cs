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

    /// <summary>Widest the title and the subtitle may be, world units; longer texts are drawn smaller (0: no limit).</summary>
    internal float maxTextWidth;

    private Entity? _modelObject;
    private ItemReward? _currentReward;
    private float _titleSize = -1f;
    private float _subtitleSize = -1f;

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
        // The authored sizes are read once, before any fitting shrinks them.
        if (_titleSize < 0f) _titleSize = titleText?.FontSize ?? 0f;
        if (_subtitleSize < 0f) _subtitleSize = subTitleText?.FontSize ?? 0f;
        Utils.FitToWidth(titleText, _titleSize, maxTextWidth);
        Utils.FitToWidth(titleText_shadow, _titleSize, maxTextWidth);
        Utils.FitToWidth(subTitleText, _subtitleSize, maxTextWidth);
        Utils.SetText(quantity, quantity_shadow, string.Format(CultureInfo.InvariantCulture, "X{0}", reward.Quantity));
    }
}
