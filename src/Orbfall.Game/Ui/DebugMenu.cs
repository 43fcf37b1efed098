using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Ads;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Ui;

/// <summary>
/// The hidden developer menu of "DebugScene": pick a level (shown counted from 1) and play it,
/// step through the languages, wipe the saved progress, open the ad network's debugger, save a
/// bug report (the last replay, the log and the game's settings in one zip). Its
/// operations are wired to the scene's <see cref="DebugMenuButton"/>s.
/// </summary>
public sealed class DebugMenu : Component
{
    /// <summary>The chosen level, counted from 1.</summary>
    internal TextLabel? levelLabel;

    /// <summary>The language in use, as its code.</summary>
    internal TextLabel? _langLabel;

    /// <summary>The level chosen in the menu, counted from 0.</summary>
    internal int _levelIndex;

    /// <summary>The menu's content, scaled down to fit a narrow window; its design is <see cref="designHalfWidth"/> wide each side.</summary>
    internal Transform? content;

    internal float designHalfWidth = 5.4f;

    /// <summary>Says where the last bug report went (or that it could not be saved).</summary>
    internal TextLabel? reportLabel;

    /// <summary>Where the last bug report was saved, or null.</summary>
    public string? LastReportPath { get; private set; }

    private int _shownLevel = -1;

    protected override void Start()
    {
        _levelIndex = GameManager.Instance?.LevelIndex ?? 0;
        LocalizationManager.Instance?.OnLanguageUpdate.AddListener(OnLanguageUpdate, this);
        // The label starts on the language in use (with --lang, the one the flag chose).
        OnLanguageUpdate();
        Update();
    }

    protected override void Update()
    {
        if (levelLabel != null && _shownLevel != _levelIndex)
        {
            _shownLevel = _levelIndex;
            levelLabel.Text = Utils.Decimal(_levelIndex + 1);
        }
        if (content != null && Camera.UI(World) is { } camera)
        {
            var halfWidth = camera.OrthographicSize * camera.Aspect;
            var s = Math.Min(1f, halfWidth / designHalfWidth);
            if (content.LocalScale.X != s) content.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }

    public void OnLanguageUpdate()
    {
        if (_langLabel != null && LocalizationManager.Instance is { } l) _langLabel.Text = l.CurrentLang;
    }

    /// <summary>Moves the chosen level by <paramref name="value"/>, never below the first.</summary>
    public void ChangeLevelIndex(int value) => _levelIndex = Math.Max(0, _levelIndex + value);

    /// <summary>Steps the language override by <paramref name="value"/> (the localization manager wraps it and announces the language).</summary>
    public void ChangeLanguageIndex(int value)
    {
        if (LocalizationManager.Instance is { } l) l.OverrideLocale += value;
    }

    /// <summary>Plays the chosen level: the current one is reloaded, another one is set (which loads its scene and saves it).</summary>
    public void Play()
    {
        World.Log.Info("PLAY?");
        var manager = GameManager.Instance;
        if (manager == null)
        {
            World.Scenes.LoadScene(GameManager.MainSceneName);
            return;
        }
        // The current level goes through the one level-scene load, which clears the scene-ready
        // flag, so the new HUD waits for its own level controller (its score counter lives).
        if (manager.LevelIndex == _levelIndex) manager.LoadLevelScene(GameManager.MainSceneName);
        else manager.LevelIndex = _levelIndex;
    }

    /// <summary>Starts over: level 1 chosen, and the stored progress wiped.</summary>
    public void ResetSave()
    {
        _levelIndex = 0;
        GameManager.Instance?.ResetProgress();
    }

    /// <summary>Writes a bug report zip into the data directory's "bug-reports" folder and says under the button which file it is.</summary>
    public void SaveBugReport()
    {
        var folder = Path.Combine(World.App.DataDirectory, Replays.BugReport.FolderName);
        LastReportPath = Replays.BugReport.Write(folder, World.App.DataDirectory, World.Log.FilePath, World.Store, World.App.UtcClock(), World.Log, out _);
        if (reportLabel == null) return;
        var texts = LocalizationManager.Instance;
        reportLabel.Text = LastReportPath != null
            ? LocalizationManager.FormatText(texts?.GetTextForId("debug_bug_report_saved", false) ?? "{0}", Path.Combine(Replays.BugReport.FolderName, Path.GetFileName(LastReportPath)), false)
            : texts?.GetTextForId("debug_bug_report_failed", false) ?? "";
    }

    /// <summary>Opens the ad network's own debugging screen.</summary>
    public void OpenAdDebugger() => AdManager.Instance?.OpenAdDebugger();
}
