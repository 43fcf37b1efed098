using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Bot;

/// <summary>
/// What a person does while the ad network's overlay is up: closes an interstitial once its close
/// button appears, watches a rewarded video to its end and then closes it, answers the rating
/// dialog with "Not now" and closes the debugger.
/// </summary>
public sealed class AdOverlayPilot
{
    private AdOverlay? _overlay;

    /// <summary>
    /// True while an overlay takes the pointer; <paramref name="press"/> is then the control to
    /// press now, or null to keep watching.
    /// </summary>
    public bool IsUp(World world, out UIButton? press)
    {
        press = null;
        if (_overlay is not { IsDestroyed: false }) _overlay = world.FindObjectOfType<AdOverlay>();
        if (_overlay == null || !_overlay.IsBlocking) return false;
        var network = SimulatedAdNetwork.Of(world);
        if (network.DebuggerIsOpen) press = _overlay.debugger?.closeButton;
        else if (ReviewService.Of(world).DialogIsOpen) press = _overlay.reviewNotNow;
        else if (network.CurrentAd is { } ad && network.CanCloseCurrentAd && (ad.Format == AdFormat.Interstitial || ad.RewardGranted))
            press = _overlay.fullscreen?.closeButton;
        return true;
    }
}
