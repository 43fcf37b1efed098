namespace Orbfall.Game.Core;

/// <summary>
/// The two ad-pacing values that the remote configuration replaces at every scene start
/// ("intTimer", "intStartLevel"). The ad manager implements it; the game manager finds it in the world.
/// </summary>
public interface IRemoteAdPacing
{
    /// <summary>Least seconds between two interstitials.</summary>
    int InterstitalCapSeconds { get; set; }

    /// <summary>Interstitials start at this level number (counted from 1).</summary>
    int MinimumLevelBeforePlayingAds { get; set; }
}
