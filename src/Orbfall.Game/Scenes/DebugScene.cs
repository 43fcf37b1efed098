/*
 * Assembles the debug menu in code: Build makes the camera root, lays out labels, fields and
 * buttons under one content entity, and hands the labels to a DebugMenu component that does the
 * work behind each press. The Button, Box and Label helpers create the entities, and Button draws
 * its look with the other two. Order matters in Build: the labels must exist before the menu that
 * refers to them, the menu before the listeners that call it, and everything before the layer is
 * set.
 */
using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The hidden debug menu's scene: on a plain dark screen, the chosen level with minus and plus,
/// the language with previous and next, then Play, Reset save, the ad network's debugger and the
/// bug report (with a line under it saying where the zip went). All
/// on the layer "UI" under an orthographic camera 20 units tall, like the level's HUD.
/// </summary>
public static class DebugScene
{
    public const string Name = GameManager.DebugSceneName;

    private static readonly Color Ink = Color.FromHex("#F3F4FA");
    private static readonly Color Muted = Color.FromHex("#9AA0BC");
    private static readonly Color Field = Color.FromHex("#2A2F49");

    public static void Build(World world)
    {
        // A solid background, since no other scene shows behind this one. CreateRoot also adds the
        // translation table when the run has none, so it comes before the labels that name a
        // string id.
        var root = MainSceneHud.CreateRoot(world, CameraClearFlags.SolidColor, Color.FromHex("#171A2B"));
        var content = world.CreateEntity("DebugMenu", root.Transform);
        // CreateEntity does not place a child on the interface plane as MainSceneHud.Node does, so
        // the distance from the camera is set here once. Every z below counts from this plane, and
        // a larger one lies farther back: 0.01 puts a field behind its value.
        content.Transform.LocalPosition = new Vector3(0f, 0f, MainSceneHud.Plane);
        var t = content.Transform;

        Label(world, t, "Title", 0f, 7.6f, 0.9f, Ink, textId: "debug_title");
        Label(world, t, "LevelCaption", 0f, 5.3f, 0.5f, Muted, textId: "debug_level");
        Box(world, t, "LevelField", 0f, 4.1f, 0.01f, 3.4f, 1.5f, Field);
        var level = Label(world, t, "LevelValue", 0f, 4.1f, 1.0f, Ink, text: "1");
        var minus = Button(world, t, "LevelMinus", -3.1f, 4.1f, 1.2f, Color.FromHex("#4A5170"), text: "\u2212");
        var plus = Button(world, t, "LevelPlus", 3.1f, 4.1f, 1.2f, Color.FromHex("#4A5170"), text: "+");

        Label(world, t, "LanguageCaption", 0f, 2.0f, 0.5f, Muted, textId: "debug_language");
        Box(world, t, "LanguageField", 0f, 0.8f, 0.01f, 3.4f, 1.5f, Field);
        var language = Label(world, t, "LanguageValue", 0f, 0.8f, 0.9f, Ink, text: "EN");
        var previous = Button(world, t, "LanguagePrevious", -3.1f, 0.8f, 0.8f, Color.FromHex("#4A5170"), text: "\u25C0");
        var next = Button(world, t, "LanguageNext", 3.1f, 0.8f, 0.8f, Color.FromHex("#4A5170"), text: "\u25B6");

        // The four wide buttons stand 1.9 apart with plates 1.4 tall, which leaves gaps of 0.5.
        // The last plate ends at -8.3, just above the result line at -8.9.
        var play = Button(world, t, "Play", 0f, -1.9f, 0.7f, Color.FromHex("#34C472"), textId: "debug_play");
        var reset = Button(world, t, "ResetSave", 0f, -3.8f, 0.7f, Color.FromHex("#E5484D"), textId: "debug_reset");
        var ads = Button(world, t, "AdDebugger", 0f, -5.7f, 0.7f, Color.FromHex("#4C8DFF"), textId: "debug_ads");
        var report = Button(world, t, "BugReport", 0f, -7.6f, 0.7f, Color.FromHex("#7A5CFF"), textId: "debug_bug_report");
        var reportLabel = Label(world, t, "BugReportResult", 0f, -8.9f, 0.3f, Muted);

        var menu = content.AddComponent<DebugMenu>(m =>
        {
            m.levelLabel = level;
            m._langLabel = language;
            m.content = content.Transform;
            m.reportLabel = reportLabel;
        });
        // Only the step is passed, -1 or 1; nothing here checks the range.
        minus.OnClick.AddListener(() => menu.ChangeLevelIndex(-1), menu);
        plus.OnClick.AddListener(() => menu.ChangeLevelIndex(1), menu);
        previous.OnClick.AddListener(() => menu.ChangeLanguageIndex(-1), menu);
        next.OnClick.AddListener(() => menu.ChangeLanguageIndex(1), menu);
        play.OnClick.AddListener(menu.Play, menu);
        reset.OnClick.AddListener(menu.ResetSave, menu);
        ads.OnClick.AddListener(menu.OpenAdDebugger, menu);
        report.OnClick.AddListener(menu.SaveBugReport, menu);

        // Must stay last, so that it reaches all the entities made above: the root's camera draws
        // only this layer.
        Utils.SetLayerRecursively(root, Layers.UI);
    }

    /// <summary>Scale of a button's look: its plate's 0.2 of padding then reads as half a letter on each side.</summary>
    private const float ButtonLook = 2.5f;

    /// <summary>A button whose plate follows its label: a fixed glyph, or the text of <paramref name="textId"/>.</summary>
    private static DebugMenuButton Button(World world, Transform parent, string name, float x, float y, float size, Color color, string? text = null, string? textId = null)
    {
        var e = world.CreateEntity(name, parent);
        e.Transform.LocalPosition = new Vector3(x, y, 0f);
        // The collider sits on the unscaled entity, so its 1.4 is in view units.
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1.4f, 0.2f));
        var look = world.CreateEntity("Look", e.Transform);
        look.Transform.LocalScale = new Vector3(ButtonLook, ButtonLook, 1f);
        // Divided by the look's scale to cancel it: 1.4 / 2.5 = 0.56, drawn 1.4 tall again, as the
        // collider is. The font size below works alike: 0.7 becomes 0.28 and shows as 0.7.
        Box(world, look.Transform, "Back", 0f, 0f, 0.002f, 1f, 1.4f / ButtonLook, color);
        Label(world, look.Transform, "Label", 0f, 0f, size / ButtonLook, Color.White, text, textId);
        return e.AddComponent<DebugMenuButton>();
    }

    private static void Box(World world, Transform parent, string name, float x, float y, float z, float w, float h, Color color)
    {
        var e = world.CreateEntity(name, parent);
        e.Transform.LocalPosition = new Vector3(x, y, z);
        e.AddComponent<RoundedRectangle>(r => { r.Width = w; r.Height = h; r.CornerRadius = 0.3f; r.Color = color; });
    }

    /// <summary>
    /// With neither text nor textId the label starts empty, as the bug report's result line does.
    /// </summary>
    private static TextLabel Label(World world, Transform parent, string name, float x, float y, float size, Color color, string? text = null, string? textId = null)
    {
        var e = world.CreateEntity(name, parent);
        e.Transform.LocalPosition = new Vector3(x, y, 0f);
        var label = e.AddComponent<TextLabel>(l => { l.FontSize = size; l.Color = color; l.Text = text ?? ""; l.SortingOrder = 1; });
        if (textId != null) e.AddComponent<LocalizedText>(l => l.stringId = textId);
        return label;
    }
}
