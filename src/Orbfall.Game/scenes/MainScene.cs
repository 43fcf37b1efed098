using System.Numerics;
using Orbfall.Engine.Entities;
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

        var ground = world.CreateEntity("Ground");
        ground.Tag = "Ground";
        ground.Transform.Position = Vector3.Zero;
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);

        world.CreateEntity("PlayerProgress").AddComponent<PlayerProgressController>();

        // Stands in for the tower until the tower is built here.
        world.CreateEntity("Tower").Transform.Position = Vector3.Zero;

        world.CreateEntity("LevelManager").AddComponent<LevelManager>();
    }
}
