using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Level;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The tower-level scene: the persistent game manager (a duplicate from a later load removes
/// itself), the camera, the progress-file keeper, then each part of the scene from its own
/// builder: the tower's ground, themes and templates, the throwing tools, the HUD, and the level
/// controller, which wires the parts built before it.
/// </summary>
public static class MainScene
{
    public const string Name = GameManager.MainSceneName;

    /// <summary>
    /// The game manager with its authored values; a duplicate from a later load removes itself.
    /// Bonus levels are on, every fifth level (the remote configuration may replace both).
    /// </summary>
    public static void BuildGameManager(World world)
    {
        world.CreateEntity("GameManager").AddComponent<GameManager>(g =>
        {
            g._levelIndex = 0;
            g.PlayBonusLevel = true;
            g.BonusLevelInterval = 5;
            g.CurrentMenu = GameMenu.GAME;
            g.LastSaveTime = 0;
            g.haptics = true;
        });
    }

    /// <summary>The main camera (everything but the interface), the default sky and the sun.</summary>
    public static Camera BuildCameraAndSun(World world, Vector3 position, Vector3 target, float fieldOfView)
    {
        var camera = world.CreateEntity("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
        var c = camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = fieldOfView;
            c.CullingMask = ~(1 << Layers.UI);
        });
        RenderSettings.For(world).Sky = Sky.Default;
        var sun = world.CreateEntity("Sun");
        sun.Transform.Rotation = Orientation.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>();
        return c;
    }

    public static void Build(World world)
    {
        BuildGameManager(world);

        BuildCameraAndSun(world, new Vector3(0f, 7f, -14f), new Vector3(0f, 3f, 0f), 60f);

        world.CreateEntity("PlayerProgress").AddComponent<PlayerProgressController>();

        var theme = MainSceneTower.Build(world);
        var tools = MainSceneThrowing.Build(world);
        var hud = MainSceneHud.Build(world);
        var nextBall = MainSceneNextBall.Build(world, hud.Manager.Transform);
        MainSceneGuide.Build(world, hud.Manager.Transform);
        MainSceneLevel.Build(world, theme, tools, hud, nextBall);
    }
}
