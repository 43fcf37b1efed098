using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using System.Collections;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Throwing;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Level;

/// <summary>
/// The controller of one tower level. Once before its first frame it registers with the game
/// manager as <see cref="GameManager.CurrentLevelManager"/>, which runs the scene start and then
/// calls <see cref="StartLevel"/>. The bonus level derives from it.
/// </summary>
public class LevelManager : Component
{
    private int _score;
    private int _multiplier = 1;
    private int _ballsLeft = -1;
    private bool _inputIsAllowed = true;

    /// <summary>Raised when <see cref="Score"/> or <see cref="Multiplier"/> changes.</summary>
    public GameEvent OnScoreUpdate { get; } = new();

    /// <summary>Raised whenever <see cref="BallsLeft"/> is set, also to an equal value.</summary>
    public GameEvent OnBallsLeftUpdate { get; } = new();

    /// <summary>Balls thrown in this level.</summary>
    public int BallsThrowCounter { get; set; }

    /// <summary>Thrown balls that exploded on a matching bubble.</summary>
    public int BallsHitCounter { get; set; }

    /// <summary>Debris pieces collected in this level.</summary>
    public int LevelShardsCollected { get; set; }

    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            OnScoreUpdate.Invoke();
        }
    }

    /// <summary>The combo: 1 at the start, one more after each settled chain, back to 1 on a miss.</summary>
    public int Multiplier
    {
        get => _multiplier;
        set
        {
            _multiplier = value;
            OnScoreUpdate.Invoke();
        }
    }

    /// <summary>Balls left to throw; -1 until the tower is ready.</summary>
    public int BallsLeft
    {
        get => _ballsLeft;
        set
        {
            _ballsLeft = value;
            OnBallsLeftUpdate.Invoke();
        }
    }

    /// <summary>Whether the player may aim and throw; a change is announced by the game manager's input event.</summary>
    public bool InputIsAllowed
    {
        get => _inputIsAllowed;
        set
        {
            if (_inputIsAllowed == value) return;
            _inputIsAllowed = value;
            GameManager.Instance?.OnInputIsAllowedUpdate.Invoke();
        }
    }

    protected override void Start() => RegisterWithGameManager();

    /// <summary>Registers this controller; without a game manager it logs a line and the level does not start.</summary>
    protected void RegisterWithGameManager()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            World.Log.Warning($"{GetType().Name} on '{Name}': no game manager, the level does not start.");
            return;
        }
        manager.CurrentLevelManager = this;
    }

    /// <summary>Starts the level <paramref name="levelIndex"/> (counted from 0); called by the game manager once the scene is ready.</summary>
    public virtual void StartLevel(int levelIndex) => StartSequence(ShowTitleAndConsent());

    // --- Interface hooks used by the HUD until the level loop grows them ---

    /// <summary>The consent panel (authored); its entity is hidden when the controller is created.</summary>
    public GDPRManager? gdprManager;

    /// <summary>The title overlay (authored).</summary>
    public TitleScreen? titleScreen;

    public TitleScreen? TitleScreen => titleScreen;

    /// <summary>The ball in hand, or null when there is none (or it has been destroyed).</summary>
    public Bomb? CurrentBomb
    {
        get => _currentBomb is { IsDestroyed: false } ? _currentBomb : null;
        set => _currentBomb = value;
    }

    private Bomb? _currentBomb;

    protected override void Awake() => gdprManager?.Entity.SetActive(false);

    /// <summary>Plays the level again from the start: reloads the level's scene.</summary>
    public virtual void RestartLevel() => GameManager.Instance?.LoadLevel();

    /// <summary>The title state, then the consent notice with input blocked, then input allowed.</summary>
    private IEnumerator ShowTitleAndConsent()
    {
        if (GameManager.Instance is { } gm) gm.CurrentState = GameState.TITLE_SCREEN;
        InputIsAllowed = false;
        yield return ShowGDPRIfApplicable();
        InputIsAllowed = true;
    }

    /// <summary>Shows the consent panel until the player accepts, unless that happened before; the panel ends hidden.</summary>
    protected IEnumerator ShowGDPRIfApplicable()
    {
        var panel = gdprManager;
        if (panel != null && !panel.HasReviewedGDPR)
        {
            var closed = false;
            void OnClose() => closed = true;
            GDPRManager.OnGDPRClose.AddListener(OnClose, this);
            panel.Entity.SetActive(true);
            panel.Open();
            yield return Wait.Until(() => closed);
            GDPRManager.OnGDPRClose.RemoveListener(OnClose);
        }
        panel?.Entity.SetActive(false);
    }
}
