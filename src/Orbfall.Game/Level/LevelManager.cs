using System.Collections;
using System.Numerics;
using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ads;
using Orbfall.Game.Bonus;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Throwing;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Level;

using Orbfall.Game.Towers;

/// <summary>
/// The controller of one tower level. Once before its first frame it registers with the game
/// manager as <see cref="GameManager.CurrentLevelManager"/>, which runs the scene start and then
/// calls <see cref="StartLevel"/>. It builds the tower, sizes the ball supply, hands out one ball
/// at a time through the active aiming tool, reacts to each thrown ball, keeps the score and the
/// combo, waits for explosion chains to settle and ends the level (won, failed or restarted).
/// The bonus level derives from it: <see cref="StartLevel"/> is its one overridable operation.
/// </summary>
public class LevelManager : Component
{
    /// <summary>Seconds between a throw and the next ball in hand.</summary>
    public const float DelayToSpawnNewBomb = 0.35f;

    /// <summary>Seconds after the last ball's throw before the level may be lost.</summary>
    public const float DelayToCheckFail = 1.2f;

    /// <summary>A chain counts as settled this long after its last bubble explosion.</summary>
    public const float ChainSettleSeconds = 0.3f;

    /// <summary>A chain in which no bubble explodes counts as settled this long after it began.</summary>
    public const float ChainStartSeconds = 0.5f;

    /// <summary>Parent entity of the tower and of every ball.</summary>
    internal Entity? gameScene;

    /// <summary>The thrown ball.</summary>
    protected internal Template? bombTemplate;

    /// <summary>The tower of this level.</summary>
    internal Template? towerTemplate;

    internal UIManager? uiManager;

    internal TitleScreen? titleScreen;

    /// <summary>The consent notice panel; hidden at creation, shown once if the notice was never accepted.</summary>
    internal GDPRManager? gdprManager;

    /// <summary>The scene's sound player, used by many components through the game manager's current level.</summary>
    public SoundController? SoundController;

    /// <summary>Preview ball of the next-ball control.</summary>
    internal Bomb? nextBomb;

    protected internal ThrowingTool? _throwingTool;

    /// <summary>The active aiming tool.</summary>
    public ThrowingTool? ActiveTool => _throwingTool;

    internal Slingshot? slingshot;

    internal Fingershot? fingershot;

    protected internal ThemeController? themeController;

    private int _score;
    private int _multiplier = 1;
    private int _ballsLeft = -1;
    private bool _inputIsAllowed = true;
    private Bomb? _currentBomb;
    private Sequence? _delayToSpawnNewBombSequence;
    private int _chainsSettling;
    private GameRandom? _previewRandom;

    /// <summary>Explosion chains that have begun and not settled yet; the fail check waits for them.</summary>
    public int ChainsSettling => _chainsSettling;

    /// <summary>Handle of the latest explosion-chain wait (an older one still running goes on).</summary>
    internal Sequence? waitForExplosionChainSequence;

    /// <summary>Raised when <see cref="Score"/> or <see cref="Multiplier"/> changes.</summary>
    public GameEvent OnScoreUpdate { get; } = new();

    /// <summary>Raised whenever <see cref="BallsLeft"/> is set, also to an equal value.</summary>
    public GameEvent OnBallsLeftUpdate { get; } = new();

    /// <summary>The tower built for this level; null until <see cref="StartLevel"/>.</summary>
    public Tower? Tower { get; set; }

    /// <summary>Balls thrown in this level.</summary>
    public int BallsThrowCounter { get; set; }

    /// <summary>Thrown balls that exploded on a matching bubble.</summary>
    public int BallsHitCounter { get; set; }

    /// <summary>Debris pieces collected in this level.</summary>
    public int LevelShardsCollected { get; set; }

    public TitleScreen? TitleScreen => titleScreen;

    public UIManager? UIManager => uiManager;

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

    /// <summary>
    /// A bubble has exploded (without having fallen first) or has fallen off the tower: it
    /// scores the current <see cref="Multiplier"/>. The one place a bubble adds to the score.
    /// </summary>
    public void AddBubblePoints() => Score += Multiplier;

    /// <summary>
    /// The combo starts again at 1: on a miss, and when an ordinary ball reaches the ground or the
    /// end of its flight without a hit. The one place the combo is reset.
    /// </summary>
    public void ResetCombo() => Multiplier = 1;

    /// <summary>Where the last ball that missed (another colour, a shield plate) was when it missed; the "Miss!" cue shows there.</summary>
    public Vector3? LastMissPoint { get; set; }

    /// <summary>An explosion chain has settled: the combo grows by one.</summary>
    public void GrowCombo() => Multiplier++;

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

    /// <summary>The ball in hand, or null when there is none or it has been destroyed.</summary>
    public Bomb? CurrentBomb
    {
        get => _currentBomb is { IsDestroyed: false } ? _currentBomb : null;
        set => _currentBomb = value;
    }

    // --- Creation and registration (inherited by the bonus level) ---

    protected override void Awake()
    {
        gdprManager?.Entity.SetActive(false);
    }

    protected override void Start()
    {
        // The aiming tool the player chose in the settings drawer, kept between levels and runs.
        if (World.Store.GetInt(AimingToolKey) == 1 && _throwingTool != slingshot) OnInputSwitch();
        RegisterWithGameManager();
        GameManager.Instance?.OnMiss.AddListener(OnPlayerMiss, this);
    }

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
    public virtual void StartLevel(int levelIndex)
    {
        Analytics.Of(World).ProgressionStart(string.Format(CultureInfo.InvariantCulture, "Level_{0}", levelIndex));
        StartSequence(StartGameLoop(levelIndex));
    }

    // --- The main sequence ---

    /// <summary>The level's main sequence: tower, theme, consent, first touch, play, and the level end once the tower is complete.</summary>
    public IEnumerator StartGameLoop(int levelIndex)
    {
        var manager = GameManager.Instance;
        var ads = AdManager.Instance;
        if (ads != null) ads.GotReward = false;
        if (manager != null) manager.PriceToRefill = 10;

        if (towerTemplate == null)
        {
            World.Log.Error($"{nameof(LevelManager)}: no tower template, the level cannot start.");
            yield break;
        }
        var towerEntity = Instantiate(towerTemplate);
        var tower = towerEntity.GetComponent<Tower>();
        if (tower == null)
        {
            World.Log.Error($"{nameof(LevelManager)}: the tower template has no tower, the level cannot start.");
            yield break;
        }
        Tower = tower;
        themeController?.LoadTheme(ThemeIndexFor(levelIndex));

        tower.LevelDataIndex = levelIndex;
        Tower.OnTowerSpawnedEvent.AddListener(OnTowerSpawned, this);
        tower.BuildTower();
        if (gameScene != null) towerEntity.Transform.SetParent(gameScene.Transform);

        yield return Wait.Until(() => GameManager.Instance?.SceneIsReady ?? true);

        InputIsAllowed = false;
        yield return ShowGDPRIfApplicable();

        InputIsAllowed = true;
        yield return WaitForPlayerInput();

        if (GameManager.Instance is { } m) m.CurrentState = GameState.PLAYING;

        // While the fail screen is up the level is lost; it can be won only once play goes on (a refill).
        yield return Wait.Until(() => tower.IsDestroyed || (tower.IsComplete && GameManager.Instance?.CurrentState != GameState.FAIL));
        if (tower.IsDestroyed) yield break;

        yield return LevelEnd();
    }

    /// <summary>The won level: the ball in hand goes, shields fall, then continue, interstitial and the next level.</summary>
    private IEnumerator LevelEnd()
    {
        var hand = CurrentBomb;
        if (hand != null) Destroy(hand.Entity);
        CurrentBomb = null;
        if (_throwingTool != null) _throwingTool.Bomb = null;
        StopSequence(_delayToSpawnNewBombSequence);
        _delayToSpawnNewBombSequence = null;

        var manager = GameManager.Instance;
        if (manager != null) manager.CurrentState = GameState.WIN;
        DestroyAllShields();

        yield return WaitForClickContinue();
        yield return Wait.Seconds(0.2f);
        yield return WaitForInterstitial();

        manager = GameManager.Instance;
        if (manager == null) yield break;
        manager.CurrentState = GameState.LOADING;
        StopSequence(waitForExplosionChainSequence);
        // The last index there is plays again rather than wrapping round to a negative one.
        if (manager.LevelIndex == int.MaxValue) manager.LoadLevel();
        else manager.LevelIndex += 1;

        var ads = AdManager.Instance;
        if (manager.LevelIndex == 2) ads?.PrepareReviewDialog();
        else if (manager.LevelIndex == 3) ads?.ShowReviewDialog();
    }

    /// <summary>
    /// The theme of a level: 0 for indices 0 to 3, then one theme per 10 levels up to 53, then one
    /// per 15 levels; the theme controller wraps the index around its number of themes.
    /// </summary>
    public static int ThemeIndexFor(int levelIndex)
    {
        if (levelIndex <= 3) return 0;
        if (levelIndex <= 53) return (levelIndex - 4) / 10 + 1;
        return (levelIndex - 4) / 15 + 1;
    }

    /// <summary>
    /// The ball supply for <paramref name="groups"/> colour groups: groups × 1.7 (up to index 9) or
    /// × 1.2 (from 10 on), × 1.9 or × 1.4 with a shield; the product is a 32-bit float rounded to
    /// the nearest integer, ties to even (5 × 1.7 = 8.5 gives 8).
    /// </summary>
    public static int BallCountFor(int groups, int levelIndex, bool hasShield)
    {
        float factor = levelIndex <= 9 ? (hasShield ? 1.9f : 1.7f) : (hasShield ? 1.4f : 1.2f);
        float balls = groups * factor;
        return (int)MathF.Round(balls, MidpointRounding.ToEven);
    }

    /// <summary>The tower has registered its bubble groups: shield, ball supply, title screen, first ball.</summary>
    private void OnTowerSpawned()
    {
        var tower = Tower;
        if (tower == null || tower.IsDestroyed) return;
        tower.SpawnShield();
        var levelIndex = GameManager.Instance?.LevelIndex ?? 0;
        BallsLeft = BallCountFor(tower.Groups.Count, levelIndex, tower.HasShield);
        if (GameManager.Instance is { } manager) manager.CurrentState = GameState.TITLE_SCREEN;
        SpawnBomb();
    }

    /// <summary>Shows the consent notice if it was never accepted and waits until the player accepts it.</summary>
    public IEnumerator ShowGDPRIfApplicable()
    {
        var panel = gdprManager;
        if (panel == null) yield break;
        if (!panel.HasReviewedGDPR)
        {
            var closed = false;
            Action onClose = () => closed = true;
            GDPRManager.OnGDPRClose.AddListener(onClose, this);
            panel.Entity.SetActive(true);
            panel.Open();
            yield return Wait.Until(() => closed);
            GDPRManager.OnGDPRClose.RemoveListener(onClose);
        }
        if (!panel.IsDestroyed) panel.Entity.SetActive(false);
    }

    /// <summary>Ends at the player's first accepted aim with either tool (a touch on the finger tool, a pull of the slingshot), counted only while input is allowed.</summary>
    protected IEnumerator WaitForPlayerInput()
    {
        if (fingershot == null && slingshot == null) yield break;
        var happened = false;
        Action onInput = () =>
        {
            if (InputIsAllowed) happened = true;
        };
        fingershot?.OnInput.AddListener(onInput, this);
        slingshot?.OnInput.AddListener(onInput, this);
        yield return Wait.Until(() => happened);
        fingershot?.OnInput.RemoveListener(onInput);
        slingshot?.OnInput.RemoveListener(onInput);
    }

    // --- Balls ---

    /// <summary>Hands the next ball to the active tool; nothing when no colour or no ball is left. Also called by the fail screen after a refill.</summary>
    public void SpawnBomb()
    {
        var tower = Tower;
        if (tower == null || tower.IsDestroyed || bombTemplate == null) return;
        var colors = tower.AvailableColors;
        if (colors.Count == 0 || BallsLeft <= 0) return;

        var reachable = tower.GetRandomBubbleReachableByPlayer();
        var entity = Instantiate(bombTemplate);
        var bomb = entity.GetComponent<Bomb>();
        if (bomb == null)
        {
            World.Log.Error($"{nameof(LevelManager)}: the ball template has no ball.");
            Destroy(entity);
            return;
        }
        CurrentBomb = bomb;
        bomb.BombColor = reachable != null ? reachable.BubbleColor : colors[World.Random.Range(0, colors.Count)];
        bomb.OnThrow.AddListener(OnBombThrow, this);
        if (gameScene != null) entity.Transform.SetParent(gameScene.Transform);
        if (_throwingTool != null) _throwingTool.Bomb = bomb;
        RefreshNextBomb();
        GameManager.Instance?.OnGameStateChanged.Invoke();
    }

    /// <summary>The ball in hand was thrown: count it, listen to what it does, and schedule the next ball or the fail check.</summary>
    public void OnBombThrow()
    {
        var bomb = _currentBomb;
        BallsThrowCounter++;
        if (bomb == null || bomb.BombType == SpecialBombType.NONE) BallsLeft--;
        if (bomb != null)
        {
            bomb.OnThrow.RemoveListener(OnBombThrow);
            bomb.OnFinishedFalling.AddListener(OnBombFinishedFalling, this);
            bomb.OnStick.AddListener(OnBombStick, this);
            bomb.OnExplode.AddListener(OnBombExplode, this);
        }
        CurrentBomb = null;

        if (BallsLeft <= 0) StartSequence(DelayToCheckIfHasFailed());
        else _delayToSpawnNewBombSequence = StartSequence(DelayToSpawnNewBombSequence());
        GameManager.Instance?.OnInputIsAllowedUpdate.Invoke();
    }

    private IEnumerator DelayToSpawnNewBombSequence()
    {
        yield return Wait.Seconds(DelayToSpawnNewBomb);
        SpawnBomb();
        Tower?.CheckBallsConnectedToGround();
    }

    /// <summary>The thrown ball stuck to a bubble of another colour: it becomes a bubble of the tower.</summary>
    public void OnBombStick(Bomb bomb)
    {
        RemoveBombListeners(bomb);
        var tower = Tower;
        var bubble = bomb.BecomeRegularBubble();
        if (tower == null || bubble == null) return;
        tower.RegisterNewBubble(bubble);
        tower.RegisterAllAdjacentTiles();
        tower.CheckBallsConnectedToGround();
    }

    public void OnBombFinishedFalling(Bomb bomb) => RemoveBombListeners(bomb);

    /// <summary>The thrown ball exploded on a bubble of its colour: count the hit and wait for the chain to settle.</summary>
    public void OnBombExplode(Bomb bomb)
    {
        BallsHitCounter++;
        RemoveBombListeners(bomb);
        waitForExplosionChainSequence = StartSequence(WaitForExplosionChainToFinish());
    }

    private void RemoveBombListeners(Bomb bomb)
    {
        bomb.OnFinishedFalling.RemoveListener(OnBombFinishedFalling);
        bomb.OnStick.RemoveListener(OnBombStick);
        bomb.OnExplode.RemoveListener(OnBombExplode);
    }

    /// <summary>
    /// Waits until no bubble has exploded for 0.3 s (0.5 s if none explodes at all), then plays a
    /// debris rumble by the chain's size, raises the combo, lets unsupported bubbles fall and
    /// recolours the ball in hand if its colour has left the tower.
    /// </summary>
    public IEnumerator WaitForExplosionChainToFinish()
    {
        Haptics.Of(World).Play(HapticPreset.MediumImpact);
        _chainsSettling++;
        var countdown = ChainStartSeconds;
        var explosions = 0;
        Action onExplode = () =>
        {
            countdown = ChainSettleSeconds;
            explosions++;
        };
        Bubble.OnExplode.AddListener(onExplode, this);
        while (countdown > 0f)
        {
            countdown -= World.Time.DeltaTime;
            yield return null;
        }

        if (explosions > 30) SoundController?.PlayDebrisLong();
        else if (explosions > 15) SoundController?.PlayDebrisMedium();
        else if (explosions > 1) SoundController?.PlayDebrisShort();
        Bubble.OnExplode.RemoveListener(onExplode);
        _chainsSettling--;

        GrowCombo();
        Tower?.CheckBallsConnectedToGround();
        GameManager.Instance?.OnInputIsAllowedUpdate.Invoke();
        CheckIfBombColorIsStillValid();
    }

    /// <summary>Recolours the ball in hand when its colour is no longer on the tower (and some colour still is).</summary>
    public void CheckIfBombColorIsStillValid()
    {
        var bomb = CurrentBomb;
        var tower = Tower;
        if (bomb == null || tower == null || tower.IsDestroyed) return;
        var colors = tower.AvailableColors;
        if (colors.Count == 0 || colors.Contains(bomb.BombColor)) return;
        var reachable = tower.GetRandomBubbleReachableByPlayer();
        bomb.BombColor = reachable != null ? reachable.BubbleColor : colors[World.Random.Range(0, colors.Count)];
        RefreshNextBomb();
    }

    /// <summary>A thrown ball missed: the combo starts again.</summary>
    public void OnPlayerMiss() => ResetCombo();

    /// <summary>
    /// After the last ball: 1.2 s later, and once every explosion chain has settled (a long chain
    /// may still clear the tower), the level is lost if it is still being played with no ball left
    /// and bubbles still standing.
    /// </summary>
    public IEnumerator DelayToCheckIfHasFailed()
    {
        yield return Wait.Seconds(DelayToCheckFail);
        yield return Wait.While(() => _chainsSettling > 0);
        var manager = GameManager.Instance;
        if (manager == null || manager.CurrentState != GameState.PLAYING || BallsLeft > 0) yield break;
        if (Tower is { IsDestroyed: false, IsComplete: true }) yield break; // won: the main sequence ends the level
        Analytics.Of(World).ProgressionFail(manager.LevelIndex.ToString(CultureInfo.InvariantCulture));
        manager.CurrentState = GameState.FAIL;
    }

    // --- Level end helpers ---

    /// <summary>Ends when the win screen's continue fires.</summary>
    public IEnumerator WaitForClickContinue()
    {
        var screen = uiManager?.WinScreen;
        if (screen == null)
        {
            World.Log.Warning($"{nameof(LevelManager)}: no win screen, the level goes on at once.");
            yield break;
        }
        var clicked = false;
        Action onContinue = () => clicked = true;
        screen.OnClickedContinue.AddListener(onContinue, this);
        yield return Wait.Until(() => clicked);
        screen.OnClickedContinue.RemoveListener(onContinue);
    }

    /// <summary>Shows an interstitial if the ad manager allows one and waits for it to end; otherwise ends at once.</summary>
    public IEnumerator WaitForInterstitial()
    {
        var ads = AdManager.Instance;
        if (ads == null || !ads.CanPlayInterstitial()) yield break;
        ads.ShowInterstitial();
        yield return Wait.Until(() => ads.IsDestroyed || ads.InterstitialIsDone);
    }

    /// <summary>Makes every shield part fall; a shield entity without a part is skipped.</summary>
    public void DestroyAllShields()
    {
        foreach (var e in World.FindAllWithTag("Shield"))
        {
            var part = e.GetComponent<ShieldPart>();
            part?.Fall();
        }
    }

    /// <summary>Replays this level from a fresh load of its scene, after an interstitial if one may be shown. Bound to the fail screen's restart.</summary>
    public void RestartLevel() => StartSequence(RestartLevelAfterInterstitial());

    private IEnumerator RestartLevelAfterInterstitial()
    {
        yield return WaitForInterstitial();
        var manager = GameManager.Instance;
        if (manager == null) yield break;
        manager.CurrentLevelManager = null;
        manager.LoadLevelScene(World.Scenes.ActiveSceneName);
        manager.CurrentState = GameState.PLAYING;
    }

    // --- Controls ---

    /// <summary>The settings key of the chosen aiming tool: 1 for the slingshot, else the finger tool.</summary>
    public const string AimingToolKey = "AimingTool";

    /// <summary>
    /// Switches between the slingshot and the finger tool; the ball in hand moves to the new tool
    /// (and leaves the old one, which would otherwise still react to input and throw it too). The
    /// choice is saved for the next levels.
    /// </summary>
    public void OnInputSwitch()
    {
        if (slingshot == null || fingershot == null) return;
        ThrowingTool next;
        if (_throwingTool == slingshot)
        {
            slingshot.Entity.SetActive(false);
            fingershot.Entity.SetActive(true);
            next = fingershot;
        }
        else
        {
            fingershot.Entity.SetActive(false);
            slingshot.Entity.SetActive(true);
            next = slingshot;
        }
        var previous = _throwingTool;
        _throwingTool = next;
        if (previous != null && previous != next) previous.Bomb = null;
        var bomb = CurrentBomb;
        if (bomb != null) next.Bomb = bomb;
        World.Store.SetInt(AimingToolKey, next == slingshot ? 1 : 0);
    }

    /// <summary>
    /// Keeps the next-ball preview useful: a colour still on the tower, and another than the ball
    /// in hand's while the tower has more than one. Runs when a ball is handed out and when the
    /// tower's colours change.
    /// </summary>
    public void RefreshNextBomb()
    {
        var preview = nextBomb;
        var tower = Tower;
        if (preview == null || preview.IsDestroyed || tower == null || tower.IsDestroyed) return;
        var colors = tower.AvailableColors;
        if (colors.Count == 0) return;
        var hand = CurrentBomb;
        var sameAsHand = hand != null && colors.Count > 1 && hand.BombColor == preview.BombColor;
        if (colors.Contains(preview.BombColor) && !sameAsHand) return;
        var random = PreviewRandom;
        var choice = colors[random.Range(0, colors.Count)];
        if (hand != null && colors.Count > 1 && choice == hand.BombColor)
            choice = colors[(colors.IndexOf(choice) + 1 + random.Range(0, colors.Count - 1)) % colors.Count];
        preview.BombColor = choice;
    }

    /// <summary>
    /// The draws of the next-ball offer, a stream of their own derived from the run's seed: a run
    /// still replays, and offering a preview shifts none of the level's other random draws.
    /// </summary>
    private GameRandom PreviewRandom => _previewRandom ??= new GameRandom(unchecked(World.Random.Seed * 31 + 17));

    /// <summary>The ball in hand takes the preview ball's colour; the preview takes a random colour still on the tower.</summary>
    public void OnClickNextBomb()
    {
        var bomb = CurrentBomb;
        if (bomb == null || nextBomb == null || nextBomb.IsDestroyed) return;
        bomb.BombColor = nextBomb.BombColor;
        var colors = Tower?.AvailableColors;
        if (colors is { Count: > 0 }) nextBomb.BombColor = colors[PreviewRandom.Range(0, colors.Count)];
    }

    /// <summary>Development shortcuts: A brings the tower down, Q sets the score to 10000, W adds 100 coins, E leaves one ball.</summary>
    protected override void Update()
    {
        var input = World.Input;
        if (input.GetDevKeyDown(Key.A)) Tower?.DestroyTower();
        if (input.GetDevKeyDown(Key.Q)) Score = 10000;
        if (input.GetDevKeyDown(Key.W) && GameManager.Instance is { } manager) manager.Wallet.Credit(100);
        if (input.GetDevKeyDown(Key.E)) BallsLeft = 1;
    }
}
