using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Presentation;
using Orbfall.Game.Replays;
using Orbfall.Game.Ui;
using static Orbfall.Game.Scenes.MainSceneHud;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The replay viewer's overlay, a scene of its own world drawn over the replay: a dark band at
/// the top with the title, the speed switch (1× / 2×) and Skip, and a thin bar of the replay's
/// progress along its lower edge. Its interface camera clears only depth, so the replay shows through.
/// </summary>
public static class ReplayOverlayScene
{
    public const string Name = "ReplayOverlay";

    private static readonly Color Band = new(0.05f, 0.06f, 0.12f, 0.85f);

    public static void Build(World world)
    {
        var root = CreateRoot(world, curtain: false);

        var content = Node(world, root.Transform, "ReplayOverlay", 0f, 0f);
        content.AddComponent<FitToWidth>(f => f.contentWidth = 11.2f);
        const float row = ViewHalfHeight - 0.85f;
        Box(world, content.Transform, "Band", 0f, ViewHalfHeight - 0.9f, 0.01f, 60f, 1.8f, 0f, Band);
        var title = Node(world, content.Transform, "Title", -5.1f, row);
        title.AddComponent<TextLabel>(l => { l.FontSize = 0.62f; l.Color = Color.White; l.Alignment = TextAlignment.Left; l.SortingOrder = 1; });
        title.AddComponent<LocalizedText>(t => t.stringId = "replay_title");

        var speed = SmallButton(world, content.Transform, "Speed", 1.3f, row, 1.9f, Accent, out var speedLabel);
        var skip = SmallButton(world, content.Transform, "Skip", 3.9f, row, 2.8f, Go, out var skipLabel);
        skipLabel.Entity.AddComponent<LocalizedText>(t => t.stringId = "replay_skip");

        const float barWidth = 10.4f;
        // Along the band's lower edge, over the level as little as can be.
        var fill = Node(world, content.Transform, "ProgressFill", -barWidth / 2f, ViewHalfHeight - 1.74f, 0.005f)
            .AddComponent<RoundedRectangle>(r => { r.Width = 0f; r.Height = 0.16f; r.CornerRadius = 0.08f; r.Color = Gold; r.Pivot = new Vector2(0f, 0.5f); });

        var overlay = content.AddComponent<ReplayOverlay>(o =>
        {
            o.speedButton = speed;
            o.skipButton = skip;
            o.speedLabel = speedLabel;
            o.progressFill = fill;
            o.progressWidth = barWidth;
        });
        world.SetService(overlay);
        Utils.SetLayerRecursively(root, Layers.UI);
    }

    /// <summary>A small pill with a label and a pressed look.</summary>
    private static UIButton SmallButton(World world, Engine.Entities.Transform parent, string name, float x, float y, float width, Color color, out TextLabel label)
    {
        var e = Node(world, parent, name, x, y);
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(width, 1.3f, 0.2f));
        var idle = Node(world, e.Transform, "Idle", 0f, 0f);
        Box(world, idle.Transform, "Face", 0f, 0f, 0.002f, width, 1.15f, 0.57f, color);
        var down = Node(world, e.Transform, "Down", 0f, 0f);
        Box(world, down.Transform, "Face", 0f, 0f, 0.002f, width, 1.15f, 0.57f, Shade(color, 0.8f));
        down.SetActive(false);
        label = Node(world, e.Transform, "Label", 0f, 0f).AddComponent<TextLabel>(l => { l.FontSize = 0.55f; l.Color = Color.White; l.SortingOrder = 2; });
        return e.AddComponent<UIButton>(b => { b.idle = idle; b.mousedown = down; });
    }
}
