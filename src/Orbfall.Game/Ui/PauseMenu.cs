using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Game.Core;

namespace Orbfall.Game.Ui;

/// <summary>
/// The pause of a level scene: the pause button in play, Esc (or the gamepad's Start), and a lost
/// window focus open the panel (Resume, Settings, Restart level, Quit to title). While it is open
/// the game's clock stands still (physics, tweens, sequences, delayed calls) and the sound output
/// is paused; an aim in progress is dropped, so no throw happens behind the panel. A focus that
/// comes back finds the panel open: the game goes on only when the player says so.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The panel (its dim swallows every press behind it).</summary>
    internal Entity? panel;

    /// <summary>The panel's card with its buttons; hidden while the settings drawer is open over the pause.</summary>
    internal Entity? card;

    /// <summary>The HUD's pause button, shown in play.</summary>
    internal UIButton? pauseButton;

    internal UIButton? resumeButton;
    internal UIButton? settingsButton;
    internal UIButton? restartButton;
    internal UIButton? quitButton;

    /// <summary>The dim behind the card: a press on it, with the drawer open over the pause, closes the drawer.</summary>
    internal UIButton? backdrop;

    /// <summary>The scene's settings drawer, or null where the scene has none (the bonus level).</summary>
    internal SettingsMenu? settings;

    /// <summary>The scene's consent notice, or null: no pause opens over it.</summary>
    internal GDPRManager? consent;

    private bool _drawerOverPause;

    /// <summary>True while the panel is open and the game's clock stands still.</summary>
    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        pauseButton?.OnButtonClick.AddListener(Open, this);
        resumeButton?.OnButtonClick.AddListener(Resume, this);
        settingsButton?.OnButtonClick.AddListener(OpenSettings, this);
        restartButton?.OnButtonClick.AddListener(RestartLevel, this);
        quitButton?.OnButtonClick.AddListener(QuitToTitle, this);
        backdrop?.OnButtonClick.AddListener(CloseSettings, this);
        settingsButton?.Entity.SetActive(settings != null);
        World.Time.FocusChanged += OnFocusChanged;
        panel?.SetActive(false);
        // A window that was already in the background when the level began pauses at once.
        if (!World.Time.HasFocus) OnFocusChanged(false);
    }

    protected override void OnDestroy()
    {
        World.Time.FocusChanged -= OnFocusChanged;
        if (IsOpen) SetClock(paused: false);
    }

    /// <summary>True when the level is where a pause makes sense: at its title or in play, with no notice over it.</summary>
    public bool CanPause
    {
        get
        {
            var gm = GameManager.Instance;
            if (gm == null || !gm.SceneIsReady || gm.CurrentLevelManager is not { IsDestroyed: false }) return false;
            if (consent is { IsOpen: true }) return false;
            return gm.CurrentState is GameState.PLAYING or GameState.TITLE_SCREEN;
        }
    }

    protected override void Update()
    {
        if (pauseButton != null)
        {
            var show = !IsOpen && GameManager.Instance?.CurrentState == GameState.PLAYING;
            if (pauseButton.Entity.ActiveSelf != show) pauseButton.Entity.SetActive(show);
        }
        // The drawer closed by its own means (the gear, a tab) while over the pause: the card comes back.
        if (_drawerOverPause && settings is { Expanded: false }) ShowCard();

        var input = World.Input;
        // B backs out of the open pause, as on most pads; Esc and Start open and close it.
        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.PadStart) && !(IsOpen && input.GetKeyDown(Key.PadB))) return;
        if (IsOpen)
        {
            if (_drawerOverPause) CloseSettings();
            else Resume();
        }
        else if (settings is { Expanded: true }) settings.Collapse();
        else if (CanPause) Open();
    }

    /// <summary>Opens the panel and stops the game's clock and sound; does nothing where no pause belongs.</summary>
    public void Open()
    {
        if (IsOpen || !CanPause) return;
        IsOpen = true;
        var level = GameManager.Instance?.CurrentLevelManager;
        level?.fingershot?.CancelAim();
        level?.slingshot?.CancelAim();
        if (settings is { Expanded: true }) settings.Collapse();
        SetClock(paused: true);
        panel?.SetActive(true);
        ShowCard();
        World.Log.Info("Game paused");
    }

    /// <summary>Closes the panel; the game's clock and sound go on from where they stood.</summary>
    public void Resume()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (_drawerOverPause && settings is { Expanded: true }) settings.Collapse();
        _drawerOverPause = false;
        panel?.SetActive(false);
        SetClock(paused: false);
        World.Log.Info("Game resumed");
    }

    /// <summary>The settings drawer over the paused game; the card steps aside until it closes.</summary>
    public void OpenSettings()
    {
        if (!IsOpen || settings == null) return;
        _drawerOverPause = true;
        card?.SetActive(false);
        settings.Expand();
    }

    /// <summary>Closes the drawer opened over the pause and shows the card again.</summary>
    public void CloseSettings()
    {
        if (!_drawerOverPause) return;
        if (settings is { Expanded: true }) settings.Collapse();
        ShowCard();
    }

    /// <summary>Plays the level again from a fresh load, as the fail screen's "Try again" does.</summary>
    public void RestartLevel()
    {
        var level = GameManager.Instance?.CurrentLevelManager;
        Resume();
        level?.RestartLevel();
    }

    /// <summary>Back to the level's title: the tower scene at the current level, before the first throw.</summary>
    public void QuitToTitle()
    {
        var gm = GameManager.Instance;
        Resume();
        if (gm == null) return;
        gm.CurrentLevelManager = null;
        gm.CurrentMenu = GameMenu.GAME;
        gm.LoadLevelScene(GameManager.MainSceneName);
    }

    private void ShowCard()
    {
        _drawerOverPause = false;
        card?.SetActive(true);
    }

    private void SetClock(bool paused)
    {
        World.Time.Paused = paused;
        World.Audio.Paused = paused;
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused) Open();
    }
}
