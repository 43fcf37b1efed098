using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Ui;

/// <summary>
/// The full-window ad of the simulated network. An interstitial counts down and then shows its
/// close button; a rewarded video counts down to its reward with a progress bar, and its close
/// button is there from the start (closing early forfeits the reward). A press on the ad itself
/// is an ad click. Shown by <see cref="AdOverlay"/> while the network has an ad on screen.
/// </summary>
public sealed class AdFullscreenView : Component
{
    internal AdOverlay? overlay;

    /// <summary>The top corner controls, placed from the window's width.</summary>
    internal Entity? badge;
    internal Entity? corner;

    /// <summary>The badge's plate, as wide as its text in every language.</summary>
    internal RoundedRectangle? badgePlate;
    internal TextLabel? badgeText;

    /// <summary>The close control and the countdown ring, sharing the top-right corner.</summary>
    internal UIButton? closeButton;
    internal Entity? countdown;
    internal TextLabel? countdownText;

    /// <summary>The ad itself: a press on it is a click.</summary>
    internal UIButton? creative;

    /// <summary>Width of the ad's card, HUD units, before it is fitted to the window.</summary>
    internal float creativeWidth = 9.6f;
    internal TextLabel? kindText;
    internal TextLabel? networkText;

    /// <summary>The line under the ad ("Close in 3 s", "Reward in 12 s", "Reward received") and the video's progress bar.</summary>
    internal TextLabel? statusText;
    internal Entity? progress;
    internal RoundedRectangle? progressFill;

    /// <summary>Full width of the progress bar, HUD units.</summary>
    internal float progressWidth = 8f;

    /// <summary>The ad's orbs, which swell and shrink a little in turn while it plays, as a video would move.</summary>
    internal Disc[] pulse = [];

    private float[] _pulseRadius = [];

    private string? _laidBadge;
    private FullscreenAd? _shown;
    private int _shownSeconds = -1;
    private bool _shownRewardState;

    protected override void Start()
    {
        _pulseRadius = pulse.Select(d => d.Radius).ToArray();
        var network = SimulatedAdNetwork.Of(World);
        closeButton?.OnButtonClick.AddListener(network.CloseCurrentAd, this);
        creative?.OnButtonClick.AddListener(network.ClickCurrentAd, this);
        if (overlay != null)
        {
            overlay.OnLayout.AddListener(Layout, this);
            Layout();
        }
        LocalizationManager.Instance?.OnLanguageUpdate.AddListener(Refresh, this);
    }

    protected override void OnEnable()
    {
        _shown = null;
        if (overlay != null) Layout();
    }

    private void Layout()
    {
        var half = overlay?.HalfWidth ?? 5.6f;
        var badgeWidth = badgePlate?.Width ?? 1.2f;
        if (badge != null) badge.Transform.LocalPosition = new Vector3(-half + 0.4f + badgeWidth * 0.5f, 8.9f, badge.Transform.LocalPosition.Z);
        if (corner != null) corner.Transform.LocalPosition = new Vector3(half - 0.95f, 8.9f, corner.Transform.LocalPosition.Z);
        // The ad's card (and the bar under it) shrink to fit a narrow window, with a margin on each side.
        var fit = Math.Min(1f, (half - 0.25f) / (creativeWidth * 0.5f));
        foreach (var part in new[] { creative?.Transform, progress?.Transform })
            if (part != null && part.LocalScale.X != fit) part.LocalScale = new Vector3(fit, fit, 1f);
    }

    protected override void Update()
    {
        var network = SimulatedAdNetwork.Of(World);
        var ad = network.CurrentAd;
        if (ad == null) return;
        if (badgeText != null && badgePlate != null && !ReferenceEquals(_laidBadge, badgeText.Text))
        {
            _laidBadge = badgeText.Text;
            badgePlate.Width = Math.Max(1.2f, badgeText.Bounds.Width + 0.5f);
            Layout();
        }
        var left = Math.Max(0f, ad.DurationSeconds - network.CurrentAdElapsed);
        var seconds = (int)MathF.Ceiling(left - 1e-4f);
        if (ad != _shown || seconds != _shownSeconds || ad.RewardGranted != _shownRewardState)
        {
            _shown = ad;
            _shownSeconds = seconds;
            _shownRewardState = ad.RewardGranted;
            Refresh();
        }
        if (progressFill != null && ad.Format == AdFormat.Rewarded)
            progressFill.Width = progressWidth * Math.Clamp(1f - left / Math.Max(0.01f, ad.DurationSeconds), 0f, 1f);
        var elapsed = network.CurrentAdElapsed;
        for (var i = 0; i < pulse.Length && i < _pulseRadius.Length; i++)
            pulse[i].Radius = _pulseRadius[i] * (1f + 0.06f * MathF.Sin(MathF.Tau * (elapsed * 0.7f + i / 3f)));
        var closable = network.CanCloseCurrentAd;
        if (closeButton != null && closeButton.Entity.ActiveSelf != closable) closeButton.Entity.SetActive(closable);
        var counting = ad.Format == AdFormat.Interstitial && !closable;
        if (countdown != null && countdown.ActiveSelf != counting) countdown.SetActive(counting);
    }

    /// <summary>Writes every text from the ad on screen, in the current language.</summary>
    private void Refresh()
    {
        var ad = _shown;
        if (ad == null) return;
        var rewarded = ad.Format == AdFormat.Rewarded;
        var seconds = Utils.Decimal(Math.Max(0, _shownSeconds));
        if (kindText != null) kindText.Text = Text(rewarded ? "ad_kind_rewarded" : "ad_kind_interstitial");
        if (networkText != null) networkText.Text = ad.NetworkName;
        if (countdownText != null) countdownText.Text = seconds;
        if (progress != null && progress.ActiveSelf != rewarded) progress.SetActive(rewarded);
        if (statusText == null) return;
        if (!rewarded) statusText.Text = _shownSeconds > 0 ? LocalizationManager.FormatText(Text("ad_close_in"), seconds, false) : Text("ad_close_now");
        else statusText.Text = ad.RewardGranted ? Text("ad_reward_received") : LocalizationManager.FormatText(Text("ad_reward_in"), seconds, false);
    }

    private static string Text(string id) => LocalizationManager.Instance?.GetTextForId(id, false) ?? id;
}
