using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ads;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Results;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The HUD of the level scene: the UI camera with the UI manager, the counters, the title
/// overlay with the main bar and the settings drawer, the miss flash, the win and fail screens
/// and the consent popup, all on the layer "UI". The UI camera floats far above the level so its
/// colliders never meet the game's; every element lies on the plane 10 units in front of it.
/// The view is 20 units tall at every window size; its width follows the aspect ratio, so
/// elements near the sides are held there by screen anchors.
/// </summary>
public static class MainSceneHud
{
    /// <summary>Half the view's height, world units.</summary>
    public const float ViewHalfHeight = 10f;

    /// <summary>In a wide window the HUD's corner pieces stand no farther than this from the middle (see <see cref="UIManager.MaxCornerHalfWidth"/>).</summary>
    public const float MaxCornerHalfWidth = UIManager.MaxCornerHalfWidth;

    /// <summary>The controls that belong to the ball in hand keep to a 9:16 view's half width, by the ball.</summary>
    public const float MaxBallControlsHalfWidth = 5.625f;

    /// <summary>Distance of the interface plane in front of the UI camera.</summary>
    public const float Plane = 10f;

    /// <summary>Where the UI camera floats, far from the level.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 1000f, -10f);

    internal static readonly Color Ink = Color.FromHex("#2B2F45");
    internal static readonly Color Muted = Color.FromHex("#7A8099");
    internal static readonly Color Accent = Color.FromHex("#4C8DFF");
    internal static readonly Color Go = Color.FromHex("#34C472");
    internal static readonly Color Gold = Color.FromHex("#FFC83D");
    internal static readonly Color GoldDark = Color.FromHex("#E89B12");
    internal static readonly Color Panel = Color.FromHex("#FBFBFE");
    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>What the HUD builder made that the level controller is wired to.</summary>
    public readonly record struct Parts(UIManager Manager, TitleScreen Title, GDPRManager Consent);

    /// <summary>Builds the level's HUD under its UI camera and returns the parts the level controller needs.</summary>
    public static Parts Build(World world)
    {
        var root = CreateRoot(world);
        var t = root.Transform;

        var levelCounter = BuildLevelCounter(world, t);
        var coins = BuildCoinCounter(world, t);
        var (score, multiplier) = BuildScore(world, t);
        var balls = BuildBallCounter(world, t);
        var special = BuildSpecialBombButton(world, t);
        var title = BuildTitle(world, t, out var gear, out var tabs);
        var settings = BuildSettings(world, t, gear);
        var miss = BuildMiss(world, t);
        var win = MainSceneResults.BuildWin(world, t);
        var fail = MainSceneResults.BuildFail(world, t);
        var consent = BuildConsent(world, t);
        BuildSaveNotice(world, t);
        var bar = BuildMainBar(world, t, tabs);
        OpenSettingsFromOptionsTab(bar, settings);
        PausePanel.Build(world, t, settings, consent);

        var manager = root.AddComponent<UIManager>(m =>
        {
            m._levelCounter = levelCounter;
            m._coinCounter = coins;
            m._score = score;
            m._multiplier = multiplier;
            m._ballsCounter = balls;
            m._specialBombButton = special;
            m._titleScreen = title;
            m._settingsMenu = settings;
            m._missScreen = miss;
            m._winScreen = win;
            m._failScreen = fail;
        });
        // Everything the level runs through starts hidden; the manager shows what the state asks for.
        foreach (var e in new Entity[] { title.Entity, win.Entity, fail.Entity, balls.Entity, special.Entity })
            e.SetActive(false);

        Utils.SetLayerRecursively(root, Layers.UI);
        return new Parts(manager, title, consent);
    }

    /// <summary>
    /// The interface's root: the orthographic UI camera, 20 units tall, drawing the layer "UI" over
    /// the scene, or over <paramref name="background"/> for a scene of its own (and the
    /// translation table, when the run has none yet). The curtain fades the scene in; an overlay
    /// drawn over another world's picture goes without it.
    /// </summary>
    internal static Entity CreateRoot(World world, CameraClearFlags clear = CameraClearFlags.Depth, Color? background = null, bool curtain = true)
    {
        if (LocalizationManager.Instance == null)
        {
            var table = LocalizationManager.ReadDefaultTable(world.Log);
            world.CreateEntity("LocalizationManager").AddComponent<LocalizationManager>(l => l.jsonString = table);
        }

        var root = world.CreateEntity("UI");
        root.Tag = Camera.UITag;
        root.Transform.Position = CameraPosition;
        root.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = ViewHalfHeight;
            c.Depth = 10f;
            c.ClearFlags = clear;
            if (background is { } b) c.BackgroundColor = b;
            c.CullingMask = 1 << Layers.UI;
        });
        if (!curtain) return root;
        var fade = Node(world, root.Transform, "Curtain", 0f, 0f, -1.5f);
        fade.Layer = Layers.UI;
        var black = fade.AddComponent<SpriteRenderer>(s => { s.Width = 80f; s.Height = 80f; s.Color = new Color(0f, 0f, 0f, 1f); s.SortingOrder = 101; });
        fade.AddComponent<SceneCurtain>(c => c.sprite = black);
        return root;
    }

    // --- Counters ---

    private static LevelCounter BuildLevelCounter(World world, Transform parent)
    {
        var e = Node(world, parent, "LevelCounter", 0f, 8.85f);
        var (text, shadow) = LabelPair(world, e.Transform, "Text", 0f, 0f, 0.85f, Color.White, TextAlignment.Left);
        Backed(world, text);
        return e.AddComponent<LevelCounter>(c => { c.levelText = text; c.levelText_shadow = shadow; });
    }

    internal static CoinCounter BuildCoinCounter(World world, Transform parent)
    {
        // The counter's origin is its coin icon, where flying coins land.
        var e = Node(world, parent, "CoinCounter", 1.25f, 8.85f);
        e.AddComponent<ScreenAnchor>(a => { a.right = 3.05f; a.cameraPlaneZ = Plane; a.maxHalfWidth = MaxCornerHalfWidth; });
        Box(world, e.Transform, "Pill", 1.25f, 0f, 0.02f, 3.0f, 1.1f, 0.55f, new Color(0.08f, 0.1f, 0.2f, 0.45f));
        var coin = Node(world, e.Transform, "Coin", 0f, 0f);
        coin.AddComponent<Disc>(d => { d.Radius = 0.62f; d.Color = GoldDark; });
        var face = Node(world, coin.Transform, "Face", 0f, 0.03f, -0.001f);
        face.AddComponent<Disc>(d => { d.Radius = 0.48f; d.Color = Gold; });
        var shine = Node(world, coin.Transform, "Shine", -0.14f, 0.17f, -0.002f);
        shine.AddComponent<Disc>(d => { d.Radius = 0.13f; d.Color = new Color(1f, 1f, 1f, 0.75f); });
        var (text, shadow) = LabelPair(world, e.Transform, "Value", 2.45f, 0f, 0.75f, Color.White, TextAlignment.Right);
        e.AddComponent<Animator>(a => a.BindTrigger(CoinCounter.BounceTrigger, new BounceClip("CoinBounce", 0.18f, 0.2f)));
        // The number keeps to the pill between the coin and the pill's right end, however many digits it has.
        return e.AddComponent<CoinCounter>(c => { c._valueText = text; c._valueText_shadow = shadow; c._maxTextWidth = 1.7f; });
    }

    internal static (Score, Multiplier) BuildScore(World world, Transform parent)
    {
        // The score and the combo badge below it stand far enough apart that their plates, which
        // span the text's whole line, do not run into each other.
        var s = Node(world, parent, "Score", 0f, 7.3f);
        var (text, shadow) = LabelPair(world, s.Transform, "Text", 0f, 0f, 1.6f, Color.White, TextAlignment.Center);
        Backed(world, text);
        var scoreAnimator = s.AddComponent<Animator>(a => a.BindTrigger(Score.BounceTrigger, new BounceClip("ScoreBounce", 0.12f, 0.15f)));
        // The score keeps clear of the coin and shard pills at the top right (3.6 units from the right
        // edge to the shard gem's left side), with its plate's padding and a small gap.
        var score = s.AddComponent<Score>(c => { c._animator = scoreAnimator; c._text = text; c._text_shadow = shadow; c._sideRoom = 4.1f; });

        var m = Node(world, parent, "Multiplier", 0f, 5.6f);
        var (mt, ms) = LabelPair(world, m.Transform, "Text", 0f, 0f, 1.1f, Color.FromHex("#FFB020"), TextAlignment.Center);
        Backed(world, mt);
        var popAnimator = m.AddComponent<Animator>(a => a.BindTrigger(Multiplier.IncrementTrigger, new BounceClip("MultiplierPop", 0.55f, 0.3f)));
        var multiplier = m.AddComponent<Multiplier>(c => { c._multiplierText = mt; c._multiplierText_shadow = ms; c._animator = popAnimator; });
        return (score, multiplier);
    }

    private static BallCounter BuildBallCounter(World world, Transform parent)
    {
        // Low, just above the banner's strip: the slingshot and the ball pulled to its full stretch
        // reach down to about a sixth of the screen's height, and must not pass behind the count.
        var e = Node(world, parent, "BallCounter", 0f, -7.8f);
        var icon = Node(world, e.Transform, "Ball", -0.95f, 0f);
        // Drawn in the colour of the ball in hand (the counter sets it), with its symbol on it.
        var disc = icon.AddComponent<Disc>(d => { d.Radius = 0.45f; d.Color = Color.FromHex("#FF5A5F"); d.SortingOrder = 2; });
        var symbol = Node(world, icon.Transform, "Symbol", 0f, 0f, -0.001f).AddComponent<TextLabel>(l =>
        {
            l.FontSize = 0.5f;
            l.Color = new Color(0.1f, 0.11f, 0.2f, 0.85f);
            l.Alignment = TextAlignment.Center;
            l.SortingOrder = 3;
            l.Enabled = false;
        });
        var (text, shadow) = LabelPair(world, e.Transform, "Text", -0.25f, 0f, 1.2f, Color.White, TextAlignment.Left);
        Backed(world, text, extraLeft: 0.95f);
        e.AddComponent<ShapeFollowsLabel>(f => { f.label = text; f.shape = disc; });
        return e.AddComponent<BallCounter>(c => { c._text = text; c._textShadow = shadow; c._icon = disc; c._iconSymbol = symbol; });
    }

    private static SpecialBombButton BuildSpecialBombButton(World world, Transform parent)
    {
        var e = Node(world, parent, "SpecialBombButton", 4f, -6.2f);
        e.AddComponent<ScreenAnchor>(a => { a.right = 1.2f; a.cameraPlaneZ = Plane; a.maxHalfWidth = MaxBallControlsHalfWidth; });
        var collider = e.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.9f, 1.9f, 0.2f));
        var content = Node(world, e.Transform, "Content", 0f, 0f);
        var outline = Node(world, content.Transform, "Outline", 0f, 0f).AddComponent<Disc>(d => { d.Radius = 0.9f; d.Color = Color.White; });
        var background = Node(world, content.Transform, "Background", 0f, 0f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.78f; d.Color = Color.FromHex("#6B4CFF"); });
        var material = new UIMaterial();
        Color[] rainbow = [Color.FromHex("#FF5A5F"), Color.FromHex("#FFC83D"), Color.FromHex("#3DDC84"), Color.FromHex("#4C8DFF")];
        for (var i = 0; i < rainbow.Length; i++)
        {
            var a = i * MathF.Tau / rainbow.Length + MathF.PI / 4f;
            var color = rainbow[i];
            var dot = Node(world, content.Transform, "Rainbow" + i, MathF.Cos(a) * 0.28f, MathF.Sin(a) * 0.28f, -0.002f)
                .AddComponent<Disc>(d => { d.Radius = 0.26f; d.Color = color; });
            material.Attach(dot);
        }
        var badge = Node(world, content.Transform, "Badge", 0.62f, 0.62f, -0.003f);
        badge.AddComponent<Disc>(d => { d.Radius = 0.34f; d.Color = Color.FromHex("#FF3B5C"); });
        var count = Node(world, badge.Transform, "Count", 0f, 0f, -0.001f).AddComponent<TextLabel>(l => { l.FontSize = 0.42f; l.Color = Color.White; });
        return e.AddComponent<SpecialBombButton>(b =>
        {
            b.countText = count;
            b._content = content;
            b._collider = collider;
            b._outline = outline;
            b._background = background;
            b._allColorsUIMaterial = material;
        });
    }

    // --- Title overlay, settings, main bar ---

    private static TitleScreen BuildTitle(World world, Transform parent, out SettingsButton gear, out Entity tabs)
    {
        var e = Node(world, parent, "TitleScreen", 0f, 0f);
        // The prompt sits below the ball in hand, which the main camera frames just under the tower;
        // the swaying hint shows the drag beside the ball rather than over it.
        var prompt = Node(world, e.Transform, "DragToPlay", 0f, -5.4f);
        // Narrower than 9:16 the prompt shrinks, so its backing keeps clear of the window's edges.
        prompt.AddComponent<FitToWidth>(f => f.contentWidth = 10.4f);
        var hint = Node(world, prompt.Transform, "Hint", 2.7f, 2.0f);
        hint.AddComponent<DragHint>(h => h.amplitude = 0.55f);
        hint.AddComponent<Disc>(d => { d.Radius = 0.42f; d.Color = new Color(1f, 1f, 1f, 0.9f); });
        Node(world, hint.Transform, "Ring", 0f, 0f, 0.001f).AddComponent<Disc>(d => { d.Radius = 0.6f; d.Color = new Color(1f, 1f, 1f, 0.3f); });
        // A fingertip with a sideways arrow over it: the hint reads as "drag", not as a control.
        Node(world, hint.Transform, "Arrow", 0f, 0.95f, -0.001f).AddComponent<TextLabel>(l =>
        {
            l.Text = "\u2194";
            l.FontSize = 0.8f;
            l.Color = new Color(1f, 1f, 1f, 0.95f);
            l.Alignment = TextAlignment.Center;
            l.SortingOrder = 2;
        });
        // A soft backing keeps the prompt readable over the tower and the sky.
        Box(world, prompt.Transform, "Backing", 0f, 0f, 0.01f, 9.6f, 1.85f, 0.92f, new Color(0.05f, 0.07f, 0.16f, 0.35f));
        FixedLabel(world, prompt.Transform, "Text", TitleScreen.FingerPromptId, 0f, 0f, 0.64f, Color.White);

        var g = Node(world, e.Transform, "SettingsButton", -4.6f, 7.45f);
        g.AddComponent<ScreenAnchor>(a => { a.left = 0.85f; a.cameraPlaneZ = Plane; a.maxHalfWidth = MaxCornerHalfWidth; });
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.3f, 1.3f, 0.2f));
        var look = Node(world, g.Transform, "Look", 0f, 0f);
        BuildGear(world, look.Transform);
        var click = ClickFeedback(g, look.Transform);
        gear = g.AddComponent<SettingsButton>(b => b.ClickFeedback = click);

        // The main bar sits on top of the ad banner's strip, so no tab lies under the banner.
        tabs = Node(world, e.Transform, "MainBarTabs", 0f, -8.75f + AdOverlay.BannerHeight);
        BuildAdDebugCorner(world, e.Transform);
        BuildSecretCorner(world, e.Transform);
        var title = e.AddComponent<TitleScreen>(s => { s._dragToPlayText = prompt; s._dragHint = hint; });
        return title;
    }

    /// <summary>The invisible top-right corner of the title screen: six quick taps open the ad network's debugger.</summary>
    private static void BuildAdDebugCorner(World world, Transform parent)
    {
        var e = Node(world, parent, "AdManagerDebugButton", 4.9f, 9.2f);
        e.AddComponent<ScreenAnchor>(a => { a.right = 0.75f; a.top = 0.8f; a.cameraPlaneZ = Plane; });
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f, 1.6f, 0.2f));
        var button = e.AddComponent<UIButton>(b => b.overrideBehavior = true);
        e.AddComponent<NotFocusable>();
        var debug = e.AddComponent<AdManagerDebugButton>();
        button.OnButtonClick.AddListener(debug.OnClickOpenDebugger, debug);
    }

    /// <summary>The invisible top-left corner of the title screen, above the gear: four quick presses open the debug menu.</summary>
    private static void BuildSecretCorner(World world, Transform parent)
    {
        var e = Node(world, parent, "SecretButton", -4.9f, 9.2f);
        e.AddComponent<ScreenAnchor>(a => { a.left = 0.75f; a.top = 0.8f; a.cameraPlaneZ = Plane; });
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f, 1.6f, 0.2f));
        e.AddComponent<NotFocusable>();
        var secret = e.AddComponent<SecretButton>();
        secret.OnClick.AddListener(() => GameManager.Instance?.ShowDebugMenu(), secret);
    }

    private static void BuildGear(World world, Transform parent)
    {
        Node(world, parent, "Back", 0f, 0f, 0.002f).AddComponent<Disc>(d => { d.Radius = 0.62f; d.Color = new Color(0.08f, 0.1f, 0.2f, 0.45f); });
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            Node(world, parent, "Tooth" + i, MathF.Cos(a) * 0.33f, MathF.Sin(a) * 0.33f, 0.001f)
                .AddComponent<Disc>(d => { d.Radius = 0.11f; d.Color = Color.White; });
        }
        Node(world, parent, "Wheel", 0f, 0f, 0f).AddComponent<Disc>(d => { d.Radius = 0.31f; d.Color = Color.White; });
        Node(world, parent, "Hole", 0f, 0f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.13f; d.Color = Color.FromHex("#4A5170"); });
    }

    private static SettingsMenu BuildSettings(World world, Transform parent, SettingsButton gear)
    {
        var anchor = Node(world, parent, "SettingsAnchor", -5f, 3.3f, -0.4f);
        anchor.AddComponent<ScreenAnchor>(a => { a.left = 0f; a.cameraPlaneZ = Plane - 0.4f; });
        // Closed, the drawer lies just past the left edge; open, it slides 7.59 units into view.
        var drawer = Node(world, anchor.Transform, "SettingsMenu", -3.9f, 0f);
        // The panel keeps its top edge and grows downwards by one row per switch below the first two.
        Box(world, drawer.Transform, "Shadow", 0.08f, -3.87f, 0.003f, 7.2f, 12.9f, 0.55f, new Color(0f, 0f, 0f, 0.25f));
        Box(world, drawer.Transform, "Panel", 0f, -3.75f, 0.002f, 7.2f, 12.9f, 0.55f, Panel);
        FixedLabel(world, drawer.Transform, "Title", "settings_title", 0f, 1.95f, 0.72f, Ink, shadow: false);
        Box(world, drawer.Transform, "Rule", 0f, 1.3f, 0.001f, 6.2f, 0.05f, 0f, new Color(0.17f, 0.18f, 0.27f, 0.12f));
        var (sound, soundTint) = ToggleRow(world, drawer.Transform, "Sound", "settings_sound", 0.25f);
        var (haptics, hapticsTint) = ToggleRow(world, drawer.Transform, "Haptics", "settings_haptics", -1.35f);
        var (assist, assistTint) = ToggleRow(world, drawer.Transform, "ColorAssist", "settings_colorassist", -2.95f);
        var (aim, fingerFace, slingFace) = ChoiceRow(world, drawer.Transform, "Aiming", "settings_aiming", "aim_finger", "aim_slingshot", -4.55f);
        var (language, languageName) = LanguageRow(world, drawer.Transform, -6.15f);
        var effects = SliderRow(world, drawer.Transform, "EffectsVolume", "settings_effects", -7.6f);
        var music = SliderRow(world, drawer.Transform, "MusicVolume", "settings_music", -8.9f);
        var menu = drawer.AddComponent<SettingsMenu>(m =>
        {
            m.settingsButton = gear;
            m.soundOffTint = soundTint;
            m.hapticsOffTint = hapticsTint;
            m.colorAssistOffTint = assistTint;
            m.aimFingerFace = fingerFace;
            m.aimSlingshotFace = slingFace;
            m.languageName = languageName;
            m.effectsSlider = effects;
            m.musicSlider = music;
        });
        sound.onMouseDown.AddListener(menu.toggleSound, menu);
        haptics.onMouseDown.AddListener(menu.toggleHaptics, menu);
        assist.onMouseDown.AddListener(menu.ToggleColorAssist, menu);
        aim.onMouseDown.AddListener(menu.ToggleAimingTool, menu);
        language.onMouseDown.AddListener(menu.StepLanguage, menu);
        return menu;
    }

    /// <summary>A row with its label and a level slider: a track, its filled part and a knob; press and drag anywhere on it.</summary>
    private static VolumeSlider SliderRow(World world, Transform drawer, string name, string textId, float y)
    {
        const float width = 2.7f;
        FixedLabel(world, drawer, name + "Label", textId, -3f, y, 0.62f, Ink, TextAlignment.Left, shadow: false);
        var e = Node(world, drawer, name + "Slider", 1.65f, y);
        // Taller than it looks, so a finger finds it; wider by the knob, so both ends can be reached.
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(width + 0.9f, 1.2f, 0.2f));
        Box(world, e.Transform, "Track", 0f, 0f, 0f, width, 0.32f, 0.16f, Color.FromHex("#C5C9D6"));
        var fill = Node(world, e.Transform, "Fill", 0f, 0f, -0.001f)
            .AddComponent<RoundedRectangle>(r => { r.Width = width; r.Height = 0.32f; r.CornerRadius = 0.16f; r.Color = Go; });
        var knob = Node(world, e.Transform, "Knob", width / 2f, 0f, -0.002f);
        knob.AddComponent<Disc>(d => { d.Radius = 0.36f; d.Color = Color.White; });
        Node(world, knob.Transform, "Rim", 0f, 0f, 0.0005f).AddComponent<Disc>(d => { d.Radius = 0.41f; d.Color = new Color(0.17f, 0.18f, 0.27f, 0.35f); });
        return e.AddComponent<VolumeSlider>(s =>
        {
            s.trackWidth = width;
            s.knob = knob.Transform;
            s.fill = fill;
        });
    }

    /// <summary>The language row: a pill with the current language's own name; a tap steps to the next language.</summary>
    private static (SettingsButton, TextLabel) LanguageRow(World world, Transform drawer, float y)
    {
        FixedLabel(world, drawer, "LanguageLabel", "settings_language", -3f, y, 0.62f, Ink, TextAlignment.Left, shadow: false);
        // A little narrower than the aiming pill: "Language" is the longest label of the drawer.
        var sw = Node(world, drawer, "LanguageChoice", 1.75f, y);
        sw.AddComponent<BoxCollider>(b => b.Size = new Vector3(3.0f, 1.2f, 0.2f));
        var look = Node(world, sw.Transform, "Look", 0f, 0f);
        Box(world, look.Transform, "Pill", 0f, 0f, 0f, 2.9f, 1.05f, 0.525f, Accent);
        // Not a translated text: each language is named in its own words, whatever the game speaks.
        var name = Node(world, look.Transform, "Name", 0f, 0f, -0.001f)
            .AddComponent<TextLabel>(l => { l.FontSize = 0.46f; l.Color = Color.White; l.Alignment = TextAlignment.Center; l.SortingOrder = 1; });
        var click = ClickFeedback(sw, look.Transform);
        var button = sw.AddComponent<SettingsButton>(b => b.ClickFeedback = click);
        return (button, name);
    }

    /// <summary>A row with its label and a pill naming the current one of two choices; a tap switches to the other.</summary>
    private static (SettingsButton, Entity First, Entity Second) ChoiceRow(World world, Transform drawer, string name, string textId,
        string firstId, string secondId, float y)
    {
        FixedLabel(world, drawer, name + "Label", textId, -3f, y, 0.62f, Ink, TextAlignment.Left, shadow: false);
        var sw = Node(world, drawer, name + "Choice", 1.55f, y);
        sw.AddComponent<BoxCollider>(b => b.Size = new Vector3(3.4f, 1.2f, 0.2f));
        var look = Node(world, sw.Transform, "Look", 0f, 0f);
        Box(world, look.Transform, "Pill", 0f, 0f, 0f, 3.3f, 1.05f, 0.525f, Accent);
        Entity Face(string faceName, string faceId)
        {
            var face = Node(world, look.Transform, faceName, 0f, 0f, -0.001f);
            FixedLabel(world, face.Transform, "Text", faceId, 0f, 0f, 0.46f, Color.White, shadow: false);
            return face;
        }
        var first = Face("First", firstId);
        var second = Face("Second", secondId);
        second.SetActive(false);
        var click = ClickFeedback(sw, look.Transform);
        var button = sw.AddComponent<SettingsButton>(b => b.ClickFeedback = click);
        return (button, first, second);
    }

    /// <summary>A row with its label and an on/off switch; the off look is the tint drawn over the switch.</summary>
    private static (SettingsButton, Entity) ToggleRow(World world, Transform drawer, string name, string textId, float y)
    {
        FixedLabel(world, drawer, name + "Label", textId, -3f, y, 0.62f, Ink, TextAlignment.Left, shadow: false);
        var sw = Node(world, drawer, name + "Toggle", 2.1f, y);
        sw.AddComponent<BoxCollider>(b => b.Size = new Vector3(2.4f, 1.2f, 0.2f));
        var look = Node(world, sw.Transform, "On", 0f, 0f);
        Box(world, look.Transform, "Track", 0f, 0f, 0f, 2.2f, 1.05f, 0.525f, Go);
        Node(world, look.Transform, "Knob", 0.55f, 0f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.42f; d.Color = Color.White; });
        var tint = Node(world, look.Transform, "OffTint", 0f, 0f, -0.002f);
        Box(world, tint.Transform, "Track", 0f, 0f, 0f, 2.2f, 1.05f, 0.525f, Color.FromHex("#C5C9D6"));
        Node(world, tint.Transform, "Knob", -0.55f, 0f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.42f; d.Color = Color.White; });
        tint.SetActive(false);
        var click = ClickFeedback(sw, look.Transform);
        var button = sw.AddComponent<SettingsButton>(b => b.ClickFeedback = click);
        return (button, tint);
    }

    internal static MainBar BuildMainBar(World world, Transform parent, Entity tabs)
    {
        Box(world, tabs.Transform, "Bar", 0f, -0.35f - AdOverlay.BannerHeight * 0.5f, 0.01f, 40f, 2.6f + AdOverlay.BannerHeight, 0f, new Color(0.07f, 0.09f, 0.18f, 0.82f));
        // The bar above the banner's strip is a control as a whole: a press on it, between or on the
        // tabs, is never an aim (the strip itself is the banner's, shown or not).
        Node(world, tabs.Transform, "BarBlocker", 0f, -0.15f, 0.02f)
            .AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 2.2f, 0.2f));
        // Narrower than 9:16 the row of tabs shrinks to keep clear of the window's edges; the bar
        // behind it still spans the whole width and reaches the bottom.
        var row = Node(world, tabs.Transform, "Row", 0f, 0f);
        row.AddComponent<FitToWidth>(f => f.contentWidth = 11f);
        var options = Tab(world, row.Transform, "Options", "tab_options", -3.6f, TabIcon.Options, clickable: false);
        var game = Tab(world, row.Transform, "Game", "tab_game", 0f, TabIcon.Game, clickable: true);
        var build = Tab(world, row.Transform, "Build", "tab_build", 3.6f, TabIcon.Build, clickable: true);

        // Black from the start: the scene fades in from it, and its first frame (drawn before any
        // of its parts has taken its place) stays hidden.
        var darken = Node(world, parent, "Darken", 0f, 0f, -1f);
        var sprite = darken.AddComponent<SpriteRenderer>(s => { s.Width = 80f; s.Height = 80f; s.Color = new Color(0f, 0f, 0f, 1f); s.SortingOrder = 100; });
        return Node(world, parent, "MainBar", 0f, 0f).AddComponent<MainBar>(b =>
        {
            b.optionsButton = options;
            b.gameButton = game;
            b.buildButton = build;
            b._positionOnActiveButton = 0.25f;
            b._positionOnInactiveButton = 0f;
            b._darken = sprite;
        });
    }

    /// <summary>In the level scene the options tab opens and closes the settings drawer, as the gear does.</summary>
    private static void OpenSettingsFromOptionsTab(MainBar bar, SettingsMenu settings)
    {
        bar.settings = settings;
        if (bar.optionsButton is not { } tab) return;
        tab.Entity.AddComponent<BoxCollider>(b => b.Size = new Vector3(3.4f, 2.3f, 0.2f));
        var press = tab.Entity.AddComponent<SettingsButton>();
        press.onMouseDown.AddListener(settings.Toggle, settings);
    }

    private enum TabIcon { Options, Game, Build }

    private static MainBarButton Tab(World world, Transform parent, string name, string textId, float x, TabIcon icon, bool clickable)
    {
        var e = Node(world, parent, name + "Tab", x, 0f);
        if (clickable)
        {
            e.AddComponent<BoxCollider>(b => b.Size = new Vector3(3.4f, 2.3f, 0.2f));
            e.AddComponent<UIButton>(b => b.overrideBehavior = true);
        }
        var selected = Node(world, e.Transform, "Selected", 0f, 0f);
        Box(world, selected.Transform, "Shadow", 0f, -0.1f, 0.003f, 3.3f, 2.2f, 0.5f, new Color(0f, 0f, 0f, 0.3f));
        Box(world, selected.Transform, "Plate", 0f, 0f, 0.002f, 3.3f, 2.2f, 0.5f, Accent);
        DrawIcon(world, selected.Transform, icon, Color.White);
        FixedLabel(world, selected.Transform, "Label", textId, 0f, -0.62f, 0.5f, Color.White, shadow: false);
        var idle = Node(world, e.Transform, "Idle", 0f, 0f);
        DrawIcon(world, idle.Transform, icon, new Color(1f, 1f, 1f, 0.55f));
        FixedLabel(world, idle.Transform, "Label", textId, 0f, -0.62f, 0.46f, new Color(1f, 1f, 1f, 0.55f), shadow: false);
        return e.AddComponent<MainBarButton>(b => { b._selectedState = selected; b._idleState = idle; });
    }

    private static void DrawIcon(World world, Transform parent, TabIcon icon, Color color)
    {
        var holder = Node(world, parent, "Icon", 0f, 0.3f);
        switch (icon)
        {
            case TabIcon.Options:
                for (var i = 0; i < 3; i++)
                {
                    var y = 0.28f - i * 0.28f;
                    Box(world, holder.Transform, "Line" + i, 0f, y, 0f, 1.0f, 0.12f, 0.06f, color);
                    Node(world, holder.Transform, "Dot" + i, i == 1 ? 0.22f : -0.22f, y, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.13f; d.Color = color; });
                }
                break;
            case TabIcon.Game:
                Node(world, holder.Transform, "Orb", 0f, 0f).AddComponent<Disc>(d => { d.Radius = 0.42f; d.Color = color; });
                Node(world, holder.Transform, "Shine", -0.13f, 0.13f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.12f; d.Color = color.A < 1f ? Color.Clear : Accent.WithAlpha(0.6f); });
                break;
            case TabIcon.Build:
                Box(world, holder.Transform, "Low", 0f, -0.22f, 0f, 1.0f, 0.34f, 0.07f, color);
                Box(world, holder.Transform, "Mid", 0f, 0.16f, 0f, 0.7f, 0.34f, 0.07f, color);
                Box(world, holder.Transform, "Top", 0f, 0.5f, 0f, 0.36f, 0.26f, 0.06f, color);
                break;
        }
    }

    // --- Miss, win, fail ---

    private static MissScreen BuildMiss(World world, Transform parent)
    {
        // A small badge placed over the miss itself (the miss screen moves it there); no tint over
        // the screen. A red badge with white text reads over any tower colour.
        var e = Node(world, parent, "MissScreen", 0f, 0f, -0.5f);
        var container = Node(world, e.Transform, "Container", 0f, 2.2f);
        container.Transform.LocalScale = new Vector3(0.62f);
        var badge = Node(world, container.Transform, "Badge", 0f, 0f, 0.005f)
            .AddComponent<RoundedRectangle>(r => { r.Width = 5.6f; r.Height = 2.1f; r.CornerRadius = 1.05f; r.Color = Color.FromHex("#FF4D5E"); });
        var badgeBase = Node(world, container.Transform, "BadgeBase", 0f, -0.14f, 0.006f)
            .AddComponent<RoundedRectangle>(r => { r.Width = 5.6f; r.Height = 2.1f; r.CornerRadius = 1.05f; r.Color = Color.FromHex("#B3263A"); });
        var (text, shadow) = LabelPair(world, container.Transform, "Text", 0f, 0f, 1.3f, Color.White, TextAlignment.Center);
        text.Entity.AddComponent<LocalizedText>(l => l.stringId = "miss");
        shadow.Entity.AddComponent<LocalizedText>(l => l.stringId = "miss");
        container.AddComponent<Animator>(a => a.EntryClip = new MissFlashClip([text, shadow], [badge, badgeBase], null));
        container.SetActive(false);
        return e.AddComponent<MissScreen>(m => m._container = container);
    }

    /// <summary>"Progress cannot be saved": a small pill under the score while the store cannot write.</summary>
    private static void BuildSaveNotice(World world, Transform parent)
    {
        var e = Node(world, parent, "SaveNotice", 0f, 4.55f, -0.4f);
        var panel = Node(world, e.Transform, "Panel", 0f, 0f);
        var label = FixedLabel(world, panel.Transform, "Label", "save_failed", 0f, 0f, 0.42f, Color.White, shadow: false);
        // The pill follows the text, which is twice as long in some languages.
        var pill = Node(world, label.Transform, "Pill", 0f, 0f, 0.004f).AddComponent<RoundedRectangle>(r => { r.Color = new Color(0.55f, 0.08f, 0.12f, 0.85f); r.SortingOrder = -1; });
        label.Entity.AddComponent<LabelBacking>(b => { b.label = label; b.plate = pill; b.padding = new Vector2(0.4f, 0.16f); });
        e.AddComponent<SaveNotice>(n => n.panel = panel);
    }

    private static GDPRManager BuildConsent(World world, Transform parent)
    {
        var e = Node(world, parent, "GDPR", 0f, 0f, -0.8f);
        e.AddComponent<FitToWidth>(f => f.contentWidth = 10.5f);
        e.SetActive(false);
        var dim = Dim(world, e.Transform, 0.6f);
        // The dim swallows presses, so nothing behind the popup reacts while it is open.
        dim.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 80f, 0.1f));
        Box(world, e.Transform, "Shadow", 0.1f, 0.35f, 0.006f, 9.8f, 11.6f, 0.7f, new Color(0f, 0f, 0f, 0.3f));
        Box(world, e.Transform, "Panel", 0f, 0.5f, 0.005f, 9.8f, 11.6f, 0.7f, Panel);
        var icon = Node(world, e.Transform, "Lock", 0f, 4.7f);
        icon.AddComponent<Disc>(d => { d.Radius = 0.85f; d.Color = Accent; });
        Node(world, icon.Transform, "Shackle", 0f, 0.15f, -0.001f).AddComponent<Arc>(a => { a.Radius = 0.26f; a.Width = 0.1f; a.StartAngle = 0f; a.EndAngle = 180f; a.Color = Color.White; });
        Box(world, icon.Transform, "Body", 0f, -0.15f, -0.002f, 0.72f, 0.52f, 0.1f, Color.White);
        FixedLabel(world, e.Transform, "Title", "gdpr_title", 0f, 3.25f, 0.85f, Ink, shadow: false);
        FixedLabel(world, e.Transform, "Body", "gdpr_body", 0f, 0.55f, 0.5f, Color.FromHex("#4A5170"), shadow: false);
        var accept = PillButton(world, e.Transform, "Accept", "gdpr_accept", 0f, -2.75f, Go);
        var link = Node(world, e.Transform, "MoreInfo", 0f, -4.1f);
        link.AddComponent<BoxCollider>(b => b.Size = new Vector3(8f, 0.9f, 0.2f));
        var linkButton = link.AddComponent<UIButton>(b => b.overrideBehavior = true);
        var linkText = FixedLabel(world, link.Transform, "Text", "gdpr_more_info", 0f, 0f, 0.52f, Accent, shadow: false).Entity;
        // Where no browser opens, the link gives way to the page's address, so the player can go there by hand.
        var failed = Node(world, link.Transform, "NoBrowser", 0f, 0.1f);
        FixedLabel(world, failed.Transform, "Text", "gdpr_no_browser", 0f, 0f, 0.38f, Color.FromHex("#4A5170"), shadow: false);
        var address = Node(world, failed.Transform, "Address", 0f, -0.6f).AddComponent<TextLabel>(l => { l.FontSize = 0.38f; l.Color = Accent; l.SortingOrder = 1; });
        failed.SetActive(false);
        var gdpr = e.AddComponent<GDPRManager>(g => { g._moreInfoText = linkText; g._noBrowserNote = failed; g._noBrowserAddress = address; });
        accept.OnButtonClick.AddListener(gdpr.OnClickContinue, gdpr);
        linkButton.OnButtonClick.AddListener(gdpr.OnClickMoreInfo, gdpr);
        return gdpr;
    }

    // --- Building blocks ---

    internal static Entity Dim(World world, Transform parent, float alpha)
    {
        var dim = Node(world, parent, "Dim", 0f, 0f, 0.01f);
        dim.AddComponent<SpriteRenderer>(s => { s.Width = 80f; s.Height = 80f; s.Color = new Color(0.02f, 0.03f, 0.08f, alpha); });
        return dim;
    }

    /// <summary>A rounded button with a localized label; presses press it in (the look sinks a little).</summary>
    internal static UIButton PillButton(World world, Transform parent, string name, string textId, float x, float y, Color color)
    {
        var e = Node(world, parent, name, x, y);
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(7f, 1.5f, 0.2f));
        var idle = Node(world, e.Transform, "Idle", 0f, 0f);
        Box(world, idle.Transform, "Base", 0f, -0.12f, 0.002f, 7f, 1.5f, 0.75f, Shade(color, 0.75f));
        Box(world, idle.Transform, "Face", 0f, 0f, 0.001f, 7f, 1.5f, 0.75f, color);
        FixedLabel(world, idle.Transform, "Label", textId, 0f, 0f, 0.62f, Color.White);
        var down = Node(world, e.Transform, "Down", 0f, -0.1f);
        Box(world, down.Transform, "Face", 0f, 0f, 0.001f, 7f, 1.5f, 0.75f, Shade(color, 0.9f));
        FixedLabel(world, down.Transform, "Label", textId, 0f, 0f, 0.62f, Color.White);
        down.SetActive(false);
        return e.AddComponent<UIButton>(b => { b.idle = idle; b.mousedown = down; });
    }

    /// <summary>A button's click: its sound, a small press-in of its look and a soft haptic pulse.</summary>
    internal static FeedbackPlayer ClickFeedback(Entity button, Transform look)
    {
        SoundCatalogue.FillBank(button.World);
        return button.AddComponent<FeedbackPlayer>(f =>
        {
            f.Sounds.Add(SoundNames.ButtonClick);
            f.Volume = 1f;
            f.PitchVariation = 0.05f;
            f.PunchTarget = look;
            f.Haptic = HapticPreset.SoftImpact;
        });
    }

    internal static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>An entity under <paramref name="parent"/> on the interface plane; larger z lies behind.</summary>
    internal static Entity Node(World world, Transform parent, string name, float x, float y, float z = 0f)
    {
        var e = world.CreateEntity(name, parent);
        var onPlane = parent.Entity.GetComponent<Camera>() != null;
        e.Transform.LocalPosition = new Vector3(x, y, onPlane ? Plane + z : z);
        return e;
    }

    internal static void Box(World world, Transform parent, string name, float x, float y, float z, float w, float h, float radius, Color color) =>
        Node(world, parent, name, x, y, z).AddComponent<RoundedRectangle>(r => { r.Width = w; r.Height = h; r.CornerRadius = radius; r.Color = color; });

    /// <summary>A dark plate behind a HUD number that follows its text, so it reads over any theme.</summary>
    private static void Backed(World world, TextLabel label, float extraLeft = 0f)
    {
        var plate = Node(world, label.Transform, "Plate", 0f, 0f, 0.004f).AddComponent<RoundedRectangle>(r =>
        {
            r.Color = LabelBacking.PlateColor;
            r.SortingOrder = -1;
        });
        label.Entity.AddComponent<LabelBacking>(b => { b.label = label; b.plate = plate; b.extraLeft = extraLeft; });
    }

    /// <summary>A label with its shadow label a little below, right and behind, showing the same string.</summary>
    internal static (TextLabel, TextLabel) LabelPair(World world, Transform parent, string name, float x, float y, float size, Color color, TextAlignment alignment)
    {
        var e = Node(world, parent, name, x, y);
        var shadowEntity = Node(world, e.Transform, name + "Shadow", size * 0.03f, -size * 0.055f, 0.002f);
        var shadow = shadowEntity.AddComponent<TextLabel>(l => { l.FontSize = size; l.Color = ShadowColor; l.Alignment = alignment; });
        var label = e.AddComponent<TextLabel>(l => { l.FontSize = size; l.Color = color; l.Alignment = alignment; l.SortingOrder = 1; });
        return (label, shadow);
    }

    /// <summary>A fixed, localized label (and its shadow, unless it sits on a light panel).</summary>
    internal static TextLabel FixedLabel(World world, Transform parent, string name, string textId, float x, float y, float size, Color color,
        TextAlignment alignment = TextAlignment.Center, bool shadow = true)
    {
        if (shadow)
        {
            var (label, shade) = LabelPair(world, parent, name, x, y, size, color, alignment);
            label.Entity.AddComponent<LocalizedText>(t => t.stringId = textId);
            shade.Entity.AddComponent<LocalizedText>(t => t.stringId = textId);
            return label;
        }
        var e = Node(world, parent, name, x, y);
        var plain = e.AddComponent<TextLabel>(l => { l.FontSize = size; l.Color = color; l.Alignment = alignment; l.SortingOrder = 1; });
        e.AddComponent<LocalizedText>(t => t.stringId = textId);
        return plain;
    }
}
