/*
 * Builds the win and fail screens as trees of entities once, in code, and returns each screen's
 * component with its references filled in. BuildWin and BuildFail work bottom-up: private builders
 * make each widget and hand back its component, some through out parameters, and the screen
 * component is added last because it needs them all. Nothing is stored between calls; the static
 * fields are only colours. The node, box and label helpers come from MainSceneHud. Within a
 * widget, parts are layered by small z steps, the smaller z lying in front.
 */
using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Presentation;
using Orbfall.Game.Results;
using Orbfall.Game.Templates;
using Orbfall.Game.Ui;
using static Orbfall.Game.Scenes.MainSceneHud;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The result screens of the level scene, part of its HUD: the win screen (title ribbon, the coin
/// fountain and finger sweep in the world behind it, the shard counter, the goal bar with its
/// chest, the continue button and the reward popup with its model camera) and the fail screen
/// (the video and coin refills and the restart).
/// </summary>
public static class MainSceneResults
{
    /// <summary>The view is laid out for this half-width (a 9:16 window); wider windows get more margin.</summary>
    public const float LayoutHalfWidth = 5.6f;

    // The ribbon, the bar's fill and its base are the HUD's accent blue and gold.
    private static readonly Color Ribbon = MainSceneHud.Accent;
    private static readonly Color Fill = MainSceneHud.Gold;
    private static readonly Color FillBase = MainSceneHud.GoldDark;
    private static readonly Color Track = new(0.06f, 0.08f, 0.18f, 0.7f);
    private static readonly Color Wood = Color.FromHex("#A0612E");
    private static readonly Color WoodDark = Color.FromHex("#6E3F1C");
    private static readonly Color Grey = Color.FromHex("#A9AEBF");
    private static readonly Color Shard = Color.FromHex("#8E6BFF");
    private static readonly Color Amber = Color.FromHex("#F0A020");

    // --- Win ---

    public static WinScreen BuildWin(World world, Transform parent)
    {
        var e = Node(world, parent, "WinScreen", 0f, 0f, -0.6f);
        // A lighter dim than the fail screen's 0.45, since the coin fountain plays in the world
        // behind this screen and has to show through.
        Dim(world, e.Transform, 0.22f);
        // The banner, the goal bar with its chest and the continue button shrink together in a
        // window narrower than they are; the shard counter keeps to its corner.
        var fit = Node(world, e.Transform, "Fit", 0f, 0f);
        // In the units of this node the content reaches furthest at the chest's glow: centre 3.75
        // plus radius 1.35 is 5.1. A content width of 10.8, or 5.4 to each side, still holds it;
        // widen this value if anything is moved further out.
        fit.AddComponent<FitToWidth>(f => f.contentWidth = 10.8f);
        BuildRibbon(world, fit.Transform, "Title", "win_title", 0f, 3.9f, 9.4f);
        var shards = BuildShardCounter(world, e.Transform);

        var bar = BuildGoalBar(world, fit.Transform, out var score, out var chest);
        var cont = BuildContinue(world, fit.Transform);
        // The replay pill is tied to the continue button through "after", which the fail screen
        // leaves unset. At -8.45 its face tops out at -7.85, just under the continue button's
        // base, which ends at -7.57.
        BuildWatchReplay(world, fit.Transform, -8.45f).after = cont.Entity;
        // The popup hangs from the screen and not from the fit node because it carries a
        // FitToWidth of its own. The HUD root is passed as well, as the model camera goes there.
        var popup = BuildRewardPopup(world, parent, e.Transform);

        // The templates are assigned as methods, not called here, so no coin or sparkle is made
        // while the scene is being built. The same holds for the screen's HUD coin below.
        var fountain = e.AddComponent<CoinFountain>(f =>
        {
            f.coinTemplate = CoinTemplate.CreateWorld;
            f.coinSpawnParticle = CoinTemplate.CreateSpawnSparkle;
            f.spawnRange = 1.5f;
        });
        // The main camera is looked up during the build and kept, so it has to be in the world
        // before the HUD is built.
        e.AddComponent<CoinCollectManager>(m => m._camera = Camera.Main(world));
        var sounds = Node(world, e.Transform, "Sounds", 0f, 0f);
        var tick = Source(world, sounds.Transform, "GoalBarTick", SoundNames.Pop, 0.7f);
        var reached = Source(world, sounds.Transform, "GoalBarReached", SoundNames.Chime, 1f);
        var open = Source(world, sounds.Transform, "PopupOpen", SoundNames.Whoosh, 1f);
        return e.AddComponent<WinScreen>(w =>
        {
            w._continueButton = cont;
            w._goalBar = bar;
            w._score = score;
            w._chest = chest;
            w._rewardPopup = popup;
            w._goalBarIncreaseSound = tick;
            w._goalBarRewardReached = reached;
            w._rewardPopupOpenSound = open;
            w.coinFountain = fountain;
            w._uiCoin = CoinTemplate.CreateHud;
            w._shardCounter = shards;
        });
    }

    /// <summary>
    /// Gives a sound an entity and an AudioSource of its own, so each keeps its own clip and
    /// volume. The clip is fetched while the scene is built, not when it is first played.
    /// </summary>
    private static AudioSource Source(World world, Transform parent, string name, string sound, float volume) =>
        world.CreateEntity(name, parent).AddComponent<AudioSource>(a =>
        {
            a.Clip = world.Audio.Clip(sound);
            a.Volume = volume;
        });

    /// <summary>A ribbon with a darker base and a localized white title.</summary>
    private static void BuildRibbon(World world, Transform parent, string name, string textId, float x, float y, float width)
    {
        var r = Node(world, parent, name, x, y);
        // The base is the same shape set 0.14 lower and behind, so only a dark strip shows under
        // the face. The radius 0.8 is half the height 1.6, which makes the ends fully round;
        // change the two together.
        Box(world, r.Transform, "Base", 0f, -0.14f, 0.004f, width, 1.6f, 0.8f, Shade(Ribbon, 0.7f));
        Box(world, r.Transform, "Face", 0f, 0f, 0.003f, width, 1.6f, 0.8f, Ribbon);
        FixedLabel(world, r.Transform, "Text", textId, 0f, 0f, 0.8f, Color.White);
    }

    /// <summary>The wallet's shards under the HUD coin counter, in the same pill.</summary>
    private static ShardCounter BuildShardCounter(World world, Transform parent)
    {
        // The z of 0.6 cancels the win screen's own -0.6, which puts the counter back on the plane
        // of the screen's parent, the plane the anchor below is given. The y of 7.5 is one row of
        // 1.35 beneath 8.85.
        var e = Node(world, parent, "ShardCounter", 1.25f, 8.85f - 1.35f, 0.6f);
        e.AddComponent<ScreenAnchor>(a => { a.right = 3.05f; a.cameraPlaneZ = MainSceneHud.Plane; a.maxHalfWidth = MainSceneHud.MaxCornerHalfWidth; });
        // Centred at 1.25 and 3 wide, the pill runs from -0.25 to 2.75 from the counter's origin.
        // The gem at the origin therefore overhangs its left end, and the anchor's 3.05 leaves 0.3
        // to the right of it.
        Box(world, e.Transform, "Pill", 1.25f, 0f, 0.02f, 3.0f, 1.1f, 0.55f, new Color(0.08f, 0.1f, 0.2f, 0.45f));
        var gem = Node(world, e.Transform, "Gem", 0f, 0f);
        gem.AddComponent<Disc>(d => { d.Radius = 0.55f; d.Color = Shade(Shard, 0.7f); });
        Node(world, gem.Transform, "Face", 0f, 0.03f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.42f; d.Color = Shard; });
        Node(world, gem.Transform, "Facet", -0.12f, 0.14f, -0.002f).AddComponent<Disc>(d => { d.Radius = 0.14f; d.Color = new Color(1f, 1f, 1f, 0.7f); });
        var (text, shadow) = LabelPair(world, e.Transform, "Value", 2.45f, 0f, 0.75f, Color.White, TextAlignment.Right);
        // Uses the coin counter's trigger name, so the shard counter must be fired with that same
        // name.
        e.AddComponent<Animator>(a => a.BindTrigger(CoinCounter.BounceTrigger, new BounceClip("ShardBounce", 0.18f, 0.2f)));
        // The value is right-aligned at 2.45, so a width of 1.7 lets it grow left to 0.75, short
        // of the gem's edge at 0.55. A larger limit would run long numbers into the gem.
        return e.AddComponent<ShardCounter>(c => { c._valueText = text; c._valueText_shadow = shadow; c._maxTextWidth = 1.7f; });
    }

    /// <summary>The goal bar: a dark track, the gold fill over its darker base, the points label above and the chest at its end.</summary>
    private static GoalBar BuildGoalBar(World world, Transform parent, out Score score, out Animator chest)
    {
        // One length drives the track, the start of both fills, the full size given to GoalBar and
        // the chest's place, so they stay in step when it changes. The track is 0.4 longer, a rim
        // of 0.2 at each end.
        const float barWidth = 7.4f;
        var e = Node(world, parent, "GoalBar", -0.7f, -4.2f);
        Box(world, e.Transform, "Track", 0f, 0f, 0.004f, barWidth + 0.4f, 1.05f, 0.52f, Track);
        // Both fills start at width 0 with the pivot on their left edge, placed at -3.7. Setting
        // the width thus grows them to the right only, and at 7.4 they end at 3.7, inside the
        // track. With a centred pivot the bar would grow both ways.
        var fillBase = Node(world, e.Transform, "FillShadow", -barWidth / 2f, -0.08f, 0.003f)
            .AddComponent<RoundedRectangle>(r => { r.Width = 0f; r.Height = 0.72f; r.CornerRadius = 0.36f; r.Color = FillBase; r.Pivot = new Vector2(0f, 0.5f); });
        var fill = Node(world, e.Transform, "Fill", -barWidth / 2f, 0.02f, 0.002f)
            .AddComponent<RoundedRectangle>(r => { r.Width = 0f; r.Height = 0.62f; r.CornerRadius = 0.31f; r.Color = Fill; r.Pivot = new Vector2(0f, 0.5f); });

        var s = Node(world, e.Transform, "Score", 0f, 1.35f);
        var (text, shadow) = LabelPair(world, s.Transform, "Text", 0f, 0f, 1.1f, Color.White, TextAlignment.Center);
        // The score has an animator on its own node, apart from the bar's, so the label's bounce
        // and the bar's shake are triggered separately.
        var scoreAnimator = s.AddComponent<Animator>(a => a.BindTrigger(Score.BounceTrigger, new BounceClip("ScoreBounce", 0.12f, 0.15f)));
        score = s.AddComponent<Score>(c => { c._animator = scoreAnimator; c._text = text; c._text_shadow = shadow; });

        var animator = e.AddComponent<Animator>(a => a
            .BindTrigger(GoalBar.SmallShakeTrigger, new ShakeClip("SmallShake", new Vector3(0.18f, 0.06f, 0f), 0.35f, 6))
            .BindTrigger(GoalBar.RewardReachedTrigger, new BounceClip("RewardReached", 0.12f, 0.4f))
            .BindBool(GoalBar.IsFocusedBool, new BounceClip("Focus", 0.08f, 0.3f)));
        // The points reached of the goal, on the bar itself, so a full or a growing bar says what it holds.
        var (count, countShadow) = LabelPair(world, e.Transform, "Count", 0f, 0.01f, 0.5f, Color.White, TextAlignment.Center);
        // The fill lies at z 0.002, so the count is pulled to -0.002 to stay readable once the
        // gold passes under it.
        count.Transform.LocalPosition = count.Transform.LocalPosition with { Z = -0.002f };
        var bar = e.AddComponent<GoalBar>(b =>
        {
            b._fill = fill;
            b._fillShadow = fillBase;
            b._barMaxSize = barWidth;
            b._animator = animator;
            b._countText = count;
            b._countText_shadow = countShadow;
        });

        // The chest is a sibling of the bar, not its child, so its x has to include the bar's own
        // offset: -0.7 + 3.7 + 0.75 = 3.75.
        chest = BuildChest(world, parent, e.Transform.LocalPosition.X + barWidth / 2f + 0.75f, -4.05f);
        return bar;
    }

    /// <summary>
    /// Draws the chest from flat boxes and discs and returns the animator that the win screen
    /// triggers. The lid and the glow are nodes of their own because the win clip is handed both.
    /// </summary>
    private static Animator BuildChest(World world, Transform parent, float x, float y)
    {
        var e = Node(world, parent, "Chest", x, y, -0.02f);
        var glow = Node(world, e.Transform, "Glow", 0f, 0.3f, 0.01f);
        glow.AddComponent<Disc>(d => { d.Radius = 1.35f; d.Color = new Color(1f, 0.93f, 0.55f, 0.8f); });
        // Hidden at the start, so the chest looks plain until it is won.
        glow.SetActive(false);
        Box(world, e.Transform, "Body", 0f, -0.2f, 0.004f, 1.7f, 1.1f, 0.18f, Wood);
        Box(world, e.Transform, "BodyBase", 0f, -0.68f, 0.003f, 1.7f, 0.2f, 0.1f, WoodDark);
        Box(world, e.Transform, "BandLeft", -0.5f, -0.2f, 0.002f, 0.22f, 1.1f, 0.05f, FillBase);
        Box(world, e.Transform, "BandRight", 0.5f, -0.2f, 0.002f, 0.22f, 1.1f, 0.05f, FillBase);
        // The lid's top and its gold band share this node, so they move as one when the clip moves
        // the lid.
        var lid = Node(world, e.Transform, "Lid", 0f, 0.5f, 0.001f);
        Box(world, lid.Transform, "Top", 0f, 0f, 0f, 1.85f, 0.55f, 0.25f, Shade(Wood, 1.12f));
        Box(world, lid.Transform, "Band", 0f, 0f, -0.001f, 1.85f, 0.16f, 0.05f, FillBase);
        Node(world, e.Transform, "Lock", 0f, 0.18f, -0.002f).AddComponent<Disc>(d => { d.Radius = 0.2f; d.Color = Fill; });
        return e.AddComponent<Animator>(a => a.BindTrigger(WinScreen.ChestWinTrigger, new ChestWinClip(lid.Transform, glow.Transform)));
    }

    /// <summary>
    /// The collider sits on the root with the size of the face, 7 by 1.5, and the two drawn boxes
    /// are only decoration. Resize all three together, or the tap area and the picture part.
    /// </summary>
    private static ContinueButton BuildContinue(World world, Transform parent)
    {
        var e = Node(world, parent, "Continue", 0f, -6.7f);
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(7f, 1.5f, 0.2f));
        Box(world, e.Transform, "Base", 0f, -0.12f, 0.002f, 7f, 1.5f, 0.75f, Shade(Go, 0.75f));
        Box(world, e.Transform, "Face", 0f, 0f, 0.001f, 7f, 1.5f, 0.75f, Go);
        FixedLabel(world, e.Transform, "Label", "win_continue", 0f, 0f, 0.62f, Color.White);
        e.AddComponent<Animator>(a => a
            .BindTrigger(ContinueButton.MouseDownTrigger, new BounceClip("ContinuePress", -0.08f, 0.12f))
            .BindTrigger(ContinueButton.MouseUpTrigger, new BounceClip("ContinueRelease", 0.06f, 0.18f)));
        e.AddComponent<FocusFirst>();
        return e.AddComponent<ContinueButton>();
    }

    // --- Reward popup ---

    private static RewardPopup BuildRewardPopup(World world, Transform uiRoot, Transform parent)
    {
        // The popup's models are meshes; a camera of their own draws them over the flat interface.
        var modelCamera = world.CreateEntity("RewardModelCamera", uiRoot);
        var camera = modelCamera.AddComponent<Camera>(c =>
        {
            // The camera uses the interface's half-height, so its models keep the interface's
            // scale. It clears depth only, which keeps the picture already drawn beneath the
            // models, and its mask has the single bit of the reward model layer. A model on any
            // other layer would not be drawn by it.
            c.Orthographic = true;
            c.OrthographicSize = ViewHalfHeight;
            c.Depth = 11f;
            c.ClearFlags = CameraClearFlags.Depth;
            c.CullingMask = 1 << RewardModelTemplates.Layer;
        });
        modelCamera.AddComponent<RewardModelView>(v => v._camera = camera);

        // Another 0.6 nearer than the win screen, so that the popup and its tap-blocking backdrop
        // lie in front of the screen's own buttons.
        var e = Node(world, parent, "RewardPopup", 0f, 0f, -0.6f);
        e.AddComponent<FitToWidth>(f => f.contentWidth = 10.5f);
        // Behind every part of the window, whose rearmost is at 0.012, and far larger than the
        // view, so its edges stay out of sight even when the popup is scaled down. It stays
        // outside the window node because the popup clips take the two separately.
        var darken = Node(world, e.Transform, "Darken", 0f, 0f, 0.02f);
        darken.AddComponent<SpriteRenderer>(s => { s.Width = 80f; s.Height = 80f; s.Color = new Color(0.02f, 0.03f, 0.08f, 0.6f); });
        // Taps behind the open popup do nothing.
        darken.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 80f, 0.1f));

        var window = Node(world, e.Transform, "Window", 0f, 0.2f);
        Box(world, window.Transform, "Shadow", 0.1f, -0.15f, 0.012f, 9.8f, 12.6f, 0.7f, new Color(0f, 0f, 0f, 0.3f));
        Box(world, window.Transform, "Panel", 0f, 0f, 0.011f, 9.8f, 12.6f, 0.7f, Panel);
        BuildRibbon(world, window.Transform, "Title", "reward_title", 0f, 6.1f, 7.6f);
        Node(world, window.Transform, "Halo", 0f, 2.6f, 0.009f).AddComponent<Disc>(d => { d.Radius = 2.3f; d.Color = new Color(1f, 0.85f, 0.35f, 0.25f); });

        // Same centre as the halo and in front of it, so the item appears in the middle of the
        // glow.
        var item = Node(world, window.Transform, "Item", 0f, 2.6f, -0.05f);
        var (title, titleShadow) = LabelPair(world, window.Transform, "ItemTitle", 0f, -0.15f, 0.85f, Ink, TextAlignment.Center);
        // This title is dark ink on the panel, so its shadow is only a faint 12% black; a strong
        // one would blur the letters.
        titleShadow.Color = new Color(0f, 0f, 0f, 0.12f);
        var subtitle = Node(world, window.Transform, "ItemSubtitle", 0f, -1.1f).AddComponent<TextLabel>(l => { l.FontSize = 0.48f; l.Color = Muted; l.SortingOrder = 1; });
        var (quantity, quantityShadow) = LabelPair(world, window.Transform, "ItemQuantity", 2.7f, 1.0f, 0.95f, FillBase, TextAlignment.Center);
        var itemDisplay = item.AddComponent<ItemToCollect>(i =>
        {
            i.titleText = title;
            i.titleText_shadow = titleShadow;
            i.subTitleText = subtitle;
            i.quantity = quantity;
            i.quantity_shadow = quantityShadow;
            // The panel is 9.8 wide, so this keeps 0.6 free on each side of a long item name.
            i.maxTextWidth = 8.6f;
        });

        // The claim button with its refusal, and the claimed badge further down, each have a
        // parent node of their own. The popup receives both nodes and can switch a whole section
        // at once.
        var option = Node(world, window.Transform, "ClaimOption", 0f, 0f);
        // The label comes from a fixed text id, so the list of labels is not needed here. The fail
        // screen keeps it to write a changing text.
        var claim = BuildClaimButton(world, option.Transform, "Claim", "reward_claim", 0f, -3.1f, 7.2f, out _);
        var noThanks = Node(world, option.Transform, "NoThanks", 0f, -4.75f);
        // Taller and wider than the bare text, to be easy to tap. Its top at -4.2 stays clear of
        // the claim button's area, which ends at -3.95.
        noThanks.AddComponent<BoxCollider>(b => b.Size = new Vector3(5.5f, 1.1f, 0.2f));
        var noThanksButton = noThanks.AddComponent<UIButton>(b => b.overrideBehavior = true);
        FixedLabel(world, noThanks.Transform, "Text", "reward_no_thanks", 0f, 0f, 0.55f, Muted, shadow: false);

        var claimed = Node(world, window.Transform, "Claimed", 0f, 0f);
        var badge = Node(world, claimed.Transform, "Badge", 0f, -3.6f);
        Box(world, badge.Transform, "Face", 0f, 0f, 0.005f, 7.2f, 1.6f, 0.8f, new Color(0.2f, 0.77f, 0.45f, 0.15f));
        FixedLabel(world, badge.Transform, "Text", "reward_claimed", 0f, 0f, 0.75f, Shade(Go, 0.85f), shadow: false);

        // One bool drives both directions: a clip built with true and one built with false, over
        // the same window and backdrop that the popup itself holds.
        var animator = e.AddComponent<Animator>(a => a.BindBool(RewardPopup.OpenBool, new PopupClip(window, darken, true), new PopupClip(window, darken, false)));
        return e.AddComponent<RewardPopup>(p =>
        {
            p._itemToCollect = itemDisplay;
            p._animator = animator;
            p._window = window;
            p._darken = darken;
            p._claimButton = claim;
            p._noThanksButton = noThanksButton;
            p._itemRewards = RewardLibrary.Default(world);
            p._claimOptionSection = option;
            p._claimedSection = claimed;
        });
    }

    /// <summary>A claim button: a green pill with a play mark and a localized label, with its pressed, clicked and unavailable looks.</summary>
    private static ClaimButton BuildClaimButton(World world, Transform parent, string name, string textId, float x, float y, float width, out List<TextLabel> labels)
    {
        var e = Node(world, parent, name, x, y);
        // The collider belongs to the root and not to a look, so the tap area stays put while the
        // looks change.
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(width, 1.7f, 0.2f));
        labels = new List<TextLabel>();
        var idle = ClaimLook(world, e.Transform, "Idle", 0f, width, Go, textId, labels);
        // The pressed look is a little darker and 0.1 lower, and its offset also leaves out the
        // base, so the button seems pushed down onto where the base was.
        var down = ClaimLook(world, e.Transform, "Down", -0.1f, width, Shade(Go, 0.9f), textId, labels);
        var clicked = ClaimLook(world, e.Transform, "Clicked", 0f, width, Go, textId, labels);
        var unavailable = ClaimLook(world, e.Transform, "Unavailable", 0f, width, Grey, textId, labels);
        return e.AddComponent<ClaimButton>(b => { b._idle = idle; b._mouseDown = down; b._clicked = clicked; b._unavailable = unavailable; });
    }

    /// <summary>
    /// Builds one complete look of a claim button and appends its labels to the shared list. With
    /// four looks of a text and a shadow each, the list ends with eight entries, so new text
    /// reaches the looks that are hidden too.
    /// </summary>
    private static Entity ClaimLook(World world, Transform parent, string name, float dy, float width, Color color, string textId, List<TextLabel> labels)
    {
        var look = Node(world, parent, name, 0f, dy);
        // The offset doubles as a switch: only a look at exactly 0 gets a base. A new look with
        // any other offset would be drawn flat.
        if (dy == 0f) Box(world, look.Transform, "Base", 0f, -0.13f, 0.003f, width, 1.6f, 0.8f, Shade(color, 0.75f));
        Box(world, look.Transform, "Face", 0f, 0f, 0.002f, width, 1.6f, 0.8f, color);
        // A play mark, white on a round dark badge: the button plays a video (a plain screen shape
        // with a dot read as a banknote).
        var icon = Node(world, look.Transform, "Video", -width / 2f + 0.95f, 0f, 0.001f);
        icon.AddComponent<Disc>(d => { d.Radius = 0.42f; d.Color = Shade(color, 0.62f); });
        Node(world, icon.Transform, "Play", 0.05f, 0.01f, -0.002f).AddComponent<TextLabel>(l =>
        {
            l.Text = "\u25B6";
            l.FontSize = 0.5f;
            l.Color = Color.White;
            l.Alignment = TextAlignment.Center;
            l.SortingOrder = 2;
        });
        // An empty text id means the words are set later through the collected labels; otherwise
        // the label is bound to its localized text here.
        var label = textId.Length > 0 ? FixedLabel(world, look.Transform, "Label", textId, 0.45f, 0f, 0.62f, Color.White) : LabelPair(world, look.Transform, "Label", 0.45f, 0f, 0.62f, Color.White, TextAlignment.Center).Item1;
        labels.Add(label);
        // The shadow is expected as the label's first child. If there is no child, or it has no
        // TextLabel, only the label itself is collected and later text changes would not reach a
        // shadow.
        if (label.Entity.Transform.ChildCount > 0 && label.Entity.Transform.GetChild(0).Entity.GetComponent<TextLabel>() is { } shade) labels.Add(shade);
        return look;
    }

    /// <summary>"Watch replay": a quiet dark pill with a play mark under the screen's main buttons, shown when the level has a replay to watch.</summary>
    private static Replays.WatchReplayButton BuildWatchReplay(World world, Transform parent, float y)
    {
        const float width = 5.6f;
        var e = Node(world, parent, "WatchReplay", 0f, y);
        // The tap area is on the root and everything drawn is under the look node. The button
        // receives both, so it can hide the picture and stop taps while its own entity stays
        // active.
        var area = e.AddComponent<BoxCollider>(b => b.Size = new Vector3(width, 1.25f, 0.2f));
        var look = Node(world, e.Transform, "Look", 0f, 0f);
        Box(world, look.Transform, "Face", 0f, 0f, 0.002f, width, 1.2f, 0.6f, new Color(0.06f, 0.08f, 0.18f, 0.75f));
        var icon = Node(world, look.Transform, "Play", -width / 2f + 0.65f, 0f, 0.001f);
        icon.AddComponent<Disc>(d => { d.Radius = 0.32f; d.Color = Color.White; });
        Node(world, icon.Transform, "Mark", 0.03f, 0f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.12f; d.Color = Accent; });
        FixedLabel(world, look.Transform, "Label", "watch_replay", 0.3f, 0f, 0.5f, Color.White, shadow: false);
        return e.AddComponent<Replays.WatchReplayButton>(b => { b.look = look; b.area = area; });
    }

    // --- Fail ---

    public static FailScreen BuildFail(World world, Transform parent)
    {
        var e = Node(world, parent, "FailScreen", 0f, 0f, -0.6f);
        Dim(world, e.Transform, 0.45f);
        Box(world, e.Transform, "Shadow", 0.1f, 0.15f, 0.006f, 10f, 10.6f, 0.7f, new Color(0f, 0f, 0f, 0.3f));
        // The panel spans y -5.0 to 5.6. The ribbon at 5.4 therefore straddles its top edge, and
        // the replay pill at -6.3 lies wholly below it.
        Box(world, e.Transform, "Panel", 0f, 0.3f, 0.005f, 10f, 10.6f, 0.7f, Panel);
        BuildRibbon(world, e.Transform, "Title", "fail_title", 0f, 5.4f, 8.6f);
        FixedLabel(world, e.Transform, "Subtitle", "fail_subtitle", 0f, 3.75f, 0.55f, Muted, shadow: false);

        // The empty text id leaves the labels blank; the ClaimButtonValue on the same entity gets
        // all of them and the text id to fill them with.
        var rv = BuildClaimButton(world, e.Transform, "RefillVideo", "", 0f, 1.9f, 8f, out var rvLabels);
        var rvValue = rv.Entity.AddComponent<ClaimButtonValue>(v => { v.textId = "refill_balls"; v.texts = rvLabels; });

        var coin = BuildCoinRefill(world, e.Transform, out var coinLabels);
        var coinValue = coin.Entity.AddComponent<ClaimButtonValue>(v => { v.textId = "refill_balls"; v.texts = coinLabels; });

        var restart = PillButton(world, e.Transform, "Restart", "fail_restart", 0f, -3.1f, Accent);
        BuildWatchReplay(world, e.Transform, -6.3f);
        e.AddComponent<Animator>(a => a.EntryClip = new PopInClip("FailPopIn", 0.35f));
        // Here the whole screen is fitted, as no part of it is anchored to a corner like the win
        // screen's shard counter. The panel with its shadow reaches 5.1 to the right, inside the
        // 5.35 this allows.
        e.AddComponent<FitToWidth>(f => f.contentWidth = 10.7f);
        return e.AddComponent<FailScreen>(f =>
        {
            f.restartLevelButton = restart;
            f.refill_rv = rv;
            f.refill_rv_value = rvValue;
            f.refill_coin = coin;
            f._refill_coin_value = coinValue;
        });
    }

    /// <summary>The coin refill: "+3 balls" and the price with a coin, in gold; grey when the player cannot afford it.</summary>
    private static RefillWithCoinsButton BuildCoinRefill(World world, Transform parent, out List<TextLabel> ballLabels)
    {
        const float width = 8f;
        var e = Node(world, parent, "RefillCoins", 0f, -0.55f);
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(width, 1.7f, 0.2f));
        // Two lists, since the ball text and the price have different owners: the balls go out to
        // the fail screen's ClaimButtonValue, the prices to the button itself. Each holds six
        // labels, a text and a shadow for each of the three looks.
        ballLabels = new List<TextLabel>();
        var prices = new List<TextLabel>();
        var idle = CoinLook(world, e.Transform, "Idle", 0f, width, Amber, ballLabels, prices);
        var down = CoinLook(world, e.Transform, "Down", -0.1f, width, Shade(Amber, 0.9f), ballLabels, prices);
        var unavailable = CoinLook(world, e.Transform, "Unavailable", 0f, width, Grey, ballLabels, prices);
        // The price is centred at 2.9, so 1.4 lets it run from 2.2 to 3.6. That fits between the
        // coin, which ends at 2.13, and the pill's end at 3.8.
        return e.AddComponent<RefillWithCoinsButton>(b => { b._idle = idle; b._mouseDown = down; b._unavailable = unavailable; b._priceTexts = prices; b._maxPriceWidth = 1.4f; });
    }

    /// <summary>
    /// Builds one look of the coin refill and adds its labels to both lists. As with the claim
    /// button, only a look with offset 0 has a base.
    /// </summary>
    private static Entity CoinLook(World world, Transform parent, string name, float dy, float width, Color color, List<TextLabel> ballLabels, List<TextLabel> prices)
    {
        var look = Node(world, parent, name, 0f, dy);
        if (dy == 0f) Box(world, look.Transform, "Base", 0f, -0.13f, 0.003f, width, 1.6f, 0.8f, Shade(color, 0.78f));
        Box(world, look.Transform, "Face", 0f, 0f, 0.002f, width, 1.6f, 0.8f, color);
        // Set left of the centre because the price pill takes the right end, from 1.3 to 3.8 at
        // this width.
        var (balls, ballsShadow) = LabelPair(world, look.Transform, "Balls", -1.0f, 0f, 0.62f, Color.White, TextAlignment.Center);
        ballLabels.Add(balls);
        ballLabels.Add(ballsShadow);
        // The price in a darker pill at the right end, with a coin.
        Box(world, look.Transform, "PricePill", width / 2f - 1.45f, 0f, 0.001f, 2.5f, 1.15f, 0.57f, new Color(0f, 0f, 0f, 0.2f));
        // The coin and the price are placed from the right end like their pill, so the three move
        // together if the width changes.
        var coin = Node(world, look.Transform, "Coin", width / 2f - 2.25f, 0f, -0.001f);
        coin.AddComponent<Disc>(d => { d.Radius = 0.38f; d.Color = FillBase; });
        Node(world, coin.Transform, "Face", 0f, 0.02f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.29f; d.Color = Fill; });
        var (price, priceShadow) = LabelPair(world, look.Transform, "Price", width / 2f - 1.1f, 0f, 0.62f, Color.White, TextAlignment.Center);
        prices.Add(price);
        prices.Add(priceShadow);
        return look;
    }
}
