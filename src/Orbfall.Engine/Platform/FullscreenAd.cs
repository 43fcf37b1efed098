namespace Orbfall.Engine.Platform;

/// <summary>The interstitial or rewarded video the simulated network has on screen; the overlay draws it from these values.</summary>
public sealed class FullscreenAd
{
    internal FullscreenAd(AdFormat format, string adUnitId, string networkName, double shownAt, float durationSeconds, float closableAfterSeconds)
    {
        Format = format;
        AdUnitId = adUnitId;
        NetworkName = networkName;
        ShownAt = shownAt;
        DurationSeconds = durationSeconds;
        ClosableAfterSeconds = closableAfterSeconds;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public string NetworkName { get; }

    /// <summary>World time (seconds) at which the ad appeared.</summary>
    public double ShownAt { get; }

    /// <summary>Length of the countdown, seconds: until the close button (interstitial) or until the reward (rewarded video).</summary>
    public float DurationSeconds { get; }

    /// <summary>Seconds after which the close button shows.</summary>
    public float ClosableAfterSeconds { get; }

    /// <summary>The rewarded video has run to its end and paid out.</summary>
    public bool RewardGranted { get; internal set; }
}
