using System.Collections;
using System.Globalization;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Ads;

/// <summary>
/// The application-wide glue between the game and the ad network (the simulated one on the
/// desktop): initialises it, keeps one interstitial and one rewarded video loaded (reload loops
/// every 10 s, reloads on focus regained, retries after 2, 4, ... 64 s), shows the banner, paces
/// interstitials by level and time, runs the rewarded hand-shake of the result screens, reports
/// every notice to analytics and drives the two-step review prompt. The single instance,
/// surviving scene loads; a later duplicate removes its own entity.
/// </summary>
public sealed class AdManager : Component, IRemoteAdPacing
{
    /// <summary>The setting that holds the ad network's key; the authored <see cref="sdkKey"/> applies when it is not stored.</summary>
    public const string SdkKeySetting = "AdSdkKey";

    /// <summary>Seconds between the periodic reloads of each ad kind.</summary>
    public const float ReloadSeconds = 10f;

    // Both reload loops wait on this one object: a wait holds nothing but its length.
    private static readonly WaitSeconds ReloadWait = Wait.Seconds(ReloadSeconds);

    /// <summary>The live instance, or null (a destroyed one does not count).</summary>
    public static AdManager? Instance => SingleInstance<AdManager>();

    /// <summary>Application time of the last interstitial load request, seconds; -1 = never.</summary>
    internal float lastInterstitialLoadTime = -1f;

    /// <summary>Application time of the last interstitial shown (also set by a failed rewarded display), seconds; -1 = never.</summary>
    internal float lastInterstitialTime = -1f;

    /// <summary>Application time of the last rewarded video shown, seconds; -1 = never.</summary>
    internal float lastRewardedTime = -1f;

    /// <summary>Interstitials start at this level number (counted from 1); the remote key "intStartLevel" replaces it.</summary>
    public int MinimumLevelBeforePlayingAds { get; set; } = 5;

    /// <summary>Least seconds between interstitials; the remote key "intTimer" replaces it.</summary>
    public int InterstitalCapSeconds { get; set; } = 30;

    /// <summary>Master switch for interstitials.</summary>
    public bool PlayInterstitials = true;

    /// <summary>Whether the banner is shown at all.</summary>
    public bool MustShowBanner = true;

    /// <summary>The ad network's key as authored; the setting <see cref="SdkKeySetting"/> replaces it when stored.</summary>
    internal string sdkKey = "orbfall-sim-0d4c7f2a";

    internal string _android_bannerUnitId = "orbfall-android-banner";
    internal string _android_interstitialUnitId = "orbfall-android-interstitial";
    internal string _android_rewardedUnitId = "orbfall-android-rewarded";
    internal string _iOS_bannerUnitId = "orbfall-ios-banner";
    internal string _iOS_interstitialUnitId = "orbfall-ios-interstitial";
    internal string _iOS_rewardedUnitId = "orbfall-ios-rewarded";

    private string _bannerUnitId = "";
    private string _interstitialUnitId = "";
    private string _rewardedUnitId = "";
    private bool _sdkIsReady;
    private bool _bannerHidden;

    /// <summary>The last interstitial request is over (shown and closed, or not shown).</summary>
    public bool InterstitialIsDone;

    /// <summary>The last rewarded request is over (watched, closed, or not shown).</summary>
    public bool RewardedIsDone;

    /// <summary>The player earned the reward of the last rewarded request; also blocks interstitials until the level start clears it.</summary>
    public bool GotReward;

    /// <summary>Consecutive interstitial load failures.</summary>
    internal int int_retryAttempt;

    /// <summary>Consecutive rewarded load failures.</summary>
    internal int rew_retryAttempt;

    /// <summary>Builds the network's on-screen views (ads, banner, review dialog, debugger); made once, under this entity.</summary>
    internal Template? overlayTemplate;

    private ReviewService? _reviewManager;
    private ReviewInfo? _reviewInfo;
    private SimulatedAdNetwork? _network;

    /// <summary>Review flows asked for and launched, for diagnostics and tests.</summary>
    public int ReviewPrepareCount { get; private set; }

    public int ReviewShowCount { get; private set; }

    /// <summary>The player has answered the consent notice (on this run or an earlier one); until then no ad is asked for or shown.</summary>
    public bool ConsentAnswered => World.Store.HasKey(GDPRManager.ApprovedKey);

    /// <summary>The network reported that it is initialised.</summary>
    public bool SdkIsReady => _sdkIsReady;

    public string BannerUnitId => _bannerUnitId;
    public string InterstitialUnitId => _interstitialUnitId;
    public string RewardedUnitId => _rewardedUnitId;

    /// <summary>The ad network this manager talks to.</summary>
    public SimulatedAdNetwork Network => _network ??= SimulatedAdNetwork.Of(World);

    private float Now => World.Time.Time;

    protected override void Awake()
    {
        // The game manager reads the remote ad pacing through the world's services, not the ad type.
        if (ClaimSingleInstance<AdManager>()) World.SetService<IRemoteAdPacing>(this);
    }

    protected override void OnDestroy()
    {
        if (IsSingleInstance<AdManager>())
        {
            World.Time.FocusChanged -= OnFocusChanged;
            if (World.GetService<IRemoteAdPacing>() == this) World.RemoveService<IRemoteAdPacing>();
        }
        ReleaseSingleInstance<AdManager>();
    }

    protected override void Start()
    {
        World.Time.TargetFrameRate = 60;
        lastInterstitialTime = Now;

        var apple = OperatingSystem.IsMacOS() || OperatingSystem.IsIOS();
        _bannerUnitId = apple ? _iOS_bannerUnitId : _android_bannerUnitId;
        _interstitialUnitId = apple ? _iOS_interstitialUnitId : _android_interstitialUnitId;
        _rewardedUnitId = apple ? _iOS_rewardedUnitId : _android_rewardedUnitId;

        var n = Network;
        n.OnSdkInitialized.AddListener(OnSdkInitialized, this);

        n.OnBannerLoaded.AddListener(i => Report(AdEventAction.Loaded, AdEventType.Banner, i), this);
        n.OnBannerLoadFailed.AddListener(e => Report(AdEventAction.FailedShow, AdEventType.Banner, e), this);
        n.OnBannerClicked.AddListener(i => Report(AdEventAction.Clicked, AdEventType.Banner, i), this);
        n.OnBannerRevenuePaid.AddListener(i => Report(AdEventAction.RewardReceived, AdEventType.Banner, i), this);

        n.OnInterstitialClicked.AddListener(i => Report(AdEventAction.Clicked, AdEventType.Interstitial, i), this);
        n.OnInterstitialDisplayed.AddListener(OnInterstitialDisplayed, this);
        n.OnInterstitialHidden.AddListener(_ => OnInterstitialOver(), this);
        n.OnInterstitialDisplayFailed.AddListener(_ => OnInterstitialOver(), this);
        n.OnInterstitialLoadFailed.AddListener(OnInterstitialLoadFailed, this);
        n.OnInterstitialRevenuePaid.AddListener(i => Report(AdEventAction.RewardReceived, AdEventType.Interstitial, i), this);
        n.OnInterstitialLoaded.AddListener(OnInterstitialLoaded, this);

        n.OnRewardedLoaded.AddListener(OnRewardedLoaded, this);
        n.OnRewardedLoadFailed.AddListener(OnRewardedLoadFailed, this);
        n.OnRewardedDisplayed.AddListener(OnRewardedDisplayed, this);
        n.OnRewardedClicked.AddListener(i => Report(AdEventAction.Clicked, AdEventType.RewardedVideo, i), this);
        n.OnRewardedHidden.AddListener(_ => OnRewardedHidden(), this);
        n.OnRewardedDisplayFailed.AddListener(_ => OnRewardedDisplayFailed(), this);
        n.OnRewardedReceivedReward.AddListener(OnRewardedReceivedReward, this);

        var analytics = Analytics.Of(World);
        n.OnImpressionRevenuePaid.AddListener(i => analytics.AdRevenue(i.AdUnitId, i.NetworkName, i.Placement, i.Revenue), this);

        n.SetSdkKey(World.Store.HasKey(SdkKeySetting) ? World.Store.GetString(SdkKeySetting) : sdkKey);
        // No ad, banner or ad request before the player has answered the consent notice: the
        // network starts with the answer (at once when it was given on an earlier run).
        if (ConsentAnswered) n.Initialize();
        else
        {
            World.Log.Info("Ads: waiting for the consent answer");
            GDPRManager.OnGDPRClose.AddListener(OnConsentAnswered, this);
        }

        _reviewManager = ReviewService.Of(World);

        StartSequence(InterstitialReloadLoop());
        StartSequence(RewardedReloadLoop());
        World.Time.FocusChanged += OnFocusChanged;
        GameManager.Instance?.OnSceneIsReadyEvent.AddListener(OnLevelSceneReady, this);

        if (overlayTemplate != null) Instantiate(overlayTemplate).Transform.SetParent(Transform, false);
    }

    // --- Pacing and showing ---

    /// <summary>
    /// Whether an interstitial may be shown at the end of this level: the master switch is on, the
    /// level index has reached <see cref="MinimumLevelBeforePlayingAds"/> - 1, no rewarded video
    /// paid out since the level started, and strictly more than <see cref="InterstitalCapSeconds"/>
    /// have passed since the last interstitial (or start-up).
    /// </summary>
    public bool CanPlayInterstitial()
    {
        var manager = GameManager.Instance;
        if (!PlayInterstitials || manager == null) return false;
        if (manager.LevelIndex < MinimumLevelBeforePlayingAds - 1) return false;
        if (GotReward) return false;
        return Now - lastInterstitialTime > InterstitalCapSeconds;
    }

    /// <summary>Clears <see cref="InterstitialIsDone"/> and shows the interstitial; with none ready the request ends at once.</summary>
    /// <summary>
    /// Shows a rewarded video (<paramref name="rewarded"/>) or an interstitial as soon as the
    /// network holds one loaded: true when it was shown, false while there is none yet (call again
    /// on a later frame). For the host's ad check scenes.
    /// </summary>
    public bool ShowFullscreenWhenReady(bool rewarded)
    {
        if (!SdkIsReady) return false;
        if (rewarded && Network.IsRewardedAdReady(RewardedUnitId)) ShowRewarded();
        else if (!rewarded && Network.IsInterstitialReady(InterstitialUnitId)) ShowInterstitial();
        else return false;
        return true;
    }

    public void ShowInterstitial()
    {
        InterstitialIsDone = false;
        if (Network.IsInterstitialReady(_interstitialUnitId))
        {
            Network.ShowInterstitial(_interstitialUnitId);
            return;
        }
        World.Log.Info("Could not play interstitial");
        Analytics.Of(World).DesignEvent("AD:INT:FAILED");
        InterstitialIsDone = true;
    }

    /// <summary>
    /// Clears <see cref="RewardedIsDone"/> and <see cref="GotReward"/> and shows the rewarded video;
    /// with none ready the request ends at once with the reward granted, so the player is never left without it.
    /// </summary>
    public void ShowRewarded()
    {
        RewardedIsDone = false;
        GotReward = false;
        if (Network.IsRewardedAdReady(_rewardedUnitId))
        {
            Network.ShowRewardedAd(_rewardedUnitId);
            return;
        }
        Analytics.Of(World).DesignEvent("AD:REWARDED:FAILED");
        RewardedIsDone = true;
        GotReward = true;
    }

    /// <summary>Shows the banner strip at the bottom centre, or hides it when <see cref="MustShowBanner"/> is off. Called once the network is ready, and again at the start of a level scene after a scene hid it.</summary>
    public void ShowBanner()
    {
        World.Log.Info("ShowBanner");
        _bannerHidden = false;
        if (!MustShowBanner)
        {
            HideBanner();
            return;
        }
        var n = Network;
        n.CreateBanner(_bannerUnitId, BannerPosition.BottomCenter);
        n.SetBannerExtraParameter(_bannerUnitId, "adaptive_banner", "true");
        n.ShowBanner(_bannerUnitId);
    }

    /// <summary>Hides the banner strip (the build scene does when it opens).</summary>
    public void HideBanner()
    {
        _bannerHidden = true;
        Network.HideBanner(_bannerUnitId);
    }

    /// <summary>A level scene starts: a banner that a scene hid (the build scene does) comes back.</summary>
    private void OnLevelSceneReady()
    {
        if (_sdkIsReady && _bannerHidden && MustShowBanner) ShowBanner();
    }

    /// <summary>Opens the ad network's debugger; nothing happens before the network is ready.</summary>
    public void OpenAdDebugger()
    {
        if (!_sdkIsReady)
        {
            World.Log.Info("Ads: the debugger opens once the network is ready");
            return;
        }
        Network.ShowMediationDebugger();
    }

    // --- Loading ---

    /// <summary>Asks for an interstitial, at most once per 10 s: a request within 10 s of the last one does nothing.</summary>
    public void LoadInterstitial()
    {
        if (!ConsentAnswered) return;
        if (lastInterstitialLoadTime >= 0f && Now - lastInterstitialLoadTime <= ReloadSeconds) return;
        World.Log.Info("Load int...");
        Network.LoadInterstitial(_interstitialUnitId);
        lastInterstitialLoadTime = Now;
    }

    /// <summary>Asks for a rewarded video (no throttle).</summary>
    public void LoadRewardedAd()
    {
        if (ConsentAnswered) Network.LoadRewardedAd(_rewardedUnitId);
    }

    /// <summary>Seconds before the next try after <paramref name="attempts"/> failures in a row: 2^min(6, attempts).</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Min(6, attempts));

    private void ScheduleRetry(Action load, int attempts, string kind)
    {
        var delay = RetryDelay(attempts);
        World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Ads: {kind} load retry in {delay:0} s"));
        Invoke(load, delay);
    }

    private IEnumerator InterstitialReloadLoop()
    {
        while (true)
        {
            yield return ReloadWait;
            LoadInterstitial();
        }
    }

    private IEnumerator RewardedReloadLoop()
    {
        while (true)
        {
            yield return ReloadWait;
            LoadRewardedAd();
        }
    }

    private void OnFocusChanged(bool focused)
    {
        if (!focused || IsDestroyed) return;
        LoadInterstitial();
        LoadRewardedAd();
    }

    // --- Notices ---

    private void OnConsentAnswered()
    {
        World.Log.Info("Ads: consent answered, the network starts");
        Network.Initialize();
    }

    private void OnSdkInitialized()
    {
        _sdkIsReady = true;
        World.Log.Info("Ad network initialised");
        ShowBanner();
        LoadInterstitial();
        LoadRewardedAd();
    }

    private void OnInterstitialDisplayed(AdInfo info)
    {
        lastInterstitialTime = Now;
        Report(AdEventAction.Show, AdEventType.Interstitial, info);
    }

    private void OnInterstitialOver()
    {
        InterstitialIsDone = true;
        LoadInterstitial();
    }

    private void OnInterstitialLoadFailed(AdErrorInfo error)
    {
        int_retryAttempt++;
        ScheduleRetry(LoadInterstitial, int_retryAttempt, "interstitial");
        World.Log.Info("Could not load interstitial: " + error.Message);
        Report(AdEventAction.FailedShow, AdEventType.Interstitial, error);
        Analytics.Of(World).DesignEvent("AD:INT:FAILED");
    }

    private void OnInterstitialLoaded(AdInfo info)
    {
        int_retryAttempt = 0;
        Report(AdEventAction.Loaded, AdEventType.Interstitial, info);
    }

    private void OnRewardedLoaded(AdInfo info)
    {
        rew_retryAttempt = 0;
        Report(AdEventAction.Loaded, AdEventType.RewardedVideo, info);
    }

    private void OnRewardedLoadFailed(AdErrorInfo error)
    {
        rew_retryAttempt++;
        ScheduleRetry(LoadRewardedAd, rew_retryAttempt, "rewarded");
        World.Log.Info("Could not load rewarded: " + error.Message);
        Report(AdEventAction.FailedShow, AdEventType.RewardedVideo, error);
        Analytics.Of(World).DesignEvent("AD:REWARDED:FAILED");
    }

    private void OnRewardedDisplayed(AdInfo info)
    {
        lastRewardedTime = Now;
        Report(AdEventAction.Show, AdEventType.RewardedVideo, info);
    }

    private void OnRewardedHidden()
    {
        RewardedIsDone = true;
        LoadRewardedAd();
    }

    private void OnRewardedDisplayFailed()
    {
        LoadRewardedAd();
        lastInterstitialTime = Now;
        RewardedIsDone = true;
        GotReward = true;
    }

    private void OnRewardedReceivedReward(AdInfo info)
    {
        GotReward = true;
        Report(AdEventAction.RewardReceived, AdEventType.RewardedVideo, info);
    }

    private void Report(AdEventAction action, AdEventType type, AdInfo info) =>
        Analytics.Of(World).AdEvent(action, type, info.NetworkName, info.Placement);

    private void Report(AdEventAction action, AdEventType type, AdErrorInfo error) =>
        Analytics.Of(World).AdEvent(action, type, error.MediatedNetworkErrorMessage, error.Message);

    // --- Review prompt ---

    /// <summary>First step of the review prompt: asks the review service for a flow and keeps it for <see cref="ShowReviewDialog"/>.</summary>
    public void PrepareReviewDialog()
    {
        ReviewPrepareCount++;
        StartSequence(PrepareReview());
    }

    /// <summary>Second step: launches the prepared flow, if the first step left one, and then forgets it.</summary>
    public void ShowReviewDialog() => StartSequence(ShowReview());

    private IEnumerator PrepareReview()
    {
        if (_reviewManager == null) yield break;
        var request = _reviewManager.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error == ReviewErrorCode.NoError) _reviewInfo = request.Info;
        else World.Log.Info("Review: no review flow (" + request.Error + ")");
    }

    private IEnumerator ShowReview()
    {
        if (_reviewManager == null || _reviewInfo == null) yield break;
        ReviewShowCount++;
        var launch = _reviewManager.LaunchReviewFlow(_reviewInfo);
        yield return Wait.Until(() => launch.IsDone);
        _reviewInfo = null;
        if (launch.Error != ReviewErrorCode.NoError) World.Log.Error(launch.Error.ToString());
    }
}
