using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The boot scene: the boot controller, the attribution connector (which stays for the whole
/// run), a camera and the spinning logo. The logo's drawn shape goes on the child "Logo".
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>Authored spin of the logo, degrees per second.</summary>
    public const float LogoSpinSpeed = 180f;

    /// <summary>Authored shortest time the loading logo stays on screen, seconds.</summary>
    public const float BootMinimumSeconds = 1f;

    public static void Build(World world)
    {
        var camera = world.CreateEntity("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 10f;
            c.ClearFlags = CameraClearFlags.Skybox;
        });
        RenderSettings.For(world).Sky = Sky.Gradient(new Color(0.16f, 0.2f, 0.42f), new Color(0.42f, 0.36f, 0.7f));

        var connector = world.CreateEntity("AttributionConnector").AddComponent<AttributionConnector>();

        var logoRoot = world.CreateEntity("LoadingLogo");
        // Faces the camera, so turning about its forward axis spins it in its own plane.
        logoRoot.Transform.Forward = new Vector3(0f, 0f, -1f);
        logoRoot.AddComponent<LoadingLogo>(l => l._spinSpeed = LogoSpinSpeed);
        var logo = world.CreateEntity("Logo", logoRoot.Transform);
        BuildLogo(world, logo);

        var title = world.CreateEntity("Title");
        title.Transform.Position = new Vector3(0f, -3.6f, 0f);
        title.AddComponent<TextLabel>(l => { l.Text = "Orbfall"; l.FontSize = 1.6f; l.Color = Color.White; });

        world.CreateEntity("Loader").AddComponent<Loader>(l =>
        {
            // Long enough to see the logo and the name, short enough not to be a wait.
            l.minTimeSeconds = BootMinimumSeconds;
            l.connector = connector;
        });
    }

    /// <summary>The logo: three coloured orbs on a ring, with a bright core, that the loader spins.</summary>
    private static void BuildLogo(World world, Entity logo)
    {
        logo.AddComponent<Arc>(a => { a.Radius = 1.9f; a.Width = 0.22f; a.StartAngle = 0f; a.EndAngle = 300f; a.Color = new Color(1f, 1f, 1f, 0.85f); });
        Color[] colors = [Color.FromHex("#FF5A5F"), Color.FromHex("#3DDC84"), Color.FromHex("#4C8DFF")];
        for (var i = 0; i < colors.Length; i++)
        {
            var orb = world.CreateEntity($"LogoOrb{i}", logo.Transform);
            var angle = i * MathF.Tau / colors.Length;
            orb.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 1.9f, MathF.Sin(angle) * 1.9f, -0.1f);
            var color = colors[i];
            orb.AddComponent<Disc>(d => { d.Radius = 0.55f; d.Color = color; d.SortingOrder = 2; });
        }
        var core = world.CreateEntity("LogoCore", logo.Transform);
        core.AddComponent<Disc>(d => { d.Radius = 0.7f; d.Color = Color.FromHex("#FFD45C"); d.SortingOrder = 1; });
    }
}
