using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Results;

namespace Orbfall.Game.Ui;

/// <summary>
/// The level scene's HUD: decides which screens show in each game state and drives the counters
/// from the game manager's and the level manager's events. Inert until the scene is ready. The
/// UI camera sits on the same entity.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Distance of the level counter from the left edge of the view, world units.</summary>
    public const float LevelCounterMargin = 0.2f;

    /// <summary>
    /// In a wide window the HUD's corner pieces (level, coins, shards, gear) stand no farther than
    /// this from the middle, UI units (a 4:5 view's half width), near the play rather than in the
    /// far corners.
    /// </summary>
    public const float MaxCornerHalfWidth = 8f;

    internal WinScreen? _winScreen;
    internal LevelCounter? _levelCounter;
    internal Score? _score;
    internal Multiplier? _multiplier;
    internal BallCounter? _ballsCounter;
    internal FailScreen? _failScreen;
    internal SettingsMenu? _settingsMenu;
    internal MissScreen? _missScreen;
    internal CoinCounter? _coinCounter;
    internal TitleScreen? _titleScreen;
    internal SpecialBombButton? _specialBombButton;

    private Camera? _uiCamera;
    private bool _forceDisplayCoinCounter;

    public WinScreen? WinScreen => _winScreen;
    public CoinCounter? CoinCounter => _coinCounter;
    public BallCounter? BallCounter => _ballsCounter;

    /// <summary>The camera of this entity, looked up once.</summary>
    public Camera? UICamera => _uiCamera ??= GetComponent<Camera>();

    /// <summary>Shows the coin counter while playing too (the bonus coin reward sets it for its flight).</summary>
    public bool ForceDisplayCoinCounter
    {
        get => _forceDisplayCoinCounter;
        set
        {
            _forceDisplayCoinCounter = value;
            UpdateState();
        }
    }

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.SceneIsReady) OnSceneReady();
        else gm.OnSceneIsReadyEvent.AddListener(OnSceneReady, this);
    }

    public void OnSceneReady()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.OnGameStateChanged.AddListener(UpdateState, this);
        PinLevelCounter();
        var level = gm.CurrentLevelManager;
        level?.OnScoreUpdate.AddListener(OnScoreUpdate, this);
        level?.OnBallsLeftUpdate.AddListener(OnBallsLeftUpdate, this);
        gm.OnPlayerStartAiming.AddListener(OnPlayerStartAiming, this);
        gm.OnCoinsUpdate.AddListener(OnCoinsUpdate, this);
        gm.OnMiss.AddListener(OnPlayerMiss, this);
        UpdateState();
        OnScoreUpdate();
        OnBallsLeftUpdate();
    }

    private float _pinnedAspect = -1f;

    /// <summary>Puts the level counter 0.2 units right of the view's left edge; its y and z stay.</summary>
    private void PinLevelCounter()
    {
        var cam = UICamera;
        if (_levelCounter == null || cam == null) return;
        _pinnedAspect = cam.Aspect;
        var p = _levelCounter.Transform.LocalPosition;
        p.X = LevelCounterMargin - MathF.Min(cam.OrthographicSize * cam.Aspect, MaxCornerHalfWidth);
        _levelCounter.Transform.LocalPosition = p;
    }

    // A window that changes shape moves its left edge: the counter follows it rather than being
    // cut off (narrower) or left adrift (wider).
    protected override void Update()
    {
        if (UICamera is { } cam && cam.Aspect != _pinnedAspect) PinLevelCounter();
    }

    /// <summary>Applies the visibility of every screen for the current game state.</summary>
    public void UpdateState()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var state = gm.CurrentState;
        if (_winScreen != null)
        {
            _winScreen.Entity.SetActive(state == GameState.WIN);
            if (state == GameState.WIN) _winScreen.StartSequence(_winScreen.PlayWinScreenSequence());
        }
        _titleScreen?.Entity.SetActive(state == GameState.TITLE_SCREEN);
        _ballsCounter?.Entity.SetActive(state is GameState.PLAYING or GameState.TITLE_SCREEN);
        if (_levelCounter != null) _levelCounter.LevelValue = gm.LevelIndex;
        _failScreen?.Entity.SetActive(state == GameState.FAIL);
        if (_coinCounter != null)
        {
            _coinCounter.Entity.SetActive(state != GameState.PLAYING || _forceDisplayCoinCounter);
            _coinCounter.Value = gm.Wallet.ShownCoins;
        }
        _specialBombButton?.Entity.SetActive(state == GameState.PLAYING);
    }

    public void OnScoreUpdate()
    {
        var level = GameManager.Instance?.CurrentLevelManager;
        if (level == null) return;
        if (_score != null) _score.ScoreValue = level.Score;
        if (_multiplier != null) _multiplier.MultiplierValue = level.Multiplier;
    }

    public void OnBallsLeftUpdate()
    {
        var level = GameManager.Instance?.CurrentLevelManager;
        if (level == null || _ballsCounter == null) return;
        _ballsCounter.Value = level.BallsLeft;
        _ballsCounter.Refresh();
    }

    public void OnPlayerMiss() => _missScreen?.PlayMiss();

    public void OnPlayerStartAiming()
    {
        if (_settingsMenu is { Expanded: true }) _settingsMenu.Collapse();
    }

    public void OnCoinsUpdate()
    {
        if (_coinCounter != null && GameManager.Instance is { } gm) _coinCounter.Value = gm.Wallet.ShownCoins;
    }
}
