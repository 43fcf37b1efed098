using Orbfall.Engine.Entities;
using Orbfall.Game.Ads;

namespace Orbfall.Desktop;

/// <summary>Asks the ad manager for one full-window ad as soon as the network has one loaded.</summary>
public sealed class AdCheckTrigger : Component
{
    /// <summary>True for a rewarded video, false for an interstitial.</summary>
    public bool Rewarded;

    protected override void Update()
    {
        if (AdManager.Instance?.ShowFullscreenWhenReady(Rewarded) == true) Enabled = false;
    }
}
