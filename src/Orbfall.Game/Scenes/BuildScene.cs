using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Bot;
using Orbfall.Game.Build;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Templates;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Scenes;

/// <summary>
/// "BuildScene": the theme of the player's current level as the ground, the closed rail with its
/// track, the debris pile beside the rail's start, the cube factory on the far side with its
/// intake over the rail, the totem behind, the carts' controller and the build scene manager,
/// then the interface (<see cref="BuildSceneHud"/>). The manager is created before the totem so
/// that its set-up (saved progress and catch-up) runs before the totem shows its cubes.
/// </summary>
public static class BuildScene
{
    public const string Name = "BuildScene";

    /// <summary>Height of the rail's line above the ground: the carts' beds ride there.</summary>
    public const float RailHeight = 0.45f;

    /// <summary>Where the totem stands.</summary>
    public static readonly Vector3 TotemPosition = new(0f, 0f, 5f);

    /// <summary>Where the pile stands, inside the loop beside the rail's start.</summary>
    public static readonly Vector3 PilePosition = new(-1.9f, 0f, -1.2f);

    /// <summary>Where the factory stands, inside the loop on the right: its origin is at the height of its door, where new cubes come out.</summary>
    public static readonly Vector3 FactoryPosition = new(2.0f, 0.5f, -0.4f);

    /// <summary>The rail's control points, from its start beside the pile round the front, the factory's side and the back.</summary>
    public static readonly Vector3[] RailPoints =
    [
        new(-4.1f, 0f, -1.1f),
        new(-3.6f, 0f, -3.1f),
        new(-1.4f, 0f, -3.9f),
        new(1.4f, 0f, -3.9f),
        new(3.6f, 0f, -3.1f),
        new(4.1f, 0f, -1.1f),
        new(3.4f, 0f, 1.3f),
        new(1.2f, 0f, 2.2f),
        new(-1.2f, 0f, 2.2f),
        new(-3.4f, 0f, 1.3f),
    ];

    public static void Build(World world)
    {
        // Only when the run starts here; otherwise this duplicate removes itself.
        world.CreateEntity("GameManager").AddComponent<GameManager>();

        var (camera, mainView, spawnView) = BuildCamera(world);
        var sun = world.CreateEntity("Sun");
        sun.Transform.Rotation = Orientation.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var ground = world.CreateEntity("Ground");
        ground.Tag = "Ground";
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(300f, 1f, 300f);
            c.Center = new Vector3(0f, -0.5f, 0f);
        });
        var themes = world.CreateEntity("ThemeController").AddComponent<ThemeController>(t => t._themes = ThemeTemplates.All());

        var railEntity = world.CreateEntity("Rail");
        railEntity.Transform.Position = new Vector3(0f, RailHeight, 0f);
        var rail = railEntity.AddComponent<RailPath>(r => r.ControlPoints = RailPoints.ToList());
        RailTrackTemplate.Create(world, rail, RailHeight);

        var pile = BuildPile(world);
        var factory = BuildFactory(world);
        BuildGenerator(world);

        // Carts touching carts mean nothing; left to meet, a full rail's overlapping neighbours cost
        // pairs that grow faster than the carts.
        var cartLayer = Layers.NameToLayer(MineCartTemplate.LayerName);
        world.Physics.IgnoreLayerCollision(cartLayer, cartLayer);
        var container = world.CreateEntity("MineCarts");
        var controller = world.CreateEntity("MineCartController").AddComponent<MineCartController>(c =>
        {
            c._minecartTemplate = MineCartTemplate.Create;
            c._mineCartContainer = container;
            c._debrisPile = pile;
            c.railPath = rail;
            c._factory = factory;
        });

        var manager = world.CreateEntity("BuildSceneManager").AddComponent<BuildSceneManager>(m =>
        {
            m._mainCamera = camera;
            m.cameraMainPos = mainView;
            m.cameraSpawnPos = spawnView;
            m._mineCartController = controller;
            m._debrisMountain = pile;
            m._cubeFactory = factory;
            m.themeController = themes;
            m.NewCartPrice = 10;
            m.NewFactoryPrice = 100;
        });

        var totem = BuildTotem(world);
        manager._totemBuilder = totem;
        factory.TotemBuilder = totem;

        var panel = BuildSceneHud.Build(world, manager);
        manager._uiControlPanel = panel;

        if (world.App.Options.ContainsKey(PlayerBot.OptionName))
            world.CreateEntity("BuildSceneBot").AddComponent<BuildSceneBot>();
    }

    private static (Camera Camera, Entity MainView, Entity SpawnView) BuildCamera(World world)
    {
        var mainView = world.CreateEntity("CameraMainPos");
        mainView.Transform.Position = new Vector3(0f, 12.8f, -15.1f);
        mainView.Transform.LookAt(new Vector3(0f, 1.3f, 0.2f));

        // Close on the rail's start, where a bought cart appears and fills at the pile.
        var spawnView = world.CreateEntity("CameraSpawnPos");
        spawnView.Transform.Position = new Vector3(-4.9f, 6.2f, -9.6f);
        spawnView.Transform.LookAt(new Vector3(-3.0f, 0.6f, -1.0f));

        var e = world.CreateEntity("Main Camera");
        e.Tag = Camera.MainTag;
        e.Transform.SetPositionAndRotation(mainView.Transform.Position, mainView.Transform.Rotation);
        var camera = e.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.CullingMask = ~(1 << Layers.UI);
        });
        // At least the view angle of a 9:16 portrait window, so the scene keeps clear of the buttons in any shape.
        e.AddComponent<ViewWidthFit>(f => { f.halfWidthDegrees = 19f; f.minFieldOfView = 62f; });
        return (camera, mainView, spawnView);
    }

    private static DebrisMountain BuildPile(World world)
    {
        var e = world.CreateEntity("DebrisMountain");
        e.Transform.Position = PilePosition;
        var stages = new List<Entity>();
        for (var i = 0; i < DebrisPileTemplate.StageCount; i++) stages.Add(DebrisPileTemplate.Stage(world, e.Transform, i));

        var label = world.CreateEntity("Counter", e.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
        var back = world.CreateEntity("Backing", label.Transform);
        back.Transform.LocalPosition = new Vector3(0f, 0f, 0.02f);
        back.AddComponent<RoundedRectangle>(r => { r.Width = 2.0f; r.Height = 0.6f; r.CornerRadius = 0.3f; r.Color = new Color(0.07f, 0.09f, 0.18f, 0.6f); });
        var text = label.AddComponent<TextLabel>(l => { l.FontSize = 0.36f; l.Color = Color.White; l.SortingOrder = 1; });
        var counter = label.AddComponent<DebrisMountainCounter>(c => c.countValText = text);

        return e.AddComponent<DebrisMountain>(m =>
        {
            m.mountainStates = stages;
            m.counter = counter;
            m.maxPileAmount = 1000;
        });
    }

    private static CubeFactory BuildFactory(World world)
    {
        var e = world.CreateEntity("CubeFactory");
        e.Transform.Position = FactoryPosition;
        // Its door faces the open ground inside the loop, towards the camera: new cubes tumble out
        // there in plain view before they hop onto the totem.
        e.Transform.Forward = Vector3.Normalize(new Vector3(-0.75f, 0f, -0.66f));

        var model = world.CreateEntity("Model", e.Transform);
        model.Transform.LocalPosition = new Vector3(0f, -FactoryPosition.Y, 0f);
        Block(world, model, "Walls", MeshShape.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(1.7f, 1.5f, 1.5f), BuildMaterials.FactoryWall);
        Block(world, model, "Roof", MeshShape.Cube, new Vector3(0f, 1.6f, 0f), new Vector3(1.9f, 0.22f, 1.7f), BuildMaterials.FactoryRoof);
        Block(world, model, "Door", MeshShape.Cube, new Vector3(0f, 0.45f, 0.76f), new Vector3(0.7f, 0.9f, 0.04f), BuildMaterials.FactoryDark);
        Block(world, model, "Chimney", MeshShape.Cylinder, new Vector3(-0.5f, 2.1f, -0.35f), new Vector3(0.34f, 0.5f, 0.34f), BuildMaterials.FactoryDark);
        Block(world, model, "Hopper", MeshShape.Cube, new Vector3(0.45f, 1.85f, -0.1f), new Vector3(0.7f, 0.35f, 0.7f), BuildMaterials.FactoryDark);
        var anchor = world.CreateEntity("LoadingAnchor", e.Transform);
        anchor.Transform.LocalPosition = new Vector3(0.45f, 2.05f - FactoryPosition.Y, -0.1f);

        // The intake over the rail: the carts' triggers meet it as they pass.
        var intake = world.CreateEntity("Intake", e.Transform);
        intake.Transform.Position = new Vector3(4.0f, RailHeight, -1.0f);
        intake.Transform.Rotation = Quaternion.Identity;
        intake.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.6f, 1.4f, 1.2f); c.IsTrigger = true; });
        var chute = world.CreateEntity("Chute", e.Transform);
        chute.Transform.Position = new Vector3(3.1f, 1.55f, -0.75f);
        chute.Transform.Rotation = Orientation.LookRotation(Vector3.Normalize(new Vector3(4.0f, 0f, -1.0f) - new Vector3(2.2f, 0f, -0.5f)), Vector3.UnitY);
        chute.Transform.LocalScale = new Vector3(0.35f, 0.12f, 1.9f);
        chute.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = BuildMaterials.FactoryDark; });

        var gauge = world.CreateEntity("Gauge", e.Transform);
        gauge.Transform.LocalPosition = new Vector3(0f, 3.0f - FactoryPosition.Y, 0f);
        gauge.AddComponent<Disc>(d => { d.Radius = 0.66f; d.Color = new Color(0.07f, 0.09f, 0.18f, 0.6f); });
        var ring = world.CreateEntity("Ring", gauge.Transform);
        ring.AddComponent<Arc>(a => { a.Radius = 0.46f; a.Width = 0.16f; a.StartAngle = 0f; a.EndAngle = 360f; a.Color = new Color(1f, 1f, 1f, 0.18f); a.SortingOrder = 1; });
        var fill = world.CreateEntity("Fill", gauge.Transform);
        var arc = fill.AddComponent<Arc>(a => { a.Radius = 0.46f; a.Width = 0.2f; a.StartAngle = 90f; a.EndAngle = 90f; a.Color = new Color(0.45f, 0.95f, 0.55f); a.SortingOrder = 2; });

        var animator = model.AddComponent<Animator>(a => a.BindTrigger(CubeFactory.BounceTrigger, new BounceClip("FactoryBounce", 0.08f, 0.18f)));
        return e.AddComponent<CubeFactory>(f =>
        {
            f.LoadingAnchor = anchor;
            f._animator = animator;
            f._totemCube = TotemCubeTemplate.CreateFlying;
            f._guage = arc;
        });
    }

    private static void BuildGenerator(World world)
    {
        var e = world.CreateEntity("DebrisPileGenerator");
        e.Transform.Position = PilePosition + new Vector3(-0.9f, 0f, 1.6f);
        e.AddComponent<DebrisPileGenerator>(g =>
        {
            g.debrisObject = DebrisPileTemplate.Layer;
            g._allMaterials = BuildMaterials.Shards.ToList();
        });
    }

    /// <summary>
    /// The totem's colour map, read with the guard of every content file (a size limit, a regular
    /// file only); a missing, oversized or broken picture leaves the totem in its first palette colour.
    /// </summary>
    internal static LevelImage? LoadTotemColors(string path, Logger log)
    {
        if (!BoundedFile.TryReadBytes(path, LevelLibrary.MaxPictureBytes, out var png, out var error))
        {
            log.Warning($"Totem colour map '{path}' cannot be read ({error}).");
            return null;
        }
        try
        {
            return LevelImage.FromPng(png);
        }
        catch (Exception ex)
        {
            // The decoder throws plain exceptions on data it does not understand.
            log.Warning($"Totem colour map '{path}' cannot be read ({ex.Message}).");
            return null;
        }
    }

    private static TotemBuilder BuildTotem(World world)
    {
        var e = world.CreateEntity("TotemBuilder");
        e.Transform.Position = TotemPosition + new Vector3(0f, 0.5f + TotemCubeTemplate.Edge / 2f, 0f);
        // A stepped stone plinth: a wide darker foot, the slab, and a pale inlaid top inside the
        // ring the totem's cubes stand on, so the totem's place reads as built, not as a blank box.
        var plinth = world.CreateEntity("Plinth");
        plinth.Transform.Position = TotemPosition + new Vector3(0f, 0.25f, 0f);
        plinth.Transform.LocalScale = new Vector3(4.9f, 0.5f, 4.9f);
        plinth.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = BuildMaterials.Plinth; });
        var foot = world.CreateEntity("PlinthFoot");
        foot.Transform.Position = TotemPosition + new Vector3(0f, 0.08f, 0f);
        foot.Transform.LocalScale = new Vector3(5.5f, 0.16f, 5.5f);
        foot.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = BuildMaterials.PlinthFoot; });
        var inlay = world.CreateEntity("PlinthInlay");
        inlay.Transform.Position = TotemPosition + new Vector3(0f, 0.505f, 0f);
        inlay.Transform.LocalScale = new Vector3(3.4f, 0.02f, 3.4f);
        inlay.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = BuildMaterials.PlinthInlay; });

        var levels = LevelLibrary.Load(world.Log);
        var cubes = TotemBuilder.CubesPerLayer * 20;
        var blueprint = TotemBlueprint.Load(TotemBlueprint.DefaultPath, cubes, world.Log);
        var colors = LoadTotemColors(TotemColorsPath, world.Log);
        return e.AddComponent<TotemBuilder>(t =>
        {
            t._cubeTemplate = TotemCubeTemplate.Create;
            t.levelData = levels.Take(1).ToList();
            t._materials = BuildMaterials.TotemPalette.ToList();
            t._totemColors = colors;
            t.TotemBlueprint = blueprint;
            t.totemHeight = 20;
        });
    }

    /// <summary>The totem's colour map, copied beside the executable.</summary>
    public static string TotemColorsPath => Path.Combine(AppContext.BaseDirectory, "content", "totem", "totem_colors.png");

    private static void Block(World world, Entity parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var e = world.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = scale;
        e.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; });
    }
}
