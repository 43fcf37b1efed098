using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The first level's guide in "MainScene" (see <see cref="FirstThrowGuide"/>): a drawn hand with
/// a press ring at its fingertip, a ring for the bubble it aims at, and a line of text where the
/// title prompt stood. Drawn on the interface layer with no collider, so it takes no press.
/// </summary>
public static class MainSceneGuide
{
    /// <summary>The translation of the guide's line.</summary>
    public const string TextId = "guide_first_throw";

    private static readonly Color Skin = new(1f, 1f, 1f, 0.95f);
    private static readonly Color Rim = new(0.05f, 0.07f, 0.16f, 0.8f);

    /// <summary>Builds the guide under the HUD's root <paramref name="ui"/> (the UI camera's entity).</summary>
    public static FirstThrowGuide Build(World world, Transform ui)
    {
        var root = world.CreateEntity("FirstThrowGuide", ui);

        var hand = world.CreateEntity("Hand", root.Transform);
        // The fingertip is the hand's origin; finger, palm and thumb hang below it, each with a dark rim behind.
        Part(world, hand.Transform, "Finger", 0f, -0.42f, 0.42f, 1.05f, 0.21f);
        Part(world, hand.Transform, "Palm", 0.22f, -1.22f, 1.15f, 0.95f, 0.34f);
        Part(world, hand.Transform, "Thumb", -0.42f, -1.0f, 0.36f, 0.62f, 0.18f, 0.004f);
        var ring = world.CreateEntity("PressRing", hand.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.003f);
        var pressRing = ring.AddComponent<Arc>(a => { a.Radius = 0.32f; a.Width = 0.07f; a.Color = new Color(1f, 0.85f, 0.3f, 0.9f); });

        var target = world.CreateEntity("TargetRing", root.Transform);
        target.AddComponent<Arc>(a => { a.Radius = 0.5f; a.Width = 0.08f; a.Color = new Color(1f, 0.85f, 0.3f, 0.95f); });
        var targetRim = world.CreateEntity("Rim", target.Transform);
        targetRim.Transform.LocalPosition = new Vector3(0f, 0f, 0.001f);
        targetRim.AddComponent<Arc>(a => { a.Radius = 0.5f; a.Width = 0.16f; a.Color = Rim; });

        var text = MainSceneHud.Node(world, ui, "GuideText", 0f, -5.4f);
        text.AddComponent<FitToWidth>(f => f.contentWidth = 10.4f);
        MainSceneHud.Box(world, text.Transform, "Backing", 0f, 0f, 0.01f, 9.6f, 1.85f, 0.92f, new Color(0.05f, 0.07f, 0.16f, 0.35f));
        MainSceneHud.FixedLabel(world, text.Transform, "Text", TextId, 0f, 0f, 0.6f, Color.White);

        var guide = root.AddComponent<FirstThrowGuide>(g =>
        {
            g.hand = hand;
            g.pressRing = pressRing;
            g.targetRing = target;
            g.text = text;
            g.planeZ = MainSceneHud.Plane;
        });
        Utils.SetLayerRecursively(root, Layers.UI);
        Utils.SetLayerRecursively(text, Layers.UI);
        return guide;
    }

    private static void Part(World world, Transform hand, string name, float x, float y, float w, float h, float radius, float z = 0f)
    {
        var rim = world.CreateEntity(name + "Rim", hand);
        rim.Transform.LocalPosition = new Vector3(x, y, z + 0.002f);
        rim.AddComponent<RoundedRectangle>(r => { r.Width = w + 0.12f; r.Height = h + 0.12f; r.CornerRadius = radius + 0.06f; r.Color = Rim; });
        var part = world.CreateEntity(name, hand);
        part.Transform.LocalPosition = new Vector3(x, y, z);
        part.AddComponent<RoundedRectangle>(r => { r.Width = w; r.Height = h; r.CornerRadius = radius; r.Color = Skin; });
    }
}
