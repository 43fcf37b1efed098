namespace Orbfall.Engine.Platform;

/// <summary>The three kinds of ad unit the simulated network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
