using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Presentation;

/// <summary>Put on a fixed label: shows the text of <see cref="stringId"/> and follows language changes.</summary>
public sealed class LocalizedText : Component
{
    /// <summary>The text id in the translation table.</summary>
    internal string stringId = "";

    /// <summary>Show the text in upper case.</summary>
    internal bool upperCase;

    private TextLabel? Label => GetComponent<TextLabel>();

    // A label that shows mid-frame (a panel opening, a scene's first frame) takes its text at
    // once: its first step only comes a frame later, and the frame between would draw it empty.
    protected override void OnEnable()
    {
        if (LocalizationManager.Instance is { IsDestroyed: false }) Refresh();
    }

    protected override void Start()
    {
        if (Label is { } label) label.Text = "";
        Refresh();
        LocalizationManager.Instance?.OnLanguageUpdate.AddListener(Refresh, this);
    }

    /// <summary>Writes the current text of the id to the label.</summary>
    public void Refresh()
    {
        var label = Label;
        if (label == null) return;
        var manager = LocalizationManager.Instance;
        if (manager == null)
        {
            World.Log.Error("[Localize] NO LOCALEMANAGER FOUND");
            return;
        }
        var text = manager.GetTextForId(stringId, false);
        label.Text = upperCase ? text.ToUpperInvariant() : text;
    }
}
