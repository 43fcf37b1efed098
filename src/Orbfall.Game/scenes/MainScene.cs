using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Level;

namespace Orbfall.Game.Scenes;

/// <summary>
/// The tower-level scene: the persistent game manager (a duplicate from a later load removes
/// itself), the camera, the ground, the progress-file keeper and the level controller. The tower
/// goes where the "Tower" placeholder stands; visuals are added by the renderer's components.
/// </summary>
public static class MainScene
{
    public const string Name = GameManager.MainSceneName;

    public static void Build(World world)
    {
        world.CreateEntity("GameManager").AddComponent<GameManager>(g =>
        {
            g._levelIndex = 0;
            g.PlayBonusLevel = false;
            g.BonusLevelInterval = 5;
            g.CurrentMenu = GameMenu.GAME;
            g.LastSaveTime = 0;
            g.haptics = true;
        });

        var camera = world.CreateEntity("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 7f, -14f);
        camera.Transform.LookAt(new Vector3(0f, 3f, 0f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.CullingMask = ~(1 << Layers.UI);
        });
        RenderSettings.For(world).Sky = Sky.Default;
        var sun = world.CreateEntity("Sun");
        sun.Transform.Rotation = Orientation.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var ground = world.CreateEntity("Ground");
        ground.Tag = "Ground";
        ground.Transform.Position = Vector3.Zero;
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        ground.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Plane; r.Material = new Material(new Color(0.45f, 0.72f, 0.4f), "Ground"); });

        world.CreateEntity("PlayerProgress").AddComponent<PlayerProgressController>();

        // Stands in for the tower until the tower is built here.
        var placeholder = world.CreateEntity("Tower");
        placeholder.Transform.Position = new Vector3(0f, 2f, 0f);
        placeholder.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        placeholder.AddComponent<MeshRenderer>(r => r.Material = new Material(new Color(0.9f, 0.5f, 0.2f), "Placeholder"));

        MainSceneThrowing.Build(world);
        MainSceneLevel.Build(world);
    }
}
