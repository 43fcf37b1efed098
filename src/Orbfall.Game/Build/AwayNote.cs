using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Build;

/// <summary>
/// The short line that tells the player what the time away did when the build scene opens
/// ("While you were away: 2 cubes"), shown for <see cref="showSeconds"/>; nothing shows when the
/// time away added no cube.
/// </summary>
public sealed class AwayNote : Component
{
    public const string TextId = "build_away";
    public const string OneTextId = "build_away_one";

    internal BuildSceneManager? manager;

    /// <summary>The note's entity (shown and hidden).</summary>
    internal Entity? note;

    internal TextLabel? label;

    internal float showSeconds = 4f;

    private float _hideAt = -1f;

    /// <summary>True while the note is up.</summary>
    public bool IsShowing => note is { ActiveSelf: true };

    // The manager's set-up, which runs the catch-up, starts before this component's.
    protected override void Start()
    {
        var cubes = manager?.CubesWhileAway ?? 0;
        note?.SetActive(cubes > 0);
        if (cubes <= 0) return;
        _hideAt = World.Time.Time + showSeconds;
        Refresh();
        LocalizationManager.Instance?.OnLanguageUpdate.AddListener(Refresh, this);
    }

    private void Refresh()
    {
        var cubes = manager?.CubesWhileAway ?? 0;
        if (label == null || cubes <= 0) return;
        var l = LocalizationManager.Instance;
        var n = cubes.ToString(CultureInfo.InvariantCulture);
        label.Text = l == null
            ? "While you were away: " + n + " cubes"
            : cubes == 1 ? l.GetTextForId(OneTextId, false) : LocalizationManager.FormatText(l.GetTextForId(TextId, false), n, false);
    }

    protected override void Update()
    {
        if (_hideAt < 0f || World.Time.Time < _hideAt) return;
        _hideAt = -1f;
        note?.SetActive(false);
    }
}
