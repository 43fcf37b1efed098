namespace Orbfall.Engine.Platform;

/// <summary>The kind of ad an analytics ad event is about.</summary>
public enum AdEventType
{
    Banner,
    Interstitial,
    RewardedVideo,
}
