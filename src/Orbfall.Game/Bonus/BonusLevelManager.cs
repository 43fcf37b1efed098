using System.Collections;
using System.Globalization;
using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ads;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Results;
using Orbfall.Game.Throwing;
using Orbfall.Game.Ui;
using Timer = Orbfall.Game.Ui.Timer;

namespace Orbfall.Game.Bonus;

/// <summary>
/// The controller of the bonus level: thirty seconds of throwing unlimited gold balls at rising
/// balloons. A direct hit scores one point and pops the balloons within 2 units; every direct
/// hit makes ordinary balloons come faster; a skull balloon ends the game at once without
/// reward. At the time-out the score is paid at 10 coins a point, flying from the result panel
/// into the wallet, and continue leads (after an interstitial, when one may play) back to the
/// tower levels at the same level index. It keeps the level manager's registration, score,
/// input switch and first-touch wait, and replaces its game loop through <see cref="StartLevel"/>.
/// </summary>
public sealed class BonusLevelManager : LevelManager
{
    /// <summary>Seconds from the start to the skull spawner's activation.</summary>
    public const float SkullSpawnerDelay = 6f;

    /// <summary>Length of the bonus game, seconds.</summary>
    public const float GameSeconds = 30f;

    /// <summary>Balloons within this distance of a balloon hit by a ball pop with it.</summary>
    public const float ChainRadius = 2f;

    /// <summary>Factors on the ordinary spawner's shortest and longest wait per direct hit.</summary>
    public const float MinIntervalFactor = 0.99f;
    public const float MaxIntervalFactor = 0.97f;

    public const int CoinsPerPoint = 10;

    /// <summary>Seconds from a skull hit to the result panel.</summary>
    public const float SkullEndDelay = 1f;

    /// <summary>Seconds between two reward coins below <see cref="FastCoinReward"/> coins, and from it on.</summary>
    public const float SlowCoinInterval = 0.025f;
    public const float FastCoinInterval = 0.0025f;
    public const int FastCoinReward = 200;

    /// <summary>The reward counter counts down within 0..999.</summary>
    public const int RewardCounterMax = 999;

    /// <summary>Where the combo number appears, from the popped balloon.</summary>
    public static readonly Vector3 ComboOffset = new(0.5f, 0.5f, 0.5f);

    /// <summary>The colour every bonus ball is given (its look comes from the gold material).</summary>
    public static readonly Color BallColor = new(0f, 0f, 0f, 1f);

    internal BalloonSpawner? _balloonSpawner;
    internal BalloonSpawner? _skullBalloonSpawner;
    internal Material? _goldMaterial;

    /// <summary>The intro text; "Close" hides it when play begins.</summary>
    internal Animator? _startTextAnimator;

    /// <summary>A balloon placed in the scene, held still until play begins.</summary>
    internal Balloon? _startBalloon;

    internal Timer? _timer;
    internal CoinCounter? _coinRewardCounter;
    internal Entity? _yourRewardText;
    internal Entity? _noRewardText;
    internal Entity? _newhighscoreText;

    /// <summary>A HUD coin that flies from the reward counter into the wallet.</summary>
    internal Template? _coinTemplate;

    /// <summary>The floating combo number.</summary>
    internal Template? _comboText;

    /// <summary>Continue of the result panel.</summary>
    internal ClaimButton? _continueButton;

    /// <summary>Trigger that closes the intro text.</summary>
    public const string CloseTrigger = "Close";

    /// <summary>Starts the bonus game; called by the game manager once the scene is ready. It sends no analytics event.</summary>
    public override void StartLevel(int levelIndex)
    {
        if (_startBalloon != null) _startBalloon.FlySpeed = 0f;
        StartSequence(StartGameLoop(levelIndex));
        _skullBalloonSpawner?.Entity.SetActive(false);
        _yourRewardText?.SetActive(false);
        Invoke(nameof(ActivateSkullBalloonSpawner), SkullSpawnerDelay);
    }

    /// <summary>The intro: sound, theme without its base, one gold ball in hand, then play from the first touch.</summary>
    public new IEnumerator StartGameLoop(int levelIndex)
    {
        SoundController?.PlayBonusGameStart();
        _coinRewardCounter?.Entity.SetActive(false);
        UIManager?.BallCounter?.Entity.SetActive(false);

        var themes = themeController;
        if (themes != null)
        {
            themes.LoadTheme(ThemeIndexFor(levelIndex));
            themes.CurrentTheme?.Base?.SetActive(false);
        }

        InputIsAllowed = false;
        if (AdManager.Instance is { } ads) ads.GotReward = false;
        if (GameManager.Instance is { } manager) manager.CurrentState = GameState.TITLE_SCREEN;

        yield return Wait.Until(() => GameManager.Instance?.SceneIsReady ?? true);

        SpawnBomb();
        InputIsAllowed = true;

        yield return WaitForPlayerInput();

        _timer?.OnTimerIsOver.AddListener(OnTimerIsOver, this);
        _timer?.StartTimer(GameSeconds);
        if (_startBalloon is { IsDestroyed: false }) _startBalloon.FlySpeed = 1f;
        _startTextAnimator?.SetTrigger(CloseTrigger);
        Balloon.OnExplode.AddListener(OnBalloonExplode, this);
        if (GameManager.Instance is { } m) m.CurrentState = GameState.PLAYING;
    }

    /// <summary>Wakes the skull spawner; scheduled 6 s after the start. It releases nothing before play begins.</summary>
    public void ActivateSkullBalloonSpawner()
    {
        if (_skullBalloonSpawner == null) return;
        _skullBalloonSpawner.Entity.SetActive(true);
        _skullBalloonSpawner.OnGameStart();
    }

    /// <summary>Hands the player the next gold ball.</summary>
    public new void SpawnBomb()
    {
        if (bombTemplate == null) return;
        var entity = Instantiate(bombTemplate);
        var bomb = entity.GetComponent<Bomb>();
        if (bomb == null)
        {
            World.Log.Error($"{nameof(BonusLevelManager)}: the ball template has no ball.");
            Destroy(entity);
            return;
        }
        CurrentBomb = bomb;
        bomb.BombColor = BallColor;
        bomb.ForceMaterial = _goldMaterial;
        bomb.OnThrow.AddListener(OnBombThrow, this);
        if (_throwingTool != null) _throwingTool.Bomb = bomb;
    }

    public new void OnBombThrow() => StartSequence(DelayToSpawnNextBomb());

    /// <summary>A new ball 0.35 s after a throw, unless the game has ended meanwhile.</summary>
    public IEnumerator DelayToSpawnNextBomb()
    {
        yield return Wait.Seconds(DelayToSpawnNewBomb);
        if (GameManager.Instance?.CurrentLevelManager is { IsDestroyed: false, InputIsAllowed: true }) SpawnBomb();
    }

    /// <summary>
    /// Any balloon popped. A skull ends the game; a balloon hit by a ball scores one point,
    /// speeds up the ordinary balloons and pops the ordinary balloons within 2 units (the combo
    /// number counts every collider found); a balloon popped by a chain does nothing more.
    /// </summary>
    public void OnBalloonExplode(Balloon balloon)
    {
        if (balloon.IsSkullBalloon)
        {
            InputIsAllowed = false;
            _balloonSpawner?.Entity.SetActive(false);
            _skullBalloonSpawner?.Entity.SetActive(false);
            SoundController?.PlayDisappointedCrowd();
            UnspawnEveryBalloon();
            _timer?.StopTimer();
            Haptics.Of(World).Play(HapticPreset.SoftImpact);
            StartSequence(DelayToPlayGameOver(false));
            return;
        }
        if (!balloon.ExplodedByBomb) return;

        if (_balloonSpawner != null)
        {
            _balloonSpawner.MinIntervalTimeToSpawn *= MinIntervalFactor;
            _balloonSpawner.MaxIntervalTimeToSpawn *= MaxIntervalFactor;
        }
        Score += 1;

        var at = balloon.Transform.Position;
        var found = World.Physics.OverlapSphere(at, ChainRadius);
        var chained = 0;
        for (var i = 0; i < found.Count; i++)
        {
            var other = found[i].Entity.GetComponent<Balloon>();
            if (other == null || other.HasExploded || other.IsSkullBalloon) continue;
            other.Explode(false);
            chained++;
        }
        if (chained == 0) return;
        if (_comboText != null)
        {
            var text = Instantiate(_comboText, at + ComboOffset, Quaternion.Identity);
            var combo = text.GetComponent<ComboText>();
            if (combo != null) combo.Value = found.Count;
        }
        SoundController?.PlayCombo();
    }

    /// <summary>Time is up: the result panel shows and the reward is paid.</summary>
    public void OnTimerIsOver()
    {
        if (GameManager.Instance is { } manager) manager.CurrentState = GameState.FAIL;
        InputIsAllowed = false;
        StartSequence(PlayRewardAnimation(true));
    }

    /// <summary>Every balloon of the scene shrinks away.</summary>
    public void UnspawnEveryBalloon()
    {
        foreach (var balloon in LiveSet<Balloon>.Of(World).Snapshot()) balloon.Disappear();
    }

    public IEnumerator DelayToPlayGameOver(bool giveReward)
    {
        yield return Wait.Seconds(SkullEndDelay);
        if (GameManager.Instance is { } manager) manager.CurrentState = GameState.FAIL;
        yield return PlayRewardAnimation(giveReward);
    }

    /// <summary>The seconds between two reward coins: 0.025 below 200 coins, 0.0025 from 200 on.</summary>
    public static float CoinIntervalFor(int reward)
    {
        var blend = Math.Clamp(reward / FastCoinReward, 0, 1);
        return SlowCoinInterval + (FastCoinInterval - SlowCoinInterval) * blend;
    }

    /// <summary>
    /// The result panel: the reward (or no reward), a new bonus high score, the coins flying
    /// into the wallet, then continue, the interstitial and the tower levels again.
    /// </summary>
    public IEnumerator PlayRewardAnimation(bool giveReward)
    {
        _timer?.StopTimer();
        yield return Wait.Seconds(1f);

        var reward = (int)Math.Min(int.MaxValue, (long)Score * CoinsPerPoint);
        var manager = GameManager.Instance;
        if (reward > 0 && giveReward)
        {
            // The reward is paid whole now, stored in this frame; the coins that fly only show it.
            manager?.Wallet.Credit(reward, showLater: true);
            manager?.SavePlayerProgress();
            _coinRewardCounter?.Entity.SetActive(true);
            _yourRewardText?.SetActive(true);
            _noRewardText?.SetActive(false);
            if (_coinRewardCounter != null) _coinRewardCounter.Value = reward;
            if (manager != null && Score > manager.BonusLevelHighScore)
            {
                yield return Wait.Seconds(0.3f);
                _newhighscoreText?.SetActive(true);
                manager.BonusLevelHighScore = Score;
                manager.SavePlayerProgress();
                yield return Wait.Seconds(0.4f);
                yield return Wait.Seconds(1f);
            }
            else
            {
                yield return Wait.Seconds(1f);
            }
            yield return Wait.Seconds(1f);
            yield return FlyRewardCoins(reward);
        }
        else
        {
            _coinRewardCounter?.Entity.SetActive(false);
            _noRewardText?.SetActive(true);
            _yourRewardText?.SetActive(false);
            yield return Wait.Seconds(1f);
        }

        yield return WaitForClickContinue();
        yield return Wait.Seconds(0.2f);
        yield return WaitForInterstitial();

        manager = GameManager.Instance;
        if (manager == null) yield break;
        var paid = reward > 0 && giveReward ? reward : 0;
        World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Bonus level {manager.LevelIndex} over: {Score} points, {paid} coins paid, wallet {manager.Coins}"));
        manager.CurrentState = GameState.LOADING;
        manager.LoadLevel();
    }

    /// <summary>
    /// Sends <paramref name="reward"/> HUD coins from the reward counter into the wallet. Each
    /// coin credits one coin when it arrives and takes one off the counter (kept within 0..999);
    /// only these coins count, so a balloon's coin burst still flying changes nothing here.
    /// </summary>
    private IEnumerator FlyRewardCoins(int reward)
    {
        var counter = _coinRewardCounter;
        var unshown = reward;
        Action<Coin> onArrived = _ =>
        {
            if (unshown <= 0) return;
            unshown--;
            GameManager.Instance?.Wallet.RevealCoins(1);
            if (counter != null) counter.Value = Math.Clamp(counter.Value - 1, 0, RewardCounterMax);
        };
        var interval = CoinIntervalFor(reward);
        for (var i = 0; i < reward; i++)
        {
            if (_coinTemplate == null || counter == null)
            {
                // Without a coin to fly the reward is still paid.
                onArrived(null!);
            }
            else
            {
                var e = Instantiate(_coinTemplate);
                e.Transform.SetParent(counter.Transform, false);
                Utils.SetLayerRecursively(e, Layers.UI);
                e.Transform.LocalScale = new Vector3(0.5f);
                e.Transform.LocalPosition = new Vector3(0.35f, 0f, 0f);
                var coin = e.GetComponent<Coin>();
                if (coin == null)
                {
                    onArrived(null!);
                    Destroy(e);
                }
                else
                {
                    coin.OnArrived.AddListener(onArrived, this);
                    coin.PlayCollect();
                }
            }
            yield return Wait.Seconds(interval);
        }
        yield return Wait.Seconds(1f);
        if (unshown > 0) GameManager.Instance?.Wallet.RevealCoins(unshown);
    }

    /// <summary>Ends when the result panel's continue is pressed.</summary>
    public new IEnumerator WaitForClickContinue()
    {
        var button = _continueButton;
        if (button == null)
        {
            World.Log.Warning($"{nameof(BonusLevelManager)}: no continue button, the bonus level goes on at once.");
            yield break;
        }
        var clicked = false;
        Action onClick = () => clicked = true;
        button.OnClickButton.AddListener(onClick, this);
        yield return Wait.Until(() => clicked);
        button.OnClickButton.RemoveListener(onClick);
    }

    /// <summary>Development shortcut: A sets the score to 20 and ends the game by time (once, while the game runs).</summary>
    protected override void Update()
    {
        if (!World.Input.GetDevKeyDown(Key.A)) return;
        var state = GameManager.Instance?.CurrentState;
        if (state is not (GameState.PLAYING or GameState.TITLE_SCREEN)) return;
        if (GameManager.Instance?.CurrentLevelManager is { } level) level.Score = 20;
        OnTimerIsOver();
    }
}
