using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Game.Core;
using Orbfall.Game.Throwing;

namespace Orbfall.Game.Level;

using Tower = Orbfall.Game.Tower.Tower;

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
    private Bomb? _currentBomb;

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

    /// <summary>The tower built for this level, or null before it is built.</summary>
    public Tower? Tower { get; set; }

    /// <summary>The ball in hand, or null when there is none or it has been destroyed.</summary>
    public Bomb? CurrentBomb
    {
        get => _currentBomb is { IsDestroyed: false } ? _currentBomb : null;
        set => _currentBomb = value;
    }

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
    public virtual void StartLevel(int levelIndex) { }
}
