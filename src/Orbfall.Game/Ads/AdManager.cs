using System.Collections;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Game.Core;

namespace Orbfall.Game.Ads;

/// <summary>
/// The application-wide ad manager: the single instance, surviving scene loads. For now there
/// is no ad network behind it, so no interstitial is ever allowed and an interstitial request
/// ends at once; the in-app review prompt runs its two steps (prepare, then show) as log lines.
/// The hand-shake flags are the ones the level and the result screens wait on.
/// </summary>
public sealed class AdManager : Component, IRemoteAdPacing
{
    private static AdManager? _instance;
    private bool _reviewInfo;

    /// <summary>The live instance, or null (a destroyed one does not count).</summary>
    public static AdManager? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>The last interstitial request is over (shown and closed, or not shown).</summary>
    public bool InterstitialIsDone;

    /// <summary>The last rewarded request is over (watched, closed, or not shown).</summary>
    public bool RewardedIsDone;

    /// <summary>The player earned the reward of the last rewarded request; cleared at every level start.</summary>
    public bool GotReward;

    /// <summary>Whether the banner is shown at all.</summary>
    public bool MustShowBanner = true;

    /// <summary>Master switch for interstitials.</summary>
    public bool PlayInterstitials = true;

    /// <summary>Interstitials start at this level number (counted from 1); the remote key "intStartLevel" replaces it.</summary>
    public int MinimumLevelBeforePlayingAds { get; set; } = 5;

    /// <summary>Least seconds between interstitials; the remote key "intTimer" replaces it.</summary>
    public int InterstitalCapSeconds { get; set; } = 30;

    /// <summary>Review flows prepared and shown, for diagnostics and tests.</summary>
    public int ReviewPrepareCount { get; private set; }

    public int ReviewShowCount { get; private set; }

    protected override void Awake() => ClaimSingleInstance(ref _instance);

    protected override void OnDestroy() => ReleaseSingleInstance(ref _instance);

    /// <summary>Whether an interstitial may be shown at the end of a level: never, until an ad network is connected.</summary>
    public bool CanPlayInterstitial() => false;

    /// <summary>Clears <see cref="InterstitialIsDone"/> and shows an interstitial; with none ready the request ends at once.</summary>
    public void ShowInterstitial()
    {
        InterstitialIsDone = false;
        World.Log.Info("Could not play interstitial");
        Analytics.Of(World).DesignEvent("AD:INT:FAILED");
        InterstitialIsDone = true;
    }

    /// <summary>
    /// Clears <see cref="RewardedIsDone"/> and <see cref="GotReward"/> and shows a rewarded video; with none
    /// ready the request ends at once with the reward granted, so the player is never left without it.
    /// </summary>
    public void ShowRewarded()
    {
        RewardedIsDone = false;
        GotReward = false;
        Analytics.Of(World).DesignEvent("AD:REWARDED:FAILED");
        RewardedIsDone = true;
        GotReward = true;
    }

    /// <summary>Shows the banner strip at the bottom centre (when <see cref="MustShowBanner"/>).</summary>
    public void ShowBanner() => World.Log.Info("ShowBanner");

    /// <summary>Hides the banner strip.</summary>
    public void HideBanner()
    {
    }

    /// <summary>First step of the review prompt: asks for a review flow and keeps it for <see cref="ShowReviewDialog"/>.</summary>
    public void PrepareReviewDialog()
    {
        ReviewPrepareCount++;
        World.Log.Info("Review: preparing the review flow");
        StartSequence(PrepareReview());
    }

    /// <summary>Second step: shows the prepared review flow, if the first step left one; then forgets it.</summary>
    public void ShowReviewDialog()
    {
        if (!_reviewInfo)
        {
            World.Log.Info("Review: nothing prepared, no prompt");
            return;
        }
        _reviewInfo = false;
        ReviewShowCount++;
        World.Log.Info("Review: showing the review prompt");
    }

    private IEnumerator PrepareReview()
    {
        // The flow request answers asynchronously; here the answer comes the next frame.
        yield return null;
        _reviewInfo = true;
    }
}
