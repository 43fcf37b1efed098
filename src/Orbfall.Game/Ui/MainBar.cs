using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;

namespace Orbfall.Game.Ui;

/// <summary>
/// The bottom bar with the options, game and build tabs. Each scene fades in from black; a tab
/// change fades to black and opens that tab's scene 0.2 s later (unless it is already open).
/// </summary>
public sealed class MainBar : Component
{
    /// <summary>The scene of the build tab.</summary>
    public const string BuildSceneName = "BuildScene";

    internal MainBarButton? optionsButton;
    internal MainBarButton? gameButton;
    internal MainBarButton? buildButton;

    /// <summary>Local y of the selected tab (raised).</summary>
    internal float _positionOnActiveButton = 0.3f;

    /// <summary>Local y of the other tabs.</summary>
    internal float _positionOnInactiveButton;

    /// <summary>Full-screen black sprite of the fades.</summary>
    internal SpriteRenderer? _darken;

    private GameMenu _currentMenu = GameMenu.GAME;

    /// <summary>The settings drawer the options tab opens, in a scene that has one.</summary>
    internal SettingsMenu? settings;

    private bool _optionsShown;

    public GameMenu CurrentMenu
    {
        get => _currentMenu;
        set
        {
            _currentMenu = value;
            UpdateState();
        }
    }

    // The bots find the build tab through the world's play view.
    protected override void Awake() => PlayView.Of(World).Show(this);

    protected override void Start()
    {
        if (GameManager.Instance is { } gm)
        {
            _currentMenu = gm.CurrentMenu;
            // A tab kept from elsewhere that is not this scene's (a load not made by the bar) gives way to the scene shown.
            var shown = MenuShowing(World.Scenes.ActiveSceneName);
            if (shown is { } menu && menu != _currentMenu) gm.CurrentMenu = _currentMenu = menu;
        }
        UpdateState();
        if (_darken is { } dark)
        {
            dark.Color = new Color(0f, 0f, 0f, 1f);
            FadeTo(0f, 0.25f);
        }
        gameButton?.GetComponent<UIButton>()?.OnButtonClick.AddListener(() => OnMenuButtonClick(GameMenu.GAME), this);
        buildButton?.GetComponent<UIButton>()?.OnButtonClick.AddListener(() => OnMenuButtonClick(GameMenu.BUILD), this);
        UpdateState();
    }

    // While the drawer is open the options tab shows as the selected one; the tab kept for the
    // next scene stays the game's or the build's.
    protected override void Update()
    {
        var open = settings is { IsDestroyed: false, Expanded: true };
        if (open == _optionsShown) return;
        _optionsShown = open;
        UpdateState();
    }

    public void UpdateState()
    {
        Place(optionsButton, GameMenu.OPTIONS);
        Place(gameButton, GameMenu.GAME);
        Place(buildButton, GameMenu.BUILD);
    }

    private void Place(MainBarButton? tab, GameMenu menu)
    {
        if (tab == null) return;
        var selected = (_optionsShown ? GameMenu.OPTIONS : _currentMenu) == menu;
        tab.IsSelected = selected;
        var p = tab.Transform.LocalPosition;
        p.Y = selected ? _positionOnActiveButton : _positionOnInactiveButton;
        tab.Transform.LocalPosition = p;
    }

    /// <summary>
    /// Selects <paramref name="menu"/> and, when its scene is another one that the game has, fades
    /// to black and opens it 0.2 s later. The screen goes black only on the way to a scene load;
    /// a tab whose scene is already shown just becomes the selected tab, and a tab whose scene does
    /// not exist stays unselected, so the selected tab is always the scene on screen.
    /// </summary>
    public void OnMenuButtonClick(GameMenu menu)
    {
        if (menu == _currentMenu) return;
        var scene = SceneOf(menu);
        if (scene == null) return;
        var active = World.Scenes.ActiveSceneName;
        var load = scene != active && !IsShownBy(menu, active);
        if (load && !World.Scenes.IsRegistered(scene))
        {
            World.Log.Warning($"MainBar: scene '{scene}' is not available yet.");
            FadeTo(0f, 0.25f);
            return;
        }
        _currentMenu = menu;
        UpdateState();
        if (GameManager.Instance is { } gm) gm.CurrentMenu = menu;
        if (!load)
        {
            FadeTo(0f, 0.25f);
            return;
        }
        Invoke(menu == GameMenu.BUILD ? nameof(LoadBuildScene) : nameof(LoadMainScene), 0.2f);
        FadeTo(1f, 0.15f);
    }

    /// <summary>The scene a tab opens, or null for a tab without one (options).</summary>
    private static string? SceneOf(GameMenu menu) => menu switch
    {
        GameMenu.GAME => GameManager.MainSceneName,
        GameMenu.BUILD => BuildSceneName,
        _ => null,
    };

    /// <summary>The tab of a scene, or null for a scene that belongs to none.</summary>
    private static GameMenu? MenuShowing(string scene) => scene switch
    {
        GameManager.MainSceneName or GameManager.BonusSceneName => GameMenu.GAME,
        BuildSceneName => GameMenu.BUILD,
        _ => null,
    };

    /// <summary>The bonus level belongs to the game tab as much as the tower level does.</summary>
    private static bool IsShownBy(GameMenu menu, string activeScene) =>
        menu == GameMenu.GAME && activeScene == GameManager.BonusSceneName;

    private void FadeTo(float alpha, float seconds)
    {
        if (_darken is not { } dark) return;
        World.Tweens.Kill(dark);
        World.Tweens.To(() => dark.Color, c => dark.Color = c, new Color(0f, 0f, 0f, alpha), seconds).SetTarget(dark);
    }

    /// <summary>Back to the tower level, through the game manager's one level-scene load.</summary>
    public void LoadMainScene()
    {
        if (GameManager.Instance is { } gm) gm.LoadLevelScene(GameManager.MainSceneName);
        else World.Scenes.LoadScene(GameManager.MainSceneName);
    }

    public void LoadBuildScene() => World.Scenes.LoadScene(BuildSceneName);
}
