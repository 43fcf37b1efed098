using System.Numerics;
using Orbfall.Engine.Entities;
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

    public static void Build(World world)
    {
        var camera = world.CreateEntity("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        var connector = world.CreateEntity("AttributionConnector").AddComponent<AttributionConnector>();

        var logoRoot = world.CreateEntity("LoadingLogo");
        // Faces the camera, so turning about its forward axis spins it in its own plane.
        logoRoot.Transform.Forward = new Vector3(0f, 0f, -1f);
        logoRoot.AddComponent<LoadingLogo>(l => l._spinSpeed = LogoSpinSpeed);
        var logo = world.CreateEntity("Logo", logoRoot.Transform);
        logo.Layer = Layers.UI;

        world.CreateEntity("Loader").AddComponent<Loader>(l =>
        {
            l.minTimeSeconds = 0f;
            l.connector = connector;
        });
    }
}
