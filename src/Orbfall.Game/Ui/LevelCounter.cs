/*
 * Rebuilds the level text from the current language's template whenever the index is set or the
 * language changes, and writes it to both labels.
 */
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Ui;

/// <summary>"Level 12": the localized "level_counter" template filled with the one-based level number.</summary>
public sealed class LevelCounter : Component
{
    public const string TextId = "level_counter";

    internal TextLabel? levelText;
    internal TextLabel? levelText_shadow;
    private int _levelValue = 1;

    /// <summary>The zero-based level index; shown plus one.</summary>
    public int LevelValue
    {
        get => _levelValue;
        set
        {
            _levelValue = value;
            Refresh();
        }
    }

    protected override void Start()
    {
        Refresh();
        LocalizationManager.Instance?.OnLanguageUpdate.AddListener(Refresh, this);
    }

    public void Refresh()
    {
        // Without a localization manager the template is an empty string, not null.
        var template = LocalizationManager.Instance?.GetTextForId(TextId, false) ?? "";
        // Adding 1L makes the sum a long, so index 11 gives "12" and int.MaxValue gives 2147483648
        // instead of wrapping negative.
        var text = LocalizationManager.FormatText(template, (_levelValue + 1L).ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        if (levelText != null) levelText.Text = text;
        // Reads back the main label's text, or uses the built text when that label is missing.
        if (levelText_shadow != null) levelText_shadow.Text = levelText?.Text ?? text;
    }
}
