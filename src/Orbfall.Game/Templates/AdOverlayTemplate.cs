/*
 * Builds the entity tree for the ad views in code and wires it to an AdOverlay component on the
 * root. Create adds that component first, runs one builder per view, then copies the returned
 * entities and components into the overlay's fields. The builders only lay out shapes, texts and
 * press areas; what a press does is not decided here, because no click listener is attached. The
 * full-window view and the debugger also receive a reference back to the overlay. Hiding the views
 * and setting the layer come last, once the whole tree exists.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Presentation;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Templates;

/// <summary>
/// The ad network's views, all on the layer "UI" and hidden until needed: the banner strip at
/// the bottom, the full-window ad, the rating dialog and the debugger panel. Local positions are
/// HUD units with the screen centre at the origin; a smaller z lies nearer the camera, so later
/// parts (dialog, debugger) cover earlier ones.
/// </summary>
public static class AdOverlayTemplate
{
    private static readonly Color Ink = Color.FromHex("#2B2F45");
    private static readonly Color Muted = Color.FromHex("#6B7089");
    private static readonly Color Panel = Color.FromHex("#FBFBFE");
    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Accent = Color.FromHex("#4C8DFF");
    /// <summary>
    /// Fully opaque, so the full-window ad hides the scene behind it, while the dims of the dialog
    /// (alpha 0.55) and the debugger (0.7) let it show through.
    /// </summary>
    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.08f, 1f);

    public static Entity Create(World world)
    {
        var root = world.CreateEntity("AdOverlay");
        // Added before any view exists because BuildFullscreen stores this reference in its own
        // component. The overlay's view fields are therefore filled only by the assignments below,
        // not at the moment the component is added.
        var overlay = root.AddComponent<AdOverlay>();

        var (banner, strip, stripCollider) = BuildBanner(world, root.Transform);
        var fullscreen = BuildFullscreen(world, root.Transform, overlay);
        var (review, stars, notNow) = BuildReview(world, root.Transform);
        var debugger = BuildDebugger(world, root.Transform);
        // BuildDebugger takes no overlay, so the link back is made here; the full-window view gets
        // its link inside its builder.
        debugger.overlay = overlay;

        overlay.banner = banner;
        overlay.bannerStrip = strip;
        overlay.bannerCollider = stripCollider;
        overlay.fullscreen = fullscreen;
        overlay.reviewDialog = review;
        overlay.reviewStars = stars;
        overlay.reviewNotNow = notNow;
        overlay.debugger = debugger;
        // Only the top entity of each view is switched off; the root stays active. Activating a
        // view later brings back its children in the state their builder left them, so the ad's
        // close button, switched off separately, stays hidden when the full-window ad is shown.
        foreach (var e in new[] { banner, fullscreen.Entity, review, debugger.Entity }) e.SetActive(false);
        // Has to follow all the builders: an entity added under the root after this call would not
        // get the UI layer from it.
        Utils.SetLayerRecursively(root, Layers.UI);
        return root;
    }

    /// <summary>
    /// Returns the view's root together with its strip and collider, since the overlay keeps all
    /// three. The strip and the collider start with the same size, 12 by BannerHeight.
    /// </summary>
    private static (Entity, RoundedRectangle, BoxCollider) BuildBanner(World world, Transform parent)
    {
        // The centre sits half a banner above the bottom edge, so the banner's lower side meets
        // that edge. With a half height of 10 and a banner height of 1, y would be -9.5 and the
        // banner would span -10 to -9.
        var y = -AdOverlay.HalfHeight + AdOverlay.BannerHeight * 0.5f;
        var e = Node(world, parent, "Banner", 0f, y, 0.3f);
        var collider = e.AddComponent<BoxCollider>(b => b.Size = new Vector3(12f, AdOverlay.BannerHeight, 0.2f));
        e.AddComponent<UIButton>(b => b.overrideBehavior = true);
        // The keys' focus walks the game's own controls: a player moving through a screen never lands on the ad.
        e.AddComponent<NotFocusable>();
        var strip = Box(world, e.Transform, "Strip", 0f, 0f, 0.003f, 12f, AdOverlay.BannerHeight, 0f, Color.FromHex("#F2F3F8"));
        // Shares its depth with the card below without overlapping it: the edge covers the top
        // 0.04 of the banner, while the card, 0.16 shorter than the strip, ends 0.08 below the
        // top.
        Box(world, e.Transform, "Edge", 0f, AdOverlay.BannerHeight * 0.5f - 0.02f, 0.002f, 40f, 0.04f, 0f, new Color(0f, 0f, 0f, 0.18f));
        // The ad itself: a small card centred in the strip, laid out from its texts.
        var card = Box(world, e.Transform, "Card", 0f, 0f, 0.002f, 6.6f, AdOverlay.BannerHeight - 0.16f, 0.12f, Color.FromHex("#FFE9A8"));
        var tag = Box(world, e.Transform, "Tag", -2.85f, 0f, 0.001f, 0.7f, 0.42f, 0.08f, Gold);
        var tagText = Label(world, e.Transform, "TagText", "ad_badge", -2.85f, 0f, 0.26f, Ink);
        var orb = Node(world, e.Transform, "Orb", -1.95f, 0f, 0.001f).AddComponent<Disc>(d => { d.Radius = 0.3f; d.Color = Color.FromHex("#FF5A5F"); });
        var text = Label(world, e.Transform, "Text", "ad_banner_text", -1.4f, 0f, 0.36f, Ink);
        // Set afterwards because Label has no alignment parameter. The text then runs to the right
        // from x = -1.4, clear of the orb, whose right side is at -1.65.
        text.Alignment = TextAlignment.Left;
        e.AddComponent<AdBannerView>(v => { v.card = card; v.tagPlate = tag; v.tagText = tagText; v.orb = orb; v.text = text; });
        return (e, strip, collider);
    }

    private static AdFullscreenView BuildFullscreen(World world, Transform parent, AdOverlay overlay)
    {
        var e = Node(world, parent, "FullscreenAd", 0f, 0f, 0.2f);
        var back = Node(world, e.Transform, "Backdrop", 0f, 0f, 0.05f);
        back.AddComponent<SpriteRenderer>(s => { s.Width = 80f; s.Height = 80f; s.Color = Backdrop; });
        // Swallows every press that misses the ad's own controls.
        back.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 80f, 0.1f));

        var badge = Node(world, e.Transform, "Badge", -4.6f, 8.9f, 0f);
        var badgePlate = Box(world, badge.Transform, "Plate", 0f, 0f, 0.002f, 1.2f, 0.62f, 0.14f, Gold);
        var badgeText = Label(world, badge.Transform, "Text", "ad_badge", 0f, 0f, 0.36f, Ink);
        var network = Plain(world, e.Transform, "Network", 0f, 8.9f, 0.36f, new Color(1f, 1f, 1f, 0.6f));

        // The countdown ring and the close button share this one spot. Grouping them lets the view
        // hold the corner as a whole, and the button starts hidden so that only the ring shows at
        // first.
        var corner = Node(world, e.Transform, "Corner", 4.6f, 8.9f, 0f);
        var ring = Node(world, corner.Transform, "Countdown", 0f, 0f, 0f);
        ring.AddComponent<Arc>(a => { a.Radius = 0.5f; a.Width = 0.08f; a.StartAngle = 0f; a.EndAngle = 360f; a.Color = new Color(1f, 1f, 1f, 0.7f); });
        var count = Plain(world, ring.Transform, "Seconds", 0f, 0f, 0.5f, Color.White);
        var close = Node(world, corner.Transform, "Close", 0f, 0f, -0.01f);
        close.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f, 1.5f, 0.2f));
        var closeButton = close.AddComponent<UIButton>(b => b.overrideBehavior = true);
        Node(world, close.Transform, "Disc", 0f, 0f, 0.002f).AddComponent<Disc>(d => { d.Radius = 0.58f; d.Color = Color.White; });
        Plain(world, close.Transform, "Cross", 0f, 0.04f, 0.8f, Ink, text: "\u00D7");
        close.SetActive(false);

        // The ad: a bright card with the game's three orbs, a title and a call to action.
        var card = Node(world, e.Transform, "Creative", 0f, 0.6f, 0.02f);
        // The whole card is one button. Its press area, 9.4 by 12.4, lies between the face (9.2 by
        // 12.2) and the glow (9.6 by 12.6).
        card.AddComponent<BoxCollider>(b => b.Size = new Vector3(9.4f, 12.4f, 0.2f));
        var creative = card.AddComponent<UIButton>(b => b.overrideBehavior = true);
        Box(world, card.Transform, "Glow", 0f, 0f, 0.004f, 9.6f, 12.6f, 0.7f, new Color(1f, 1f, 1f, 0.08f));
        Box(world, card.Transform, "Face", 0f, 0f, 0.003f, 9.2f, 12.2f, 0.6f, Color.FromHex("#3B4CCA"));
        // Seven units high around 2.6, so it reaches from -0.9 to 6.1 and its top lines up with
        // the top of the face, which is 12.2 high.
        Box(world, card.Transform, "Sky", 0f, 2.6f, 0.002f, 9.2f, 7f, 0.6f, Color.FromHex("#5A6CF0"));
        var red = Node(world, card.Transform, "OrbRed", -1.6f, 3.4f, 0.001f).AddComponent<Disc>(d => { d.Radius = 1.05f; d.Color = Color.FromHex("#FF5A5F"); });
        var gold = Node(world, card.Transform, "OrbGold", 0.9f, 4.1f, 0.001f).AddComponent<Disc>(d => { d.Radius = 1.3f; d.Color = Gold; });
        var green = Node(world, card.Transform, "OrbGreen", 1.2f, 1.7f, 0.001f).AddComponent<Disc>(d => { d.Radius = 0.8f; d.Color = Color.FromHex("#3DDC84"); });
        Node(world, card.Transform, "Shine", 0.45f, 4.6f, 0f).AddComponent<Disc>(d => { d.Radius = 0.35f; d.Color = new Color(1f, 1f, 1f, 0.6f); });
        Label(world, card.Transform, "Title", "ad_test_title", 0f, -1.7f, 0.9f, Color.White);
        var kind = Plain(world, card.Transform, "Kind", 0f, -2.85f, 0.5f, new Color(1f, 1f, 1f, 0.8f));
        // Only a look: the plate has no collider or button of its own, so a press on it lands on
        // the card's collider.
        Box(world, card.Transform, "Action", 0f, -4.6f, 0.001f, 5.2f, 1.2f, 0.6f, Color.FromHex("#34C472"));
        Label(world, card.Transform, "ActionText", "ad_learn_more", 0f, -4.6f, 0.5f, Color.White);

        var status = Plain(world, e.Transform, "Status", 0f, -7.0f, 0.5f, Color.White);
        var bar = Node(world, e.Transform, "Progress", 0f, -7.9f, 0f);
        Box(world, bar.Transform, "Track", 0f, 0f, 0.002f, 8f, 0.26f, 0.13f, new Color(1f, 1f, 1f, 0.2f));
        // The pivot is on the left side and x is the track's left end, so a growing width extends
        // to the right: a width of 2 covers -4 to -2. The track's width of 8, this x of -4 and
        // progressWidth below belong together and must change together.
        var fill = Node(world, bar.Transform, "Fill", -4f, 0f, 0.001f).AddComponent<RoundedRectangle>(r =>
        {
            r.Width = 0f;
            r.Height = 0.26f;
            r.CornerRadius = 0.13f;
            r.Pivot = new Vector2(0f, 0.5f);
            r.Color = Gold;
        });

        return e.AddComponent<AdFullscreenView>(v =>
        {
            v.overlay = overlay;
            v.badge = badge;
            v.badgePlate = badgePlate;
            v.badgeText = badgeText;
            v.corner = corner;
            v.closeButton = closeButton;
            v.countdown = ring;
            v.countdownText = count;
            v.creative = creative;
            v.kindText = kind;
            v.networkText = network;
            v.statusText = status;
            v.progress = bar;
            v.progressFill = fill;
            v.progressWidth = 8f;
            // The shine is a sibling of the gold orb, not its child, so a change to that orb's
            // transform does not carry over to it.
            v.pulse = [red, gold, green];
        });
    }

    /// <summary>
    /// Returns the dialog's root, the star buttons from left to right and the "not now" button.
    /// Index i in the array is the star named i + 1, so the order carries the rating.
    /// </summary>
    private static (Entity, UIButton[], UIButton) BuildReview(World world, Transform parent)
    {
        var e = Node(world, parent, "ReviewDialog", 0f, 0f, 0.1f);
        var dim = Node(world, e.Transform, "Dim", 0f, 0f, 0.05f);
        dim.AddComponent<SpriteRenderer>(s => { s.Width = 80f; s.Height = 80f; s.Color = new Color(0.02f, 0.03f, 0.08f, 0.55f); });
        // Covers the area around the dialog with a collider but no button. Its front face is at
        // local z 0, behind those of the stars and "not now" at -0.1.
        dim.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 80f, 0.1f));
        Box(world, e.Transform, "Shadow", 0.08f, 0.3f, 0.004f, 9.4f, 7f, 0.6f, new Color(0f, 0f, 0f, 0.3f));
        Box(world, e.Transform, "Panel", 0f, 0.45f, 0.003f, 9.4f, 7f, 0.6f, Panel);
        Label(world, e.Transform, "Title", "review_title", 0f, 2.9f, 0.72f, Ink);
        Label(world, e.Transform, "Body", "review_body", 0f, 1.85f, 0.46f, Muted);
        var stars = new UIButton[5];
        for (var i = 0; i < 5; i++)
        {
            // Centres the row on x = 0: the stars stand at -3.2, -1.6, 0, 1.6 and 3.2. With press
            // areas 1.5 wide, a gap of 0.1 keeps neighbours from overlapping.
            var star = Node(world, e.Transform, "Star" + (i + 1), (i - 2) * 1.6f, 0.35f, 0f);
            star.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f, 1.5f, 0.2f));
            stars[i] = star.AddComponent<UIButton>(b => b.overrideBehavior = true);
            Node(world, star.Transform, "Back", 0f, 0f, 0.002f).AddComponent<Disc>(d => { d.Radius = 0.68f; d.Color = Color.FromHex("#FFF3CF"); });
            Plain(world, star.Transform, "Glyph", 0f, 0.03f, 0.95f, Color.FromHex("#F5A623"), text: "\u2605");
        }
        var notNow = Node(world, e.Transform, "NotNow", 0f, -1.65f, 0f);
        // Slightly larger than the visible plate, by 0.2 on the left and right and 0.05 above and
        // below.
        notNow.AddComponent<BoxCollider>(b => b.Size = new Vector3(5f, 1.1f, 0.2f));
        var notNowButton = notNow.AddComponent<UIButton>(b => b.overrideBehavior = true);
        Box(world, notNow.Transform, "Plate", 0f, 0f, 0.002f, 4.6f, 1.0f, 0.5f, Color.FromHex("#E6E9F2"));
        Label(world, notNow.Transform, "Text", "review_not_now", 0f, 0f, 0.48f, Accent);
        return (e, stars, notNowButton);
    }

    private static AdDebuggerPanel BuildDebugger(World world, Transform parent)
    {
        var e = Node(world, parent, "AdDebugger", 0f, 0f, 0f);
        var dim = Node(world, e.Transform, "Dim", 0f, 0f, 0.05f);
        dim.AddComponent<SpriteRenderer>(s => { s.Width = 80f; s.Height = 80f; s.Color = new Color(0.02f, 0.03f, 0.08f, 0.7f); });
        dim.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 80f, 0.1f));
        Box(world, e.Transform, "Panel", 0f, 0f, 0.003f, 10.4f, 16f, 0.5f, Color.FromHex("#1E2235"));
        // Spans 5.8 to 8, flush with the top of the 16-high panel and with the same corner radius,
        // so the upper corners coincide.
        Box(world, e.Transform, "Header", 0f, 6.9f, 0.002f, 10.4f, 2.2f, 0.5f, Color.FromHex("#2C3250"));
        Label(world, e.Transform, "Title", "debugger_title", 0f, 6.9f, 0.62f, Color.White);
        // Starts 0.4 inside the panel's left side at -5.2. No text is set here; the panel
        // component receives the label as its body.
        var body = Node(world, e.Transform, "Body", -4.8f, 0.6f, 0f).AddComponent<TextLabel>(l =>
        {
            l.FontSize = 0.4f;
            l.Color = Color.FromHex("#D8DCF0");
            l.Alignment = TextAlignment.Left;
            l.SortingOrder = 1;
        });
        var close = Node(world, e.Transform, "Close", 0f, -6.8f, 0f);
        close.AddComponent<BoxCollider>(b => b.Size = new Vector3(5f, 1.3f, 0.2f));
        var closeButton = close.AddComponent<UIButton>(b => b.overrideBehavior = true);
        Box(world, close.Transform, "Plate", 0f, 0f, 0.002f, 5f, 1.3f, 0.65f, Accent);
        Label(world, close.Transform, "Text", "debugger_close", 0f, 0f, 0.52f, Color.White);
        return e.AddComponent<AdDebuggerPanel>(p => { p.body = body; p.closeButton = closeButton; });
    }

    // --- Building blocks ---

    private static Entity Node(World world, Transform parent, string name, float x, float y, float z)
    {
        var e = world.CreateEntity(name, parent);
        // Positions are relative to the parent, so depths add up: the ad's backdrop lies at 0.2 +
        // 0.05 = 0.25, still in front of the banner's strip at 0.303. Keep offsets inside a view
        // smaller than the 0.1 step between views, or their parts interleave.
        e.Transform.LocalPosition = new Vector3(x, y, z);
        return e;
    }

    /// <summary>
    /// Draws only; a box that should take presses needs a collider, which the builders put on its
    /// parent entity.
    /// </summary>
    private static RoundedRectangle Box(World world, Transform parent, string name, float x, float y, float z, float w, float h, float radius, Color color) =>
        Node(world, parent, name, x, y, z).AddComponent<RoundedRectangle>(r => { r.Width = w; r.Height = h; r.CornerRadius = radius; r.Color = color; });

    /// <summary>A label whose text the code sets (or a fixed glyph).</summary>
    private static TextLabel Plain(World world, Transform parent, string name, float x, float y, float size, Color color, string text = "") =>
        Node(world, parent, name, x, y, 0f).AddComponent<TextLabel>(l => { l.FontSize = size; l.Color = color; l.Text = text; l.SortingOrder = 1; });

    /// <summary>A label showing the translated text of <paramref name="textId"/>.</summary>
    private static TextLabel Label(World world, Transform parent, string name, string textId, float x, float y, float size, Color color)
    {
        var e = Node(world, parent, name, x, y, 0f);
        var label = e.AddComponent<TextLabel>(l => { l.FontSize = size; l.Color = color; l.SortingOrder = 1; });
        // Sits on the same entity as the label, which is already there when this component joins
        // it. Only the text id is given, so the label's own text is left unset here.
        e.AddComponent<LocalizedText>(t => t.stringId = textId);
        return label;
    }
}
