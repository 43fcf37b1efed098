namespace Orbfall.Engine.Platform;

/// <summary>What happened to an ad, as reported in an analytics ad event.</summary>
public enum AdEventAction
{
    Loaded,
    FailedShow,
    Clicked,
    Show,
    RewardReceived,
}
