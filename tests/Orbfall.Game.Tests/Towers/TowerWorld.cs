using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Presentation;
using Orbfall.Game.Templates;
using Orbfall.Game.Towers;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Towers;


/// <summary>
/// A headless world with what a tower needs around it: a game manager with a level controller
/// that keeps the score (and the level's sounds), the template library with the debris, and
/// the solid ground. <see cref="Build"/> raises one tower from a picture with the real templates.
/// </summary>
internal sealed class TowerWorld : IDisposable
{
    public TowerWorld(float frameTime = 1f / 60f)
    {
        Game = new HeadlessGame(new HeadlessOptions { FrameTime = frameTime });
        var w = Game.World;
        w.CreateEntity("GameManager").AddComponent<GameManager>();
        var sounds = SoundSetup.Build(w);
        Level = w.CreateEntity("LevelManager").AddComponent<ScoreKeeper>(l => l.SoundController = sounds);
        w.CreateEntity("TemplateLibrary").AddComponent<TemplateLibrary>(l => l.BallDebrisTemplate = DebrisTemplate.Create);
        var ground = w.CreateEntity("Ground");
        ground.Tag = "Ground";
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(300f, 1f, 300f); c.Center = new Vector3(0f, -0.5f, 0f); });
        Game.Frame();
    }

    public HeadlessGame Game { get; }

    public LevelManager Level { get; }

    public Tower? Tower { get; private set; }

    /// <summary>Explosions raised since the world was made.</summary>
    public int Explosions { get; private set; }

    public int Falls { get; private set; }

    /// <summary>Spawn signals since the last <see cref="Build"/>.</summary>
    public int Spawned { get; private set; }

    /// <summary>Builds the tower of <paramref name="level"/> and, unless told not to, runs until it has spawned.</summary>
    public Tower Build(LevelData level, bool intro = true, float rotationSpeed = 0f, bool waitForSpawn = true)
    {
        var entity = TowerTemplate.Create(Game.World, [level]);
        var tower = entity.GetComponent<Tower>()!;
        tower.introTween = intro;
        tower.rotationSpeed = rotationSpeed;
        Tower = tower;
        Spawned = 0;
        Bubble.OnExplode.AddListener(() => Explosions++, tower);
        Bubble.OnFall.AddListener(() => Falls++, tower);
        Tower.OnTowerSpawnedEvent.AddListener(() => Spawned++, tower);
        tower.BuildTower();
        if (waitForSpawn) Assert.True(Game.RunUntil(() => Spawned > 0, 2f), "the tower did not report itself spawned");
        return tower;
    }

    public Bubble Named(string name) => Tower!.Bubbles.Single(b => b.Name == name);

    /// <summary>A cylinder picture: <paramref name="color"/> everywhere, with the pixels <paramref name="paint"/> gives their own colours.</summary>
    public static LevelData Cylinder(int width, int height, Color color, Func<int, int, Color?>? paint = null) =>
        new() { ImageData = LevelImage.Create(width, height, (x, y) => paint?.Invoke(x, y) ?? color) };

    public void Dispose() => Game.Dispose();

    /// <summary>Keeps score and sounds; the level loop itself does not run.</summary>
    internal sealed class ScoreKeeper : LevelManager
    {
        public override void StartLevel(int levelIndex) { }
    }
}
