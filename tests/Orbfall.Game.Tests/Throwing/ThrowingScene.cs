using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Scenes;
using Orbfall.Game.Templates;
using Orbfall.Game.Throwing;
using Orbfall.Game.Towers;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Throwing;


/// <summary>
/// A small level for throwing tests: the game manager, the main camera, a solid ground, a level
/// manager, a wall of bubbles at z = 0 facing the thrower, and the throwing entities of the real
/// scene. Balls are handed to the finger tool by the test, as the level loop would.
/// </summary>
internal sealed class ThrowingScene : IDisposable
{
    public static readonly Color Red = new(1f, 0.25f, 0.25f);
    public static readonly Color Blue = new(0.25f, 0.25f, 1f);

    private readonly Dictionary<(int X, int Y), Bubble> _bubbles = new();

    private ThrowingScene(Func<int, int, Color> colorAt)
    {
        Game = new HeadlessGame(new HeadlessOptions
        {
            Setup = w =>
            {
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null) });
                w.Scenes.Register("ThrowTest", world => Build(world, colorAt));
            },
        });
        Game.Boot("ThrowTest");
        Game.Frame();
        Level = GameManager.Instance!.CurrentLevelManager!;
    }

    public HeadlessGame Game { get; }

    public World World => Game.World;

    public LevelManager Level { get; }

    public Tower Tower { get; private set; } = null!;

    public Fingershot Finger { get; private set; } = null!;

    public Slingshot Sling { get; private set; } = null!;

    public Camera Camera => Camera.Main(World)!;

    /// <summary>A scene whose wall bubble at column x, row y gets <paramref name="colorAt"/>(x, y); all blue by default.</summary>
    public static ThrowingScene Create(Func<int, int, Color>? colorAt = null) => new(colorAt ?? ((_, _) => Blue));

    /// <summary>
    /// Makes the wall play like a real tower: each bubble gets the bubble template's aim trigger
    /// beside its solid collider, joins the tower's bubbles, and the tower registers neighbours
    /// and groups, so chains spread.
    /// </summary>
    /// <param name="standOnGround">Lowers the wall half a unit so its bottom row stands at height 0 and carries the rest, as a tower's does.</param>
    /// <param name="keep">The bubbles to keep, by column and row; the others are removed first. All by default.</param>
    public void MakeWallATower(bool standOnGround = false, Func<int, int, bool>? keep = null)
    {
        if (keep != null)
        {
            foreach (var ((x, y), bubble) in _bubbles.ToList())
            {
                if (keep(x, y)) continue;
                World.Destroy(bubble.Entity);
                _bubbles.Remove((x, y));
            }
            Game.Frame();
        }
        if (standOnGround) Tower.Transform.Position += new Vector3(0f, -0.5f, 0f);
        foreach (var bubble in _bubbles.Values)
        {
            bubble.Entity.AddComponent<SphereCollider>(c => { c.Radius = BubbleTemplate.AimRadius + 0.1f; c.IsTrigger = true; });
            var name = bubble.Name;
            Tower.RegisterNewBubble(bubble);
            bubble.Entity.Name = name;
        }
        Game.Frame();
        Tower.RegisterAllAdjacentTiles();
    }

    /// <summary>The bubble at column x (−2..2) and row y (0..4) of the wall.</summary>
    public Bubble BubbleAt(int x, int y) => _bubbles[(x, y)];

    private void Build(World world, Func<int, int, Color> colorAt)
    {
        world.CreateEntity("GameManager").AddComponent<GameManager>();
        var cam = world.CreateEntity("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>(c => c.CullingMask = ~(1 << Layers.UI));

        var ground = world.CreateEntity("Ground");
        ground.Tag = "Ground";
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f));

        var towerEntity = world.CreateEntity("Tower");
        // A still wall: the tower would otherwise turn at its default of one turn per second.
        Tower = towerEntity.AddComponent<Tower>(t => t.rotationSpeed = 0f);
        for (var x = -2; x <= 2; x++)
        for (var y = 0; y <= 4; y++)
        {
            var b = world.CreateEntity($"bubble_{x}:{y}", towerEntity.Transform);
            b.Transform.Position = new Vector3(x, y + 0.5f, 0f);
            b.Transform.Forward = new Vector3(0f, 0f, -1f);
            b.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            b.AddComponent<MeshRenderer>();
            var bubble = b.AddComponent<Bubble>();
            bubble.Mat = Tower.GetPremadeMaterialFromColor(colorAt(x, y));
            _bubbles[(x, y)] = bubble;
        }

        var level = world.CreateEntity("LevelManager").AddComponent<LevelManager>();
        level.Tower = Tower;
        (Finger, Sling) = MainSceneThrowing.Build(world);
    }

    /// <summary>A new ball of <paramref name="color"/>, loaded into <paramref name="tool"/> (the finger tool by default).</summary>
    public Bomb HandBall(Color color, SpecialBombType type = SpecialBombType.NONE, ThrowingTool? tool = null)
    {
        var bomb = World.Instantiate(BombTemplate.Create).GetComponent<Bomb>()!;
        bomb.BombColor = color;
        bomb.BombType = type;
        Level.CurrentBomb = bomb;
        (tool ?? Finger).Bomb = bomb;
        Game.Frame();
        return bomb;
    }

    /// <summary>The screen point at which a press aims at world position <paramref name="target"/> (the aim sits above the finger).</summary>
    public Vector2 PressPointFor(Vector3 target)
    {
        var s = Camera.WorldToScreenPoint(target);
        return new Vector2(s.X, s.Y - Finger._fingerDownYOffset * World.Input.ScreenHeight);
    }

    /// <summary>The screen point of a press that aims well above the wall, at empty sky.</summary>
    public Vector2 SkyPress => PressPointFor(new Vector3(0f, 9f, 0f));

    public void Dispose() => Game.Dispose();
}
