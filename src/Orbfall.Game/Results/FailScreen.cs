using System.Collections;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ads;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Results;

/// <summary>
/// The fail screen, shown on every entry into FAIL: a rewarded video for a large refill of balls,
/// coins for a small refill whose price doubles with each use in a level (10, 20, 40, ...), or a
/// restart of the level. Affordability is judged when the screen is shown. Choosing one refill
/// hides the other buttons, so two choices cannot run together.
/// </summary>
public sealed class FailScreen : Component
{
    /// <summary>Seconds the wallet takes to count down the price.</summary>
    public const float CountDownSeconds = 1f;

    /// <summary>Seconds between two steps of the count-down.</summary>
    public const float CountDownStep = 0.01f;

    /// <summary>Least game seconds between two coin sounds of the count-down.</summary>
    public const float CoinSoundInterval = 0.1f;

    /// <summary>The pay-with-coins refill (optional).</summary>
    internal RefillWithCoinsButton? refill_coin;

    /// <summary>The number of balls on the coin button.</summary>
    internal ClaimButtonValue? _refill_coin_value;

    /// <summary>The restart control (authored); its click restarts the level.</summary>
    internal UIButton? restartLevelButton;

    /// <summary>The rewarded-video refill (optional).</summary>
    internal ClaimButton? refill_rv;

    /// <summary>The number of balls on the video button.</summary>
    internal ClaimButtonValue? refill_rv_value;

    internal int _ballsRefillAfterWatchingRV = 10;
    internal int _ballsRefillAfterUsingCoins = 3;

    private Animator? _animator;
    private bool _animatorLooked;

    private Animator? ScreenAnimator
    {
        get
        {
            if (!_animatorLooked || _animator is { IsDestroyed: true })
            {
                _animator = GetComponent<Animator>();
                _animatorLooked = true;
            }
            return _animator;
        }
    }

    private static LevelManager? Level => GameManager.Instance?.CurrentLevelManager;

    protected override void Awake()
    {
        restartLevelButton?.OnButtonClick.AddListener(OnClickRestart, this);
        refill_rv?.OnClickButton.AddListener(OnClickRefillBallsWithRV, this);
        refill_coin?.OnClickButton.AddListener(OnClickRefillBallsWithCoins, this);
    }

    protected override void Start()
    {
        // Coins that arrive or go while the screen is up (a reward paid out, the wallet spent
        // elsewhere) change what the coin refill can buy at once.
        GameManager.Instance?.OnCoinsUpdate.AddListener(OnCoinsUpdate, this);
        if (refill_rv == null) return;
        if (refill_rv_value != null) refill_rv_value.Val = _ballsRefillAfterWatchingRV;
        if (_refill_coin_value != null) _refill_coin_value.Val = _ballsRefillAfterUsingCoins;
    }

    protected override void OnEnable()
    {
        if (ScreenAnimator != null) ScreenAnimator.Enabled = true;
        var gm = GameManager.Instance;
        if (gm?.CurrentState == GameState.FAIL) World.Log.Info("Fail screen shown");
        if (refill_coin != null)
        {
            refill_coin.Entity.SetActive(true);
            refill_coin.IsClicked = false;
            refill_coin.HasMouseDown = false;
            ShowCoinRefillPrice(gm);
        }
        if (refill_rv != null)
        {
            refill_rv.Entity.SetActive(true);
            refill_rv.IsClicked = false;
            refill_rv.HasMouseDown = false;
        }
        restartLevelButton?.Entity.SetActive(true);
    }

    /// <summary>The coin refill's price, and whether the wallet holds it.</summary>
    private void ShowCoinRefillPrice(GameManager? gm)
    {
        if (refill_coin == null) return;
        var price = gm?.PriceToRefill ?? 0;
        refill_coin.IsAvailable = gm != null && gm.Coins >= price;
        refill_coin.Price = price;
    }

    // A refill under way (its own count-down spends the coins) keeps the look it was pressed with.
    private void OnCoinsUpdate()
    {
        if (Entity.ActiveInHierarchy && refill_coin is { IsClicked: false, Entity.ActiveInHierarchy: true })
            ShowCoinRefillPrice(GameManager.Instance);
    }

    public void OnClickRestart() => Level?.RestartLevel();

    public void OnClickRefillBallsWithRV()
    {
        refill_coin?.Entity.SetActive(false);
        restartLevelButton?.Entity.SetActive(false);
        if (ScreenAnimator != null) ScreenAnimator.Enabled = false;
        StartSequence(WaitForRewardedVideo());
    }

    public void OnClickRefillBallsWithCoins()
    {
        // The price is paid whole in the frame of the click; the counter then counts it down.
        var gm = GameManager.Instance;
        if (gm == null || !gm.Wallet.TrySpend(gm.PriceToRefill, showLater: true))
        {
            ShowCoinRefillPrice(gm);
            return;
        }
        refill_rv?.Entity.SetActive(false);
        restartLevelButton?.Entity.SetActive(false);
        if (ScreenAnimator != null) ScreenAnimator.Enabled = false;
        StartSequence(DoRefillWithCoinAnimation());
    }

    private IEnumerator WaitForRewardedVideo()
    {
        var ads = AdManager.Instance;
        if (ads != null)
        {
            ads.ShowRewarded();
            yield return Wait.Until(() => ads.IsDestroyed || ads.RewardedIsDone);
        }
        // The refill is given once the ad flow is over, whether or not the video paid.
        Refill(_ballsRefillAfterWatchingRV);
    }

    private IEnumerator DoRefillWithCoinAnimation()
    {
        yield return Wait.Seconds(0.5f);
        var gm = GameManager.Instance;
        if (gm == null) yield break;
        var wallet = gm.Wallet;
        var startAmount = wallet.ShownCoins;
        var targetAmount = wallet.Coins;
        var time = 0f;
        var lastTimePlayedSound = -1f;
        var counter = Level?.UIManager?.CoinCounter;
        do
        {
            time += World.Time.DeltaTime;
            var u = Math.Clamp(time / CountDownSeconds, 0f, 1f);
            wallet.RevealCoins(wallet.ShownCoins - (int)MathF.Max(0f, startAmount + (targetAmount - startAmount) * u));
            counter?.PlayBounce();
            var now = World.Time.Time;
            if (lastTimePlayedSound < 0f || now - lastTimePlayedSound > CoinSoundInterval)
            {
                Level?.SoundController?.PlayCoinSpawn();
                lastTimePlayedSound = now;
            }
            yield return Wait.Seconds(CountDownStep);
        }
        while (time < CountDownSeconds);
        wallet.RevealAll();
        yield return Wait.Seconds(1f);
        gm.PriceToRefill *= 2;
        Refill(_ballsRefillAfterUsingCoins);
    }

    private void Refill(int balls)
    {
        var level = Level;
        var gm = GameManager.Instance;
        if (level == null || gm == null) return;
        level.BallsLeft += balls;
        gm.CurrentState = GameState.PLAYING;
        level.SpawnBomb();
    }
}
