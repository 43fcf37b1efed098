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

    public MainBarButton? optionsButton;
    public MainBarButton? gameButton;
    public MainBarButton? buildButton;

    /// <summary>Local y of the selected tab (raised).</summary>
    public float _positionOnActiveButton = 0.3f;

    /// <summary>Local y of the other tabs.</summary>
    public float _positionOnInactiveButton;

    /// <summary>Full-screen black sprite of the fades.</summary>
    public SpriteRenderer? _darken;

    private GameMenu _currentMenu = GameMenu.GAME;

    public GameMenu CurrentMenu
    {
        get => _currentMenu;
        set
        {
            _currentMenu = value;
            UpdateState();
        }
    }

    protected override void Start()
    {
        if (GameManager.Instance is { } gm) _currentMenu = gm.CurrentMenu;
        UpdateState();
        if (_darken is { } dark)
        {
            dark.Color = new Color(0f, 0f, 0f, 1f);
            World.Tweens.To(() => dark.Color, c => dark.Color = c, new Color(0f, 0f, 0f, 0f), 0.25f).SetTarget(dark);
        }
        gameButton?.GetComponent<UIButton>()?.OnButtonClick.AddListener(() => OnMenuButtonClick(GameMenu.GAME), this);
        buildButton?.GetComponent<UIButton>()?.OnButtonClick.AddListener(() => OnMenuButtonClick(GameMenu.BUILD), this);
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
        var selected = _currentMenu == menu;
        tab.IsSelected = selected;
        var p = tab.Transform.LocalPosition;
        p.Y = selected ? _positionOnActiveButton : _positionOnInactiveButton;
        tab.Transform.LocalPosition = p;
    }

    /// <summary>Selects <paramref name="menu"/>, fades to black and opens its scene when another scene is active.</summary>
    public void OnMenuButtonClick(GameMenu menu)
    {
        if (menu == _currentMenu) return;
        _currentMenu = menu;
        UpdateState();
        if (GameManager.Instance is { } gm) gm.CurrentMenu = menu;
        var active = World.Scenes.ActiveSceneName;
        if (menu == GameMenu.BUILD && active != BuildSceneName) Invoke(nameof(LoadBuildScene), 0.2f);
        else if (menu == GameMenu.GAME && active != GameManager.MainSceneName) Invoke(nameof(LoadMainScene), 0.2f);
        if (_darken is { } dark)
            World.Tweens.To(() => dark.Color, c => dark.Color = c, new Color(0f, 0f, 0f, 1f), 0.15f).SetTarget(dark);
    }

    public void LoadMainScene() => World.Scenes.LoadScene(GameManager.MainSceneName);

    /// <summary>Opens the build scene once it is registered; until then the tab only selects and fades.</summary>
    public void LoadBuildScene()
    {
        if (!World.Scenes.IsRegistered(BuildSceneName))
        {
            // Nothing to open: lift the black again so the player is not left facing it.
            World.Log.Warning($"MainBar: scene '{BuildSceneName}' is not available yet.");
            if (_darken is { } dark)
                World.Tweens.To(() => dark.Color, c => dark.Color = c, new Color(0f, 0f, 0f, 0f), 0.25f).SetTarget(dark);
            return;
        }
        World.Scenes.LoadScene(BuildSceneName);
    }
}
