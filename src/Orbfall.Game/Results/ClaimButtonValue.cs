using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Results;

/// <summary>A number on a button, shown through a localized template with one placeholder ("+{0} BALLS").</summary>
public sealed class ClaimButtonValue : Component
{
    /// <summary>Localization id of the template.</summary>
    internal string textId = "";

    /// <summary>Every label that shows the text.</summary>
    internal List<TextLabel> texts = new();

    private int _val;

    public int Val
    {
        get => _val;
        set { _val = value; UpdateState(); }
    }

    protected override void Start() => UpdateState();

    public void UpdateState()
    {
        var number = _val.ToString(CultureInfo.InvariantCulture);
        var template = LocalizationManager.Instance?.GetTextForId(textId, toUpper: true) ?? "{0}";
        var text = LocalizationManager.FormatText(template, number, toUpper: false);
        foreach (var label in texts) label.Text = text;
    }
}
