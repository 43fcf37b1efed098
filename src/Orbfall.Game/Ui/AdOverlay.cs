using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// The on-screen side of the simulated ad network and review service: the banner strip, the
/// full-window interstitial or rewarded video, the rating dialog and the debugger panel, each
/// shown while the service says so. The overlay lives on the "UI" layer and sits, every frame,
/// a few units in front of the current scene's UI camera, so that camera draws it over
/// everything and presses on it reach its controls first. Its layout is in the HUD's units:
/// 20 tall, the width following the window.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Height of the banner strip at the bottom of the screen, in HUD units (the HUD keeps its controls above it).</summary>
    public const float BannerHeight = 1f;

    /// <summary>Distance of the overlay in front of the UI camera: nearer than the HUD's plane (10), beyond the near plane.</summary>
    public const float Distance = 5f;

    /// <summary>Half the height of the layout, HUD units.</summary>
    public const float HalfHeight = 10f;

    internal Entity? banner;

    /// <summary>The banner's full-width strip and its collider, widened with the window.</summary>
    internal RoundedRectangle? bannerStrip;
    internal Orbfall.Engine.Physics.BoxCollider? bannerCollider;
    internal AdFullscreenView? fullscreen;
    internal Entity? reviewDialog;
    internal AdDebuggerPanel? debugger;

    /// <summary>Stars of the rating dialog, one to five, and its "Not now" control.</summary>
    internal UIButton[] reviewStars = [];
    internal UIButton? reviewNotNow;

    private float _halfWidth = -1f;

    /// <summary>Half the width of the layout, HUD units (from the window's aspect).</summary>
    public float HalfWidth => _halfWidth > 0f ? _halfWidth : HalfHeight * AspectOf(World.Input.ScreenWidth, World.Input.ScreenHeight);

    /// <summary>Fires when the half width changes, so the parts can move their corner controls.</summary>
    public Orbfall.Engine.Events.GameEvent OnLayout { get; } = new();

    private static float AspectOf(int width, int height) => height > 0 ? Math.Max(1, width) / (float)height : 9f / 16f;

    protected override void Awake() => LiveSet<AdOverlay>.Of(World).Join(this);

    protected override void OnDestroy() => LiveSet<AdOverlay>.Of(World).Leave(this);

    protected override void Start()
    {
        var network = SimulatedAdNetwork.Of(World);
        var reviews = ReviewService.Of(World);
        if (banner?.GetComponent<UIButton>() is { } b) b.OnButtonClick.AddListener(network.ClickBanner, this);
        for (var i = 0; i < reviewStars.Length; i++)
        {
            var stars = i + 1;
            reviewStars[i].OnButtonClick.AddListener(() => reviews.Answer(stars), this);
        }
        reviewNotNow?.OnButtonClick.AddListener(() => reviews.Answer(0), this);
        Follow();
    }

    protected override void Update() => Follow();

    private void Follow()
    {
        var network = SimulatedAdNetwork.Of(World);
        var reviews = ReviewService.Of(World);
        var camera = Camera.UI(World);
        if (camera == null || !camera.IsActiveAndEnabled)
        {
            // A scene without an interface camera cannot show an ad: it fails rather than waiting unseen.
            if (network.CurrentAd != null) network.FailCurrentAd("No screen to show the ad on");
            Show(banner, false);
            Show(fullscreen?.Entity, false);
            Show(reviewDialog, false);
            Show(debugger?.Entity, false);
            return;
        }

        // Set only on a change: every transform write makes physics re-sync its colliders.
        var t = camera.Transform;
        var position = t.Position + t.Forward * Distance;
        if (Transform.Position != position || Transform.Rotation != t.Rotation) Transform.SetPositionAndRotation(position, t.Rotation);
        var scale = camera.Orthographic ? camera.OrthographicSize / HalfHeight : 1f;
        if (Transform.LocalScale.X != scale) Transform.LocalScale = new Vector3(scale, scale, scale);

        var halfWidth = HalfHeight * camera.Aspect;
        if (MathF.Abs(halfWidth - _halfWidth) > 1e-4f)
        {
            _halfWidth = halfWidth;
            if (bannerStrip != null) bannerStrip.Width = 2f * halfWidth;
            if (bannerCollider != null) bannerCollider.Size = new Vector3(2f * halfWidth, BannerHeight, 0.2f);
            OnLayout.Invoke();
        }

        Show(banner, network.BannerIsShowing && network.BannerPosition == BannerPosition.BottomCenter);
        Show(fullscreen?.Entity, network.CurrentAd != null);
        Show(reviewDialog, reviews.DialogIsOpen);
        Show(debugger?.Entity, network.DebuggerIsOpen);
    }

    private static void Show(Entity? e, bool visible)
    {
        if (e != null && e.ActiveSelf != visible) e.SetActive(visible);
    }

    /// <summary>The overlay is showing something that takes the pointer (an ad, the rating dialog or the debugger).</summary>
    public bool IsBlocking =>
        fullscreen is { Entity.ActiveInHierarchy: true } || reviewDialog is { ActiveInHierarchy: true } || debugger is { Entity.ActiveInHierarchy: true };
}
