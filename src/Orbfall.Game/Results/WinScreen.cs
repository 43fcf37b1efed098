using System.Collections;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Events;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ads;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Results;

/// <summary>
/// The win screen and its sequence: the level's coins leap out of the ground in a fountain sized
/// by the throwing accuracy and fly into the coin counter (each arrival shows one coin of the pay
/// stored when the win was decided), the
/// level's shards count up, then the level's score moves into the persistent goal bar. A full bar
/// opens the reward popup, whose reward is paid after a rewarded video; otherwise the continue
/// button waits for the player. <see cref="OnClickedContinue"/> tells the level manager to move on.
/// Only the first start of the sequence does anything; the screen lives for one level scene.
/// </summary>
public sealed class WinScreen : Component
{
    /// <summary>The bar's goal while it has never been filled.</summary>
    public const int FirstGoal = 4000;

    /// <summary>The bar's goal once it has been filled at least once.</summary>
    public const int LaterGoal = 10000;

    /// <summary>Seconds the bar takes to fill.</summary>
    public const float FillSeconds = 1f;

    /// <summary>Share of the fill after which a tap skips it.</summary>
    public const float SkipAfter = 0.2f;

    /// <summary>Least game seconds between two ticks of the filling bar.</summary>
    public const float TickInterval = 0.1f;

    /// <summary>Seconds the shards take to count up.</summary>
    public const float ShardsSeconds = 1f;

    /// <summary>Debris pieces that make one shard.</summary>
    public const int PiecesPerShard = 10;

    /// <summary>Trigger of the chest's opening when the bar is full.</summary>
    public const string ChestWinTrigger = "ChestWin";

    /// <summary>Raised when the screen is done: by the continue button, or by the sequence after a reward offer.</summary>
    public GameEvent OnClickedContinue { get; } = new();

    /// <summary>Raised at the very end of the sequence.</summary>
    public GameEvent OnWinScreenSequenceIsOver { get; } = new();

    /// <summary>True from the start of the goal-bar fill until the sequence's last step.</summary>
    public bool IsPlayingGoalBarAnimation { get; private set; }

    internal ContinueButton? _continueButton;
    internal GoalBar? _goalBar;

    /// <summary>The points still to be moved into the bar.</summary>
    internal Score? _score;

    /// <summary>The chest beside the bar.</summary>
    internal Animator? _chest;

    internal RewardPopup? _rewardPopup;
    internal AudioSource? _goalBarIncreaseSound;
    internal AudioSource? _goalBarRewardReached;
    internal AudioSource? _rewardPopupOpenSound;
    internal CoinFountain? coinFountain;

    /// <summary>The HUD coin a coin reward is paid in.</summary>
    internal Template? _uiCoin;

    /// <summary>The wallet's shards, shown while they count up (optional).</summary>
    internal ShardCounter? _shardCounter;

    /// <summary>Seconds before the bar animation starts.</summary>
    internal float _delayToPlayProgressBar = 1f;

    private float _lastTimeGoalBarIncreaseSound = -1f;
    private float _counterRestZ = float.NaN;
    private bool _isPlaying;
    private bool _coinListening;
    private bool _choiceMade;
    private readonly Action _coinListener;
    private readonly Action _claimListener;
    private readonly Action _noThanksListener;

    public WinScreen()
    {
        _coinListener = OnCoinCollected;
        _claimListener = OnClaimChosen;
        _noThanksListener = OnNoThanksChosen;
    }

    /// <summary>True once the sequence has been started.</summary>
    public bool IsPlaying => _isPlaying;

    private static LevelManager? Level => GameManager.Instance?.CurrentLevelManager;

    /// <summary>The coins a level pays: 10 × hits / throws, to the nearest integer with ties to even; none without throws.</summary>
    public static int CoinsFor(int ballsHit, int ballsThrown) =>
        ballsThrown <= 0 || ballsHit <= 0 ? 0 : (int)Math.Round(10.0 * ballsHit / ballsThrown, MidpointRounding.ToEven);

    /// <summary>The goal of the bar: 4000 until it has been filled once, 10000 afterwards.</summary>
    public static int GoalFor(int filledGoalBarCounter) => filledGoalBarCounter < 1 ? FirstGoal : LaterGoal;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm?.OnShardsUpdate.AddListener(RefreshShards, this);
        RefreshShards();
    }

    protected override void OnDestroy() => RemoveCoinListener();

    /// <summary>The win sequence; the HUD starts it whenever it updates in WIN, and only the first start runs.</summary>
    public IEnumerator PlayWinScreenSequence()
    {
        if (_isPlaying) yield break;
        _isPlaying = true;

        Haptics.Of(World).Play(HapticPreset.Success);
        Level?.SoundController?.PlayWinSound();
        _continueButton?.Entity.SetActive(false);
        _goalBar?.Entity.SetActive(false);
        _chest?.Entity.SetActive(false);
        Level?.UIManager?.CoinCounter?.Entity.SetActive(true);

        DecideOutcome();
        Coin.OnCollect.AddListener(_coinListener, this);
        _coinListening = true;
        OnWinScreenSequenceIsOver.AddListener(RemoveCoinListener, this);

        yield return Wait.Seconds(1f);
        yield return PlayCoinFountain();
        yield return PlayShardsCollect();
        yield return Wait.Seconds(1f);
        _continueButton?.OnClickButton.AddListener(OnContinueButtonClick, this);
        yield return PlayGoalBarProgressAnimation();
        OnWinScreenSequenceIsOver.Invoke();
    }

    /// <summary>Starts the sequence on this screen (for authored wiring).</summary>
    public void OnPlayWinScreen() => StartSequence(PlayWinScreenSequence());

    public void OnContinueButtonClick() => OnClickedContinue.Invoke();

    // The coins were paid when the win was decided; each arrival shows one of them.
    private void OnCoinCollected() => GameManager.Instance?.Wallet.RevealCoins(1);

    /// <summary>The coins the level pays (decided when the screen opens).</summary>
    public int CoinsPaid => _coinsPaid;

    /// <summary>The shards the level pays (decided when they start counting up: the tower's last debris pieces count until then).</summary>
    public int ShardsPaid => _shardsPaid;

    private int _coinsPaid;
    private int _shardsPaid;
    private int _barInitScore;
    private int _barTargetScore;
    private int _barGoal;
    private bool _barFull;

    /// <summary>
    /// What the win earns is decided and stored in this one frame: the level counted as won with
    /// its coins, and the score moved into the goal bar. The fountain and the bar only show it. A full bar is stored as full until the reward offer
    /// is answered, so an offer cut short by a stop comes again with the next win.
    /// </summary>
    private void DecideOutcome()
    {
        var gm = GameManager.Instance;
        var level = Level;
        _coinsPaid = CoinsFor(level?.BallsHitCounter ?? 0, level?.BallsThrowCounter ?? 0);
        _barInitScore = gm?.TotalScore ?? 0;
        _barGoal = GoalFor(gm?.FilledGoalBarCounter ?? 0);
        _barTargetScore = (int)Math.Clamp((long)_barInitScore + (level?.Score ?? 0), 0, _barGoal);
        _barFull = _barTargetScore >= _barGoal;
        if (gm == null) return;
        gm.TotalScore = _barTargetScore;
        gm.CountLevelWon(_coinsPaid, 0);
    }

    private void RemoveCoinListener()
    {
        if (!_coinListening) return;
        _coinListening = false;
        Coin.OnCollect.RemoveListener(_coinListener);
    }

    private IEnumerator PlayCoinFountain()
    {
        var coinsToSpawn = _coinsPaid;
        if (coinsToSpawn <= 0) yield break;
        coinFountain?.PlayFountain(coinsToSpawn);
        yield return Wait.Seconds(1.5f);
        var coins = World.FindAllWithTag(Coin.CoinTag);
        for (var i = 0; i < coinsToSpawn && i < coins.Count; i++)
        {
            coins[i].GetComponent<Coin>()?.PlayCollect();
            yield return Wait.Seconds(CoinFountain.SpawnInterval);
        }
    }

    /// <summary>
    /// Pays the level's shards (one per ten debris pieces) whole in one frame, stored with it,
    /// then shows them counting up over a second; nothing to add takes no time.
    /// </summary>
    public IEnumerator PlayShardsCollect()
    {
        var gm = GameManager.Instance;
        var level = Level;
        if (gm == null || level == null) yield break;
        _shardsPaid = Math.Max(0, level.LevelShardsCollected / PiecesPerShard);
        if (_shardsPaid <= 0) yield break;
        var wallet = gm.Wallet;
        wallet.Credit(0, _shardsPaid, showLater: true);
        var startVal = wallet.ShownShards;
        var endVal = startVal + _shardsPaid;
        var elapsed = 0f;
        while (elapsed < ShardsSeconds)
        {
            elapsed += World.Time.DeltaTime;
            var u = Math.Clamp(elapsed / ShardsSeconds, 0f, 1f);
            wallet.RevealShards((int)(startVal + (endVal - startVal) * u) - wallet.ShownShards);
            yield return null;
        }
        wallet.RevealShards(endVal - wallet.ShownShards);
    }

    private void RefreshShards()
    {
        if (_shardCounter != null && GameManager.Instance is { } gm) _shardCounter.Value = gm.Wallet.ShownShards;
    }

    /// <summary>
    /// The goal bar's part of the sequence: the bar fills from the score it held to the score it
    /// holds now; a bar that is not full shakes and shows Continue, a full one opens the reward
    /// offer and continues once it is answered.
    /// </summary>
    private IEnumerator PlayGoalBarProgressAnimation()
    {
        yield return FillGoalBar();
        if (_barFull)
        {
            yield return PlayFullBar();
            yield break;
        }
        _goalBar?.PlaySmallShake();
        Haptics.Of(World).Play(HapticPreset.SoftImpact);
        _continueButton?.Entity.SetActive(true);
        SetScoreLabel(0);
        if (_goalBar != null) _goalBar.Progress = (float)_barTargetScore / _barGoal;
        yield return Wait.Seconds(0.8f);
        IsPlayingGoalBarAnimation = false;
    }

    /// <summary>
    /// Shows the bar at the score it held and fills it to the level's new total over
    /// <see cref="FillSeconds"/> (a tap past <see cref="SkipAfter"/> of it skips to the end),
    /// counting the label down and ticking as it goes.
    /// </summary>
    private IEnumerator FillGoalBar()
    {
        yield return Wait.Seconds(_delayToPlayProgressBar);
        // Whatever of the pay has not flown in by now shows in the counter.
        GameManager.Instance?.Wallet.RevealAll();
        CountLateScore();
        IsPlayingGoalBarAnimation = true;
        var initScore = _barInitScore;
        var goal = _barGoal;
        var targetScore = _barTargetScore;
        var barInitProgress = (float)initScore / goal;
        var barTargetProgress = (float)targetScore / goal;
        var time = 0f;
        const float duration = FillSeconds;
        ShowGoalBar(true);
        if (_goalBar != null)
        {
            _goalBar.Goal = goal;
            _goalBar.Progress = barInitProgress;
        }
        SetScoreLabel(targetScore - initScore);
        yield return Wait.Seconds(0.2f);

        var skipped = false;
        while (time < duration && !skipped)
        {
            time += World.Time.DeltaTime;
            var t = time / duration;
            var u = Math.Clamp(t, 0f, 1f);
            var progress = barInitProgress + (barTargetProgress - barInitProgress) * u;
            if (_goalBar != null) _goalBar.Progress = progress;
            SetScoreLabel(targetScore - (int)MathF.Floor(initScore + u * (targetScore - initScore)));
            TickFillSound(progress);
            if (t > SkipAfter && World.Input.PointerPressedThisFrame) skipped = true;
            yield return null;
        }
        if (_goalBar != null) _goalBar.Progress = barTargetProgress;
        SetScoreLabel(0);
    }

    /// <summary>
    /// The last bubbles of a cleared tower may still fall and score after the win was decided:
    /// what the level scored since then goes into the bar (and the store) before it fills, so
    /// the bar adds the score the player sees.
    /// </summary>
    private void CountLateScore()
    {
        var gm = GameManager.Instance;
        var level = Level;
        if (gm == null || level == null) return;
        var target = (int)Math.Clamp((long)_barInitScore + level.Score, 0, _barGoal);
        if (target <= _barTargetScore) return;
        _barTargetScore = target;
        _barFull = target >= _barGoal;
        gm.TotalScore = target;
    }

    /// <summary>The filling bar's tick, at most once a <see cref="TickInterval"/>, its pitch rising with <paramref name="progress"/> (0 to 1).</summary>
    private void TickFillSound(float progress)
    {
        var now = World.Time.Time;
        if (_lastTimeGoalBarIncreaseSound >= 0f && now - _lastTimeGoalBarIncreaseSound <= TickInterval) return;
        if (_goalBarIncreaseSound != null)
        {
            _goalBarIncreaseSound.Pitch = 1f + 0.4f * progress;
            _goalBarIncreaseSound.Play();
        }
        _lastTimeGoalBarIncreaseSound = now;
    }

    /// <summary>
    /// A full bar: the chest opens, the reward offer is shown and answered (a claim pays after a
    /// rewarded video), the bar starts again from empty, and the sequence continues.
    /// </summary>
    private IEnumerator PlayFullBar()
    {
        _goalBar?.PlayRewardReached();
        _chest?.SetTrigger(ChestWinTrigger);
        _goalBarRewardReached?.Play();
        Haptics.Of(World).Play(HapticPreset.HeavyImpact);
        yield return Wait.Seconds(1f);

        var gm = GameManager.Instance;
        if (_rewardPopup is { } popup) yield return OfferReward(popup, gm);
        else EmptyGoalBar(gm);
        IsPlayingGoalBarAnimation = false;
        OnClickedContinue.Invoke();
    }

    /// <summary>The reward offer of a full bar, from opening to its answer and, for a claim, the reward paid.</summary>
    private IEnumerator OfferReward(RewardPopup popup, GameManager? gm)
    {
        popup.OnShow();
        popup.WantsToClaim = false;
        popup.IsOpen = true;
        LiftCoinCounter(true);
        _rewardPopupOpenSound?.Play();
        yield return WaitForPlayerChoice();
        if (!popup.WantsToClaim)
        {
            EmptyGoalBar(gm);
            HideRewardParts();
            yield return Wait.Seconds(1f);
            yield break;
        }
        var ads = AdManager.Instance;
        yield return WaitForRewardedVideo();
        // Without an ad manager no video can be shown, and the reward is granted.
        if (ads is { IsDestroyed: false, GotReward: false })
        {
            EmptyGoalBar(gm);
            HideRewardParts();
            yield break;
        }
        popup.HasClaimed = true;
        Haptics.Of(World).Play(HapticPreset.HeavyImpact);
        var reward = popup.SelectedReward;
        // The claimed reward is paid whole in the frame the video paid, with the emptied
        // bar; the coins that fly afterwards only show it.
        EmptyGoalBar(gm);
        switch (reward?.RewardKey)
        {
            case ItemReward.CoinsKey:
                gm?.Wallet.Credit(Math.Max(0, reward.Quantity), showLater: true);
                gm?.SavePlayerProgress();
                yield return PlayClaimCoin(reward.Quantity);
                gm?.Wallet.RevealAll();
                break;
            case ItemReward.RainbowKey:
                gm?.AddSpecialBombInventoryCount(SpecialBombType.ALL_COLORS, reward.Quantity);
                break;
        }
        yield return Wait.Seconds(2f);
    }

    /// <summary>The full bar's offer is answered: the bar counts one more fill and starts again from 0.</summary>
    private static void EmptyGoalBar(GameManager? gm)
    {
        if (gm == null) return;
        gm.FilledGoalBarCounter += 1;
        gm.TotalScore = 0;
    }

    private void ShowGoalBar(bool shown)
    {
        _goalBar?.Entity.SetActive(shown);
        _chest?.Entity.SetActive(shown);
    }

    private void HideRewardParts()
    {
        ShowGoalBar(false);
        if (_rewardPopup != null) _rewardPopup.IsOpen = false;
        LiftCoinCounter(false);
    }

    /// <summary>
    /// Brings the HUD coin counter in front of the open popup's backdrop, so the player sees the
    /// wallet while a reward is paid into it; false puts it back. Only its depth changes.
    /// </summary>
    private void LiftCoinCounter(bool lift)
    {
        var counter = Level?.UIManager?.CoinCounter;
        if (counter == null || _rewardPopup == null) return;
        var p = counter.Transform.Position;
        if (lift && float.IsNaN(_counterRestZ))
        {
            _counterRestZ = p.Z;
            p.Z = _rewardPopup.Transform.Position.Z - 0.1f;
        }
        else if (!lift && !float.IsNaN(_counterRestZ))
        {
            p.Z = _counterRestZ;
            _counterRestZ = float.NaN;
        }
        else
        {
            return;
        }
        counter.Transform.Position = p;
    }

    /// <summary>The points still to go into the bar; once all are in, the label gives way to the bar's own count.</summary>
    private void SetScoreLabel(int value)
    {
        if (_score == null) return;
        _score.ScoreValue = value;
        if (_score.Entity.ActiveSelf != value > 0) _score.Entity.SetActive(value > 0);
    }

    private IEnumerator WaitForPlayerChoice()
    {
        var popup = _rewardPopup;
        if (popup == null) yield break;
        _choiceMade = false;
        popup.OnClickClaim.AddListener(_claimListener, this);
        popup.OnClickNoThanks.AddListener(_noThanksListener, this);
        yield return Wait.Until(() => _choiceMade);
        popup.OnClickClaim.RemoveListener(_claimListener);
        popup.OnClickNoThanks.RemoveListener(_noThanksListener);
    }

    private void OnClaimChosen()
    {
        if (_rewardPopup != null) _rewardPopup.WantsToClaim = true;
        _choiceMade = true;
    }

    private void OnNoThanksChosen() => _choiceMade = true;

    private static IEnumerator WaitForRewardedVideo()
    {
        var ads = AdManager.Instance;
        if (ads == null) yield break;
        ads.ShowRewarded();
        yield return Wait.Until(() => ads.IsDestroyed || ads.RewardedIsDone);
    }

    /// <summary>Pays a coin reward: the item's model goes and that many HUD coins fly from it into the counter.</summary>
    private IEnumerator PlayClaimCoin(int numberOfCoins)
    {
        yield return Wait.Seconds(1.5f);
        var item = _rewardPopup?.ItemToCollect;
        var model = item?.ModelObject;
        if (model != null) Destroy(model);
        var at = item != null ? item.Transform.Position : Transform.Position;
        // A little in front of the popup, so the coins are drawn over it.
        at.Z -= 0.3f;
        for (var i = 0; i < numberOfCoins && _uiCoin != null; i++)
        {
            var coin = Instantiate(_uiCoin);
            coin.Transform.SetParent(Transform, keepWorld: false);
            coin.Transform.Position = at;
            Utils.SetLayerRecursively(coin, Layers.UI);
            coin.GetComponent<Coin>()?.PlayCollect();
            yield return Wait.Seconds(CoinFountain.SpawnInterval);
        }
        yield return Wait.Seconds(0.25f);
    }
}
