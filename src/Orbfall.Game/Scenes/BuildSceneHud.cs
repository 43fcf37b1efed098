using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Build;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The interface of "BuildScene", on the same UI camera and building blocks as the level's HUD:
/// the shard and coin balances at the top, the new-cart and factory buttons with their prices
/// above the main bar, and the main bar with the build tab selected. The balances and the buttons
/// form the control panel that the cart purchase hides while its camera sequence plays.
/// </summary>
public static class BuildSceneHud
{
    private static readonly Color ButtonFace = Color.FromHex("#34C472");
    private static readonly Color FactoryFace = Color.FromHex("#4C8DFF");
    private static readonly Color Gem = Color.FromHex("#9A6BFF");
    private static readonly Color GemLight = Color.FromHex("#C9B2FF");

    /// <summary>Builds the interface and returns its control panel.</summary>
    public static Entity Build(World world, BuildSceneManager manager)
    {
        var root = MainSceneHud.CreateRoot(world);
        var t = root.Transform;
        var panel = MainSceneHud.Node(world, t, "ControlPanel", 0f, 0f);
        var p = panel.Transform;

        var shards = BuildShardCounter(world, p);
        var coins = MainSceneHud.BuildCoinCounter(world, p);
        // The two purchase buttons shrink together in a window narrower than 9:16, so neither runs off an edge.
        var buttons = MainSceneHud.Node(world, p, "Buttons", 0f, -6.15f);
        buttons.AddComponent<FitToWidth>(f => f.contentWidth = 10.5f);
        var b = buttons.Transform;
        var cart = BuildUpgradeButton(world, b, "NewCartButton", "build_new_cart", -2.55f, ButtonFace, CartIcon);
        var factory = BuildUpgradeButton(world, b, "FactoryButton", "build_factory", 2.55f, FactoryFace, FactoryIcon);
        cart.UIButton!.OnButtonClick.AddListener(manager.OnClickSpawnNewCartButton, manager);
        // The factory sells nothing yet; every press on it says so above the buttons.
        var soon = MainSceneHud.Node(world, b, "FactoryNote", 2.55f, 1.4f);
        var soonLabel = MainSceneHud.FixedLabel(world, soon.Transform, "Label", "build_soon", 0f, 0f, 0.5f, Color.White, shadow: false);
        var soonPill = MainSceneHud.Node(world, soonLabel.Transform, "Pill", 0f, 0f, 0.004f)
            .AddComponent<RoundedRectangle>(r => { r.Color = new Color(0.06f, 0.08f, 0.16f, 0.8f); r.SortingOrder = -1; });
        soonLabel.Entity.AddComponent<LabelBacking>(b => { b.label = soonLabel; b.plate = soonPill; b.padding = new Vector2(0.4f, 0.14f); });
        factory.Entity.AddComponent<PressNote>(n => n.note = soon);

        panel.AddComponent<BuildSceneUI>(u =>
        {
            u.buildSceneManager = manager;
            u.shardCounter = shards;
            u.coinCounter = coins;
            u.newCartButton = cart;
            u.newFactoryButton = factory;
        });

        BuildAwayNote(world, p, manager);

        var tabs = MainSceneHud.Node(world, t, "MainBarTabs", 0f, -8.75f);
        MainSceneHud.BuildMainBar(world, t, tabs);
        Utils.SetLayerRecursively(root, Layers.UI);
        return panel;
    }

    /// <summary>The line under the balances that says what the time away built.</summary>
    private static void BuildAwayNote(World world, Transform parent, BuildSceneManager manager)
    {
        var note = MainSceneHud.Node(world, parent, "AwayNote", 0f, 7.3f);
        var label = MainSceneHud.Node(world, note.Transform, "Label", 0f, 0f)
            .AddComponent<TextLabel>(l => { l.FontSize = 0.5f; l.Color = Color.White; l.Alignment = TextAlignment.Center; l.SortingOrder = 2; });
        var pill = MainSceneHud.Node(world, label.Transform, "Pill", 0f, 0f, 0.004f)
            .AddComponent<RoundedRectangle>(r => { r.Color = new Color(0.06f, 0.08f, 0.16f, 0.8f); r.SortingOrder = -1; });
        label.Entity.AddComponent<LabelBacking>(b => { b.label = label; b.plate = pill; b.padding = new Vector2(0.4f, 0.14f); });
        note.AddComponent<AwayNote>(n => { n.manager = manager; n.note = note; n.label = label; });
    }

    private static ShardCounter BuildShardCounter(World world, Transform parent)
    {
        var e = MainSceneHud.Node(world, parent, "ShardCounter", -4f, 8.85f);
        e.AddComponent<ScreenAnchor>(a => { a.left = 0.3f; a.cameraPlaneZ = MainSceneHud.Plane; a.maxHalfWidth = UIManager.MaxCornerHalfWidth; });
        MainSceneHud.Box(world, e.Transform, "Pill", 1.5f, 0f, 0.02f, 3.0f, 1.1f, 0.55f, new Color(0.08f, 0.1f, 0.2f, 0.45f));
        var gem = MainSceneHud.Node(world, e.Transform, "Gem", 0.35f, 0f);
        gem.Transform.LocalRotation = Orientation.Euler(0f, 0f, 45f);
        MainSceneHud.Box(world, gem.Transform, "Face", 0f, 0f, 0f, 0.78f, 0.78f, 0.12f, Gem);
        MainSceneHud.Box(world, gem.Transform, "Shine", -0.12f, 0.12f, -0.001f, 0.3f, 0.3f, 0.06f, GemLight);
        var (text, shadow) = MainSceneHud.LabelPair(world, e.Transform, "Value", 2.7f, 0f, 0.75f, Color.White, TextAlignment.Right);
        e.AddComponent<Animator>(a => a.BindTrigger(CoinCounter.BounceTrigger, new BounceClip("ShardBounce", 0.18f, 0.2f)));
        return e.AddComponent<ShardCounter>(c => { c._valueText = text; c._valueText_shadow = shadow; c._maxTextWidth = 1.7f; });
    }

    /// <summary>A purchase button: its name on top, a coin and the price below; the price label is the button's text.</summary>
    private static UpgradeButton BuildUpgradeButton(World world, Transform parent, string name, string textId, float x, Color face,
        Action<World, Transform> icon)
    {
        var e = MainSceneHud.Node(world, parent, name, x, 0f);
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(4.7f, 1.9f, 0.2f));
        var idle = MainSceneHud.Node(world, e.Transform, "Idle", 0f, 0f);
        var down = MainSceneHud.Node(world, e.Transform, "Down", 0f, -0.1f);
        down.SetActive(false);
        MainSceneHud.Box(world, idle.Transform, "Base", 0f, -0.14f, 0.003f, 4.7f, 1.9f, 0.5f, MainSceneHud.Shade(face, 0.72f));
        MainSceneHud.Box(world, idle.Transform, "Face", 0f, 0f, 0.002f, 4.7f, 1.9f, 0.5f, face);
        MainSceneHud.Box(world, down.Transform, "Face", 0f, 0f, 0.002f, 4.7f, 1.9f, 0.5f, MainSceneHud.Shade(face, 0.88f));

        var content = MainSceneHud.Node(world, e.Transform, "Content", 0f, 0f);
        icon(world, MainSceneHud.Node(world, content.Transform, "Icon", -1.6f, 0.05f).Transform);
        MainSceneHud.FixedLabel(world, content.Transform, "Label", textId, 0.35f, 0.38f, 0.5f, Color.White);
        var coin = MainSceneHud.Node(world, content.Transform, "Coin", -0.35f, -0.38f);
        coin.AddComponent<Disc>(d => { d.Radius = 0.3f; d.Color = Color.FromHex("#E89B12"); });
        MainSceneHud.Node(world, coin.Transform, "Face", 0f, 0.02f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.23f; d.Color = Color.FromHex("#FFC83D"); });
        var price = MainSceneHud.Node(world, content.Transform, "Price", 0.05f, -0.38f)
            .AddComponent<TextLabel>(l => { l.FontSize = 0.62f; l.Color = Color.White; l.Alignment = TextAlignment.Left; l.SortingOrder = 2; });

        var button = e.AddComponent<UIButton>(b =>
        {
            b.idle = idle;
            b.mousedown = down;
            b.buttonTexts.Add(price);
        });
        // A press that buys sounds and presses the content in, as the other buttons of the game do.
        var click = MainSceneHud.ClickFeedback(e, content.Transform);
        button.OnButtonClick.AddListener(click.Play, click);
        return e.AddComponent<UpgradeButton>(u => u._priceIcon = coin);
    }

    private static void CartIcon(World world, Transform parent)
    {
        MainSceneHud.Box(world, parent, "Tub", 0f, 0.05f, 0f, 0.95f, 0.5f, 0.1f, Color.White);
        MainSceneHud.Node(world, parent, "WheelL", -0.26f, -0.28f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.13f; d.Color = Color.White; });
        MainSceneHud.Node(world, parent, "WheelR", 0.26f, -0.28f, -0.001f).AddComponent<Disc>(d => { d.Radius = 0.13f; d.Color = Color.White; });
    }

    private static void FactoryIcon(World world, Transform parent)
    {
        MainSceneHud.Box(world, parent, "Hall", 0f, -0.1f, 0f, 0.9f, 0.55f, 0.06f, Color.White);
        MainSceneHud.Box(world, parent, "Chimney", -0.28f, 0.3f, 0f, 0.2f, 0.5f, 0.04f, Color.White);
    }
}
