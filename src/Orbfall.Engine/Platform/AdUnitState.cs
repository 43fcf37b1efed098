namespace Orbfall.Engine.Platform;

/// <summary>Where one ad unit of the simulated network stands.</summary>
public enum AdUnitState
{
    /// <summary>Nothing loaded and no load under way.</summary>
    NotLoaded,

    Loading,

    /// <summary>An ad is loaded and can be shown.</summary>
    Ready,

    /// <summary>The loaded ad is on screen (a banner stays in this state while visible).</summary>
    Showing,

    /// <summary>The last load failed; the next load request tries again.</summary>
    Failed,
}
