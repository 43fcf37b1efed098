namespace Orbfall.Engine.Platform;

/// <summary>Where the simulated network places a banner strip.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
