using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Platform;

namespace Orbfall.Game.Ui;

/// <summary>A pressable element of the settings drawer; optionally toggles a selected look, plays its click feedback.</summary>
public class SettingsButton : Component
{
#pragma warning disable IDE1006 // the authored names the scenes and the game's data use
    /// <summary>Raised on every press.</summary>
    public GameEvent onMouseDown { get; } = new();
#pragma warning restore IDE1006

    /// <summary>The button toggles a selected state.</summary>
    internal bool selectable;

    internal bool isSelected;

    /// <summary>Shown while selected (optional).</summary>
    internal Entity? selectedState;

    /// <summary>Played on every press (optional): the button's click sound, press-in and haptic pulse.</summary>
    public FeedbackPlayer? ClickFeedback;

    protected override void Start()
    {
        if (selectable && selectedState != null) selectedState.SetActive(isSelected);
    }

    protected override void OnPointerDown() => OnTouch(false);

    /// <summary>The press; the argument is not used.</summary>
    public virtual void OnTouch(bool nofeedback)
    {
        if (selectable) isSelected = !isSelected;
        UpdateState();
        ClickFeedback?.Play();
        onMouseDown.Invoke();
    }

    public void UpdateState() => selectedState?.SetActive(isSelected);
}
