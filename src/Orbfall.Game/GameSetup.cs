using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Scenes;

namespace Orbfall.Game;

/// <summary>Registers the game's scenes and sounds with a world; the desktop host and the test harness call it before booting.</summary>
public static class GameSetup
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = BootScene.Name;

    public static void Register(World world)
    {
        // Once per process, on a worker thread: the physics of a collapse is played in a world of
        // its own, so a level's first collapse runs compiled code instead of compiling it.
        Engine.Physics.PhysicsRehearsal.Start();
        // The game's own code of a chain and a collapse, compiled (not run) beside it.
        Engine.Runtime.CompileAhead.Start(
            typeof(Towers.Bubble), typeof(Towers.Tower), typeof(Towers.BallDebris), typeof(Towers.DebrisFragment),
            typeof(Towers.ShrinkingDebrisPiece), typeof(Towers.CubeExplosion), typeof(Level.LevelManager), typeof(Ui.Score),
            typeof(Ui.UIManager), typeof(Presentation.SoundController), typeof(Engine.Physics.Rigidbody),
            typeof(Engine.Physics.Collider), typeof(Engine.Entities.Transform), typeof(Engine.Entities.Entity),
            typeof(Engine.Entities.EntityPool), typeof(Engine.Tweening.TweenRunner), typeof(Engine.Runtime.DelayedCalls),
            typeof(Engine.Rendering.MeshRenderer), typeof(Engine.Rendering.MeshInstances));
        SoundCatalogue.FillBank(world);
        MusicDirector.Create(world);
        PlayView.Of(world);
        world.Scenes.Register(BootScene.Name, BootScene.Build);
        world.Scenes.Register(MainScene.Name, MainScene.Build);
        world.Scenes.Register(BonusLevelScene.Name, BonusLevelScene.Build);
        world.Scenes.Register(BuildScene.Name, BuildScene.Build);
        world.Scenes.Register(DebugScene.Name, DebugScene.Build);
        // The keys and the gamepad reach every scene: one pair for the whole run.
        if (world.GetService<Ui.KeyNavigator>() == null)
        {
            var keys = world.CreateEntity("KeyControls");
            keys.AddComponent<Ui.KeyNavigator>();
            keys.AddComponent<Throwing.KeyAim>();
        }
    }
}
