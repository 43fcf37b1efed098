using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// The common pressable control (its entity carries the collider). The click fires on the press;
/// the release only restores the look. <see cref="CanClick"/> false ignores both.
/// </summary>
public sealed class UIButton : Component
{
    public GameEvent OnButtonClick { get; } = new();
    public GameEvent OnButtonRelease { get; } = new();

    /// <summary>The button reacts at all.</summary>
    public bool CanClick = true;

    /// <summary>Look when not pressed (optional).</summary>
    internal Entity? idle;

    /// <summary>Look while pressed (optional).</summary>
    internal Entity? mousedown;

    /// <summary>Labels that show <see cref="TextValue"/>.</summary>
    internal List<TextLabel> buttonTexts = new();

    /// <summary>Raise the events but leave the looks alone.</summary>
    internal bool overrideBehavior;

    private string _textValue = "";

    public string TextValue
    {
        get => _textValue;
        set
        {
            _textValue = value ?? "";
            foreach (var label in buttonTexts) label.Text = _textValue;
        }
    }

    protected override void OnPointerDown()
    {
        if (!CanClick) return;
        OnButtonClick.Invoke();
        if (overrideBehavior) return;
        idle?.SetActive(false);
        mousedown?.SetActive(true);
    }

    protected override void OnPointerUp()
    {
        if (!CanClick) return;
        OnButtonRelease.Invoke();
        if (overrideBehavior) return;
        idle?.SetActive(true);
        mousedown?.SetActive(false);
    }
}
