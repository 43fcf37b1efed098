using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Ui;
using static Orbfall.Game.Scenes.MainSceneHud;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The pause of a level scene's HUD: the round pause button at the top right (where nothing of
/// the HUD sits in play; the gear has the top left at the title) and the panel with its dim and
/// its card of four buttons, in front of the HUD and behind the settings drawer, which opens over it.
/// </summary>
public static class PausePanel
{
    /// <summary>Depth of the panel in front of the HUD's plane; the drawer lies at -0.4, the consent at -0.8.</summary>
    private const float Depth = -0.3f;

    /// <summary>Builds the button and the panel under the HUD root <paramref name="parent"/>.</summary>
    public static PauseMenu Build(World world, Transform parent, SettingsMenu? settings, GDPRManager? consent)
    {
        var button = BuildButton(world, parent);

        // The menu itself stays active (it listens for Esc and the focus); its panel comes and goes.
        var pause = Node(world, parent, "Pause", 0f, 0f);
        var panel = Node(world, pause.Transform, "PausePanel", 0f, 0f, Depth);
        panel.AddComponent<FitToWidth>(f => f.contentWidth = 9.4f);
        var dim = Dim(world, panel.Transform, 0.55f);
        dim.AddComponent<BoxCollider>(b => b.Size = new Vector3(80f, 80f, 0.1f));
        var backdrop = dim.AddComponent<UIButton>(b => b.overrideBehavior = true);
        // Out of the focus order: with the drawer over the pause, Esc or a press beside it closes it.
        dim.AddComponent<NotFocusable>();

        var card = Node(world, panel.Transform, "Card", 0f, 0f);
        Box(world, card.Transform, "Shadow", 0.1f, -0.15f, 0.006f, 8.8f, 10.4f, 0.7f, new Color(0f, 0f, 0f, 0.3f));
        Box(world, card.Transform, "Panel", 0f, 0f, 0.005f, 8.8f, 10.4f, 0.7f, Panel);
        FixedLabel(world, card.Transform, "Title", "pause_title", 0f, 3.9f, 0.85f, Ink, shadow: false);
        var resume = PillButton(world, card.Transform, "Resume", "pause_resume", 0f, 2.0f, Go);
        var open = PillButton(world, card.Transform, "Settings", "pause_settings", 0f, 0.1f, Accent);
        var restart = PillButton(world, card.Transform, "Restart", "pause_restart", 0f, -1.8f, Accent);
        var quit = PillButton(world, card.Transform, "Quit", "pause_quit", 0f, -3.7f, Muted);

        return pause.AddComponent<PauseMenu>(m =>
        {
            m.panel = panel;
            m.card = card;
            m.pauseButton = button;
            m.resumeButton = resume;
            m.settingsButton = open;
            m.restartButton = restart;
            m.quitButton = quit;
            m.backdrop = backdrop;
            m.settings = settings;
            m.consent = consent;
        });
    }

    /// <summary>The round pause button, the gear's mirror at the top right.</summary>
    private static UIButton BuildButton(World world, Transform parent)
    {
        var e = Node(world, parent, "PauseButton", 4.6f, 7.45f);
        e.AddComponent<ScreenAnchor>(a => { a.right = 0.85f; a.cameraPlaneZ = MainSceneHud.Plane; });
        e.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.3f, 1.3f, 0.2f));
        var look = Node(world, e.Transform, "Look", 0f, 0f);
        Node(world, look.Transform, "Back", 0f, 0f, 0.002f).AddComponent<Disc>(d => { d.Radius = 0.62f; d.Color = new Color(0.08f, 0.1f, 0.2f, 0.45f); });
        Box(world, look.Transform, "BarLeft", -0.14f, 0f, 0f, 0.16f, 0.56f, 0.05f, Color.White);
        Box(world, look.Transform, "BarRight", 0.14f, 0f, 0f, 0.16f, 0.56f, 0.05f, Color.White);
        var click = ClickFeedback(e, look.Transform);
        e.SetActive(false);
        var button = e.AddComponent<UIButton>();
        button.OnButtonClick.AddListener(click.Play, click);
        return button;
    }
}
