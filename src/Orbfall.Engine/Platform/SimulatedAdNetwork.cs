using System.Globalization;
using Orbfall.Engine.Events;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Platform;

/// <summary>
/// The ad-mediation service of a phone, simulated: an SDK key, an initialisation with its
/// completion notice, banners, interstitials and rewarded videos with load, ready and show, and
/// a debugger. Loads take a short random time drawn from a generator seeded from the world's
/// seed (so the game's own draws are untouched and a seed replays a run) and fill or fail by the
/// <see cref="Mode"/>. Every notice is queued and delivered at the end of a frame, on the main
/// thread. A shown interstitial or rewarded video is <see cref="CurrentAd"/> until the player
/// closes it; the game's interface draws it, and the banner, from the state here.
/// One per world, reached through <see cref="Of"/>.
/// </summary>
public sealed class SimulatedAdNetwork
{
    /// <summary>The command-line flag that picks the <see cref="Mode"/>: "fill", "nofill", "flaky" (tests also "scripted").</summary>
    public const string OptionName = "ads";

    private static readonly string[] NetworkNames = ["Sim Network A", "Sim Network B", "Sim Network C"];

    private readonly World _world;
    private readonly GameRandom _random;
    private readonly List<AdUnitStatus> _units = new();
    private readonly List<(double Due, Action Deliver)> _queue = new();
    private readonly List<Action> _due = new();
    private double _initDueAt = -1;
    private double _bannerRefreshAt = -1;
    private string? _bannerUnitId;

    public SimulatedAdNetwork(World world, AdNetworkMode mode)
    {
        _world = world;
        Mode = mode;
        _random = new GameRandom(unchecked(world.Random.Seed * 31 + 0x0AD5));
        world.FrameEnded += Tick;
    }

    /// <summary>The world's ad network, created on first use in the mode of the "--ads" flag (fill when absent or unknown).</summary>
    public static SimulatedAdNetwork Of(World world)
    {
        var n = world.GetService<SimulatedAdNetwork>();
        if (n != null) return n;
        var mode = AdNetworkMode.Fill;
        if (world.App.Options.TryGetValue(OptionName, out var text) && !TryParseMode(text, out mode))
        {
            world.Log.Warning($"Ads: unknown network mode '{text}'; the network fills every load.");
            mode = AdNetworkMode.Fill;
        }
        n = new SimulatedAdNetwork(world, mode);
        world.SetService(n);
        world.Log.Info($"Ads: simulated network, mode {ModeName(mode)}");
        return n;
    }

    /// <summary>Reads a mode as the flag spells it: "fill", "nofill", "flaky" or "scripted" (any case).</summary>
    public static bool TryParseMode(string? text, out AdNetworkMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": mode = AdNetworkMode.Fill; return true;
            case "nofill": mode = AdNetworkMode.NoFill; return true;
            case "flaky": mode = AdNetworkMode.Flaky; return true;
            case "scripted": mode = AdNetworkMode.Scripted; return true;
            default: mode = AdNetworkMode.Fill; return false;
        }
    }

    /// <summary>The flag's spelling of a mode.</summary>
    public static string ModeName(AdNetworkMode mode) => mode switch
    {
        AdNetworkMode.NoFill => "nofill",
        AdNetworkMode.Flaky => "flaky",
        AdNetworkMode.Scripted => "scripted",
        _ => "fill",
    };

    public AdNetworkMode Mode { get; }

    // --- Tuning (seconds) ---

    /// <summary>Shortest and longest time a load takes.</summary>
    public float LoadSecondsMin { get; set; } = 0.4f;

    public float LoadSecondsMax { get; set; } = 1.8f;

    /// <summary>Time from <see cref="Initialize"/> to its completion notice.</summary>
    public float InitializeSeconds { get; set; } = 0.5f;

    /// <summary>The interstitial's countdown; its close button shows when it runs out.</summary>
    public float InterstitialSeconds { get; set; } = 5f;

    /// <summary>Length of a rewarded video; closing it earlier forfeits the reward.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>A visible banner loads a fresh ad this often (also after a failed load).</summary>
    public float BannerRefreshSeconds { get; set; } = 30f;

    /// <summary>Share of loads that fail in <see cref="AdNetworkMode.Flaky"/>.</summary>
    public float FlakyLoadFailure { get; set; } = 0.5f;

    /// <summary>Share of shows that fail to display in <see cref="AdNetworkMode.Flaky"/>.</summary>
    public float FlakyDisplayFailure { get; set; } = 0.2f;

    // --- State ---

    public string SdkKey { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    /// <summary>Every unit the game has used, in order of first use.</summary>
    public IReadOnlyList<AdUnitStatus> Units => _units;

    /// <summary>The interstitial or rewarded video on screen, or null.</summary>
    public FullscreenAd? CurrentAd { get; private set; }

    /// <summary>The game asked for the banner to be visible.</summary>
    public bool BannerRequested { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>A banner ad is loaded and on screen.</summary>
    public bool BannerIsShowing => BannerRequested && _bannerUnitId != null && Unit(_bannerUnitId)?.State == AdUnitState.Showing;

    /// <summary>The debugger panel is open.</summary>
    public bool DebuggerIsOpen { get; private set; }

    /// <summary>The unit's status, or null for a unit never used.</summary>
    public AdUnitStatus? Unit(string adUnitId)
    {
        foreach (var u in _units)
            if (u.Id == adUnitId) return u;
        return null;
    }

    // --- Notifications (delivered at the end of a frame) ---

    public GameEvent OnSdkInitialized { get; } = new();

    public GameEvent<AdInfo> OnBannerLoaded { get; } = new();
    public GameEvent<AdErrorInfo> OnBannerLoadFailed { get; } = new();
    public GameEvent<AdInfo> OnBannerClicked { get; } = new();
    public GameEvent<AdInfo> OnBannerRevenuePaid { get; } = new();

    public GameEvent<AdInfo> OnInterstitialLoaded { get; } = new();
    public GameEvent<AdErrorInfo> OnInterstitialLoadFailed { get; } = new();
    public GameEvent<AdInfo> OnInterstitialDisplayed { get; } = new();
    public GameEvent<AdErrorInfo> OnInterstitialDisplayFailed { get; } = new();
    public GameEvent<AdInfo> OnInterstitialClicked { get; } = new();
    public GameEvent<AdInfo> OnInterstitialHidden { get; } = new();
    public GameEvent<AdInfo> OnInterstitialRevenuePaid { get; } = new();

    public GameEvent<AdInfo> OnRewardedLoaded { get; } = new();
    public GameEvent<AdErrorInfo> OnRewardedLoadFailed { get; } = new();
    public GameEvent<AdInfo> OnRewardedDisplayed { get; } = new();
    public GameEvent<AdErrorInfo> OnRewardedDisplayFailed { get; } = new();
    public GameEvent<AdInfo> OnRewardedClicked { get; } = new();
    public GameEvent<AdInfo> OnRewardedHidden { get; } = new();
    public GameEvent<AdInfo> OnRewardedRevenuePaid { get; } = new();
    public GameEvent<AdInfo> OnRewardedReceivedReward { get; } = new();

    /// <summary>Revenue of any impression (banner, interstitial, rewarded), for the analytics service.</summary>
    public GameEvent<AdInfo> OnImpressionRevenuePaid { get; } = new();

    // --- Set-up ---

    public void SetSdkKey(string key) => SdkKey = key ?? "";

    /// <summary>Starts the service; <see cref="OnSdkInitialized"/> follows after <see cref="InitializeSeconds"/> (one frame in the scripted mode). Later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized || _initDueAt >= 0) return;
        if (SdkKey.Length == 0) _world.Log.Warning("Ads: no SDK key set; the simulated network starts anyway.");
        _initDueAt = Now + (Mode == AdNetworkMode.Scripted ? 0 : InitializeSeconds);
    }

    // --- Banner ---

    /// <summary>Makes (or moves) the banner of <paramref name="adUnitId"/>; the game has one banner.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        _bannerUnitId = adUnitId;
        UnitFor(adUnitId, AdFormat.Banner);
        BannerPosition = position;
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value) =>
        UnitFor(adUnitId, AdFormat.Banner).SetExtraParameter(key, value);

    /// <summary>Shows the banner, loading an ad for it first when it has none.</summary>
    public void ShowBanner(string adUnitId)
    {
        var unit = UnitFor(adUnitId, AdFormat.Banner);
        _bannerUnitId = adUnitId;
        BannerRequested = true;
        if (unit.State is AdUnitState.NotLoaded or AdUnitState.Failed) StartLoad(unit);
        else if (unit.State == AdUnitState.Ready) DisplayBanner(unit);
    }

    public void HideBanner(string adUnitId)
    {
        if (_bannerUnitId != adUnitId) return;
        BannerRequested = false;
        var unit = Unit(adUnitId);
        if (unit is { State: AdUnitState.Showing }) unit.State = AdUnitState.Ready;
    }

    /// <summary>The player tapped the banner.</summary>
    public void ClickBanner()
    {
        if (!BannerIsShowing) return;
        var unit = Unit(_bannerUnitId!)!;
        _world.Log.Info("Ads: banner tapped");
        Post(0, () => OnBannerClicked.Invoke(Info(unit, 0)));
    }

    // --- Interstitial and rewarded video ---

    public void LoadInterstitial(string adUnitId) => RequestLoad(UnitFor(adUnitId, AdFormat.Interstitial));

    public void LoadRewardedAd(string adUnitId) => RequestLoad(UnitFor(adUnitId, AdFormat.Rewarded));

    public bool IsInterstitialReady(string adUnitId) => Unit(adUnitId) is { Format: AdFormat.Interstitial, State: AdUnitState.Ready };

    public bool IsRewardedAdReady(string adUnitId) => Unit(adUnitId) is { Format: AdFormat.Rewarded, State: AdUnitState.Ready };

    public void ShowInterstitial(string adUnitId) => Show(UnitFor(adUnitId, AdFormat.Interstitial));

    public void ShowRewardedAd(string adUnitId) => Show(UnitFor(adUnitId, AdFormat.Rewarded));

    /// <summary>Seconds the current ad has been on screen.</summary>
    public float CurrentAdElapsed => CurrentAd == null ? 0f : (float)(Now - CurrentAd.ShownAt);

    /// <summary>The current ad's close button is showing.</summary>
    public bool CanCloseCurrentAd => CurrentAd != null && CurrentAdElapsed >= CurrentAd.ClosableAfterSeconds - 1e-5f;

    /// <summary>The close button: hides the current ad (a rewarded video closed before its end pays nothing). Ignored before the button shows.</summary>
    public void CloseCurrentAd()
    {
        var ad = CurrentAd;
        if (ad == null || !CanCloseCurrentAd) return;
        CurrentAd = null;
        var unit = Unit(ad.AdUnitId)!;
        unit.State = AdUnitState.NotLoaded;
        var info = Info(unit, 0);
        if (ad.Format == AdFormat.Interstitial)
        {
            Post(0, () => OnInterstitialHidden.Invoke(info));
        }
        else
        {
            if (!ad.RewardGranted) _world.Log.Info("Ads: rewarded video closed before its end, no reward");
            Post(0, () => OnRewardedHidden.Invoke(info));
        }
    }

    /// <summary>The player tapped the ad itself.</summary>
    public void ClickCurrentAd()
    {
        var ad = CurrentAd;
        if (ad == null) return;
        var info = Info(Unit(ad.AdUnitId)!, 0);
        _world.Log.Info("Ads: ad tapped");
        Post(0, () => (ad.Format == AdFormat.Interstitial ? OnInterstitialClicked : OnRewardedClicked).Invoke(info));
    }

    /// <summary>The ad on screen cannot be shown after all (nothing can draw it): it goes with a display failure.</summary>
    public void FailCurrentAd(string reason)
    {
        var ad = CurrentAd;
        if (ad == null) return;
        CurrentAd = null;
        var unit = Unit(ad.AdUnitId)!;
        unit.State = AdUnitState.NotLoaded;
        PostDisplayFailed(unit, -23, reason);
    }

    // --- Debugger ---

    public void ShowMediationDebugger()
    {
        if (DebuggerIsOpen) return;
        DebuggerIsOpen = true;
        _world.Log.Info("Ads: debugger opened");
    }

    public void CloseMediationDebugger()
    {
        if (!DebuggerIsOpen) return;
        DebuggerIsOpen = false;
        _world.Log.Info("Ads: debugger closed");
    }

    // --- Scripted answers (tests) ---

    /// <summary>
    /// Answers the pending load of <paramref name="adUnitId"/> in the scripted mode: it fills, or
    /// fails with <paramref name="error"/>. The notice comes at the end of the frame. False when
    /// no load of that unit is pending.
    /// </summary>
    public bool AnswerLoad(string adUnitId, bool fill, string error = "No fill")
    {
        var unit = Unit(adUnitId);
        if (unit is not { State: AdUnitState.Loading }) return false;
        unit.LoadDueAt = -1;
        if (fill) LoadSucceeded(unit);
        else LoadFailed(unit, 204, error, "sim-network: " + error.ToLowerInvariant());
        return true;
    }

    // --- Inside ---

    private double Now => _world.Time.TimeAsDouble;

    private AdUnitStatus UnitFor(string adUnitId, AdFormat format)
    {
        var unit = Unit(adUnitId);
        if (unit != null) return unit;
        unit = new AdUnitStatus(adUnitId, format);
        _units.Add(unit);
        return unit;
    }

    private void RequestLoad(AdUnitStatus unit)
    {
        // A unit that is loading, loaded or on screen has nothing to load.
        if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing) return;
        StartLoad(unit);
    }

    private void StartLoad(AdUnitStatus unit)
    {
        unit.State = AdUnitState.Loading;
        unit.Loads++;
        unit.LoadDueAt = Mode == AdNetworkMode.Scripted ? -1 : Now + _random.Range(LoadSecondsMin, LoadSecondsMax);
    }

    private void AnswerDueLoad(AdUnitStatus unit)
    {
        unit.LoadDueAt = -1;
        switch (Mode)
        {
            case AdNetworkMode.NoFill:
                LoadFailed(unit, 204, "No fill", "sim-network: no ad to show for this request");
                break;
            case AdNetworkMode.Flaky when _random.Value < FlakyLoadFailure:
                if (_random.Value < 0.5f) LoadFailed(unit, 204, "No fill", "sim-network: no ad to show for this request");
                else LoadFailed(unit, -1001, "Request timed out", "sim-network: the ad server did not answer in time");
                break;
            default:
                LoadSucceeded(unit);
                break;
        }
    }

    private void LoadSucceeded(AdUnitStatus unit)
    {
        unit.State = AdUnitState.Ready;
        unit.FailuresInARow = 0;
        unit.LastError = "";
        var info = Info(unit, 0);
        switch (unit.Format)
        {
            case AdFormat.Banner:
                Post(0, () => OnBannerLoaded.Invoke(info));
                if (BannerRequested && unit.Id == _bannerUnitId) DisplayBanner(unit);
                break;
            case AdFormat.Interstitial:
                Post(0, () => OnInterstitialLoaded.Invoke(info));
                break;
            default:
                Post(0, () => OnRewardedLoaded.Invoke(info));
                break;
        }
    }

    private void LoadFailed(AdUnitStatus unit, int code, string message, string mediated)
    {
        unit.State = AdUnitState.Failed;
        unit.FailuresInARow++;
        unit.LastError = message;
        var error = new AdErrorInfo(unit.Id, unit.Format, code, message, mediated);
        switch (unit.Format)
        {
            case AdFormat.Banner:
                Post(0, () => OnBannerLoadFailed.Invoke(error));
                _bannerRefreshAt = Now + BannerRefreshSeconds;
                break;
            case AdFormat.Interstitial:
                Post(0, () => OnInterstitialLoadFailed.Invoke(error));
                break;
            default:
                Post(0, () => OnRewardedLoadFailed.Invoke(error));
                break;
        }
    }

    private void DisplayBanner(AdUnitStatus unit)
    {
        unit.State = AdUnitState.Showing;
        _bannerRefreshAt = Now + BannerRefreshSeconds;
        var paid = Info(unit, Revenue());
        Post(0, () =>
        {
            OnBannerRevenuePaid.Invoke(paid);
            OnImpressionRevenuePaid.Invoke(paid);
        });
    }

    /// <summary>
    /// A visible banner loads its next ad while the last one stays on screen: a fill is a new
    /// impression, a failure leaves the old ad showing. A banner that never loaded tries again.
    /// </summary>
    private void RefreshBanner(AdUnitStatus banner)
    {
        _bannerRefreshAt = -1;
        if (banner.State == AdUnitState.Failed)
        {
            StartLoad(banner);
            return;
        }
        if (banner.State != AdUnitState.Showing) return;
        banner.Loads++;
        var answerIn = Mode == AdNetworkMode.Scripted ? 0f : _random.Range(LoadSecondsMin, LoadSecondsMax);
        var fails = Mode == AdNetworkMode.NoFill || (Mode == AdNetworkMode.Flaky && _random.Value < FlakyLoadFailure);
        var info = Info(banner, 0);
        var paid = Info(banner, Revenue());
        var error = new AdErrorInfo(banner.Id, AdFormat.Banner, 204, "No fill", "sim-network: no ad to show for this request");
        Post(answerIn, () =>
        {
            _bannerRefreshAt = Now + BannerRefreshSeconds;
            if (banner.State != AdUnitState.Showing) return;
            if (fails)
            {
                OnBannerLoadFailed.Invoke(error);
                return;
            }
            OnBannerLoaded.Invoke(info);
            OnBannerRevenuePaid.Invoke(paid);
            OnImpressionRevenuePaid.Invoke(paid);
        });
    }

    private void Show(AdUnitStatus unit)
    {
        if (CurrentAd != null)
        {
            PostDisplayFailed(unit, -24, "Another ad is on screen");
            return;
        }
        if (unit.State != AdUnitState.Ready)
        {
            PostDisplayFailed(unit, -24, "No ad is ready to show");
            return;
        }
        if (Mode == AdNetworkMode.Flaky && _random.Value < FlakyDisplayFailure)
        {
            unit.State = AdUnitState.NotLoaded;
            PostDisplayFailed(unit, -23, "The ad could not be displayed");
            return;
        }
        unit.State = AdUnitState.Showing;
        var rewarded = unit.Format == AdFormat.Rewarded;
        var duration = rewarded ? RewardedSeconds : InterstitialSeconds;
        var name = NetworkName(unit);
        CurrentAd = new FullscreenAd(unit.Format, unit.Id, name, Now, duration, rewarded ? 0f : duration);
        _world.Log.Info(rewarded ? "Ads: rewarded video on screen" : "Ads: interstitial on screen");
        var info = Info(unit, 0);
        var paid = Info(unit, Revenue());
        Post(0, () =>
        {
            if (rewarded)
            {
                OnRewardedDisplayed.Invoke(info);
                OnRewardedRevenuePaid.Invoke(paid);
            }
            else
            {
                OnInterstitialDisplayed.Invoke(info);
                OnInterstitialRevenuePaid.Invoke(paid);
            }
            OnImpressionRevenuePaid.Invoke(paid);
        });
    }

    private void PostDisplayFailed(AdUnitStatus unit, int code, string message)
    {
        var error = new AdErrorInfo(unit.Id, unit.Format, code, message, "sim-network: " + message.ToLowerInvariant());
        _world.Log.Info($"Ads: display failed ({message})");
        if (unit.Format == AdFormat.Interstitial) Post(0, () => OnInterstitialDisplayFailed.Invoke(error));
        else if (unit.Format == AdFormat.Rewarded) Post(0, () => OnRewardedDisplayFailed.Invoke(error));
    }

    private AdInfo Info(AdUnitStatus unit, double revenue) =>
        new(unit.Id, unit.Format, NetworkName(unit), unit.Format switch
        {
            AdFormat.Banner => "banner",
            AdFormat.Interstitial => "interstitial",
            _ => "rewarded",
        }, revenue);

    // The serving network follows from the unit and its load count, so it reads as a mix of networks without extra draws.
    private static string NetworkName(AdUnitStatus unit) => NetworkNames[(unit.Loads + (int)unit.Format) % NetworkNames.Length];

    private double Revenue() => Math.Round(0.0005 + _random.Value * 0.02, 6);

    private void Post(float delay, Action deliver) => _queue.Add((Now + delay, deliver));

    /// <summary>End of frame: answer due loads and the initialisation, pay out a video that ran to its end, refresh the banner, then deliver the queued notices in order.</summary>
    private void Tick()
    {
        var now = Now;
        if (_initDueAt >= 0 && now >= _initDueAt - 1e-6)
        {
            _initDueAt = -1;
            IsInitialized = true;
            _world.Log.Info("Ads: simulated network initialised");
            Post(0, () => OnSdkInitialized.Invoke());
        }
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (unit.State == AdUnitState.Loading && unit.LoadDueAt >= 0 && now >= unit.LoadDueAt) AnswerDueLoad(unit);
        }
        if (CurrentAd is { Format: AdFormat.Rewarded, RewardGranted: false } video && now - video.ShownAt >= video.DurationSeconds - 1e-5)
        {
            video.RewardGranted = true;
            _world.Log.Info("Ads: rewarded video watched to its end");
            var info = Info(Unit(video.AdUnitId)!, 0);
            Post(0, () => OnRewardedReceivedReward.Invoke(info));
        }
        if (BannerRequested && _bannerRefreshAt >= 0 && now >= _bannerRefreshAt && _bannerUnitId != null && Unit(_bannerUnitId) is { } banner)
            RefreshBanner(banner);
        if (_queue.Count == 0) return;

        // Notices may lead to new calls (a reload after a close); those are delivered next frame.
        _due.Clear();
        for (var i = 0; i < _queue.Count; i++)
        {
            if (_queue[i].Due > now + 1e-6) continue;
            _due.Add(_queue[i].Deliver);
            _queue.RemoveAt(i--);
        }
        for (var i = 0; i < _due.Count; i++)
        {
            try
            {
                _due[i]();
            }
            catch (Exception ex)
            {
                _world.Log.Error($"Ads: a notice handler failed: {ex}");
            }
        }
        _due.Clear();
    }

    /// <summary>A short description for the debugger: the mode and the SDK state.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"mode {ModeName(Mode)}, {(IsInitialized ? "initialised" : "starting")}, key {(SdkKey.Length > 4 ? SdkKey[..4] + "…" : SdkKey)}");
}
