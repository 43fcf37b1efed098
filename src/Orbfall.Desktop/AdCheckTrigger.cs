using Orbfall.Engine.Entities;
using Orbfall.Game.Ads;

namespace Orbfall.Desktop;

/// <summary>Asks the ad manager for one full-window ad as soon as the network has one loaded.</summary>
public sealed class AdCheckTrigger : Component
{
    public bool rewarded;

    protected override void Update()
    {
        var ads = AdManager.Instance;
        if (ads == null || !ads.SdkIsReady) return;
        var n = ads.Network;
        if (rewarded && n.IsRewardedAdReady(ads.RewardedUnitId)) ads.ShowRewarded();
        else if (!rewarded && n.IsInterstitialReady(ads.InterstitialUnitId)) ads.ShowInterstitial();
        else return;
        Enabled = false;
    }
}
