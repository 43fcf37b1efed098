using System.Numerics;
using Orbfall.Engine.Animation;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Bonus;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Templates;

/// <summary>
/// The shield of the tower levels: the builder on the tower's axis with the six pattern pictures
/// of content/shields, the brushed-steel plate, the glass plate with its fragments, and the
/// burst of glass when a plate breaks. A plate is <see cref="PlateSize"/> before the builder's
/// scale; the builder's scale fits the ring around the towers of the game.
/// </summary>
public static class ShieldTemplate
{
    /// <summary>Scale of the builder: a ring radius of 3 × 1.8 = 5.4 clears the towers with room to spare.</summary>
    public const float BuilderScale = 1.8f;

    /// <summary>Height between rings before the scale: five rings 2.6 apart cover the tower's 13 rows.</summary>
    public const float RingSpacing = 1.45f;

    /// <summary>Height of the builder's pivot on the tower's axis: the lowest ring stands just above the ground.</summary>
    public const float PivotHeight = 0.9f;

    /// <summary>Width, height and thickness of one plate before the builder's scale.</summary>
    public static readonly Vector3 PlateSize = new(1.9f, 0.8f, 0.14f);

    /// <summary>Mass of one glass fragment: the pushes of 2000 to 10000 send it 1 to 5 units per second.</summary>
    public const float FragmentMass = 40f;

    private static readonly Material Steel = new(new Color(0.56f, 0.62f, 0.7f), "ShieldSteel");
    private static readonly Material SteelFace = new(new Color(0.74f, 0.79f, 0.86f), "ShieldSteelFace");
    private static readonly Material SteelBolt = new(new Color(0.33f, 0.37f, 0.45f), "ShieldSteelBolt");
    private static readonly Material Glass = new(new Color(0.55f, 0.86f, 1f, 0.55f), "ShieldGlass");
    private static readonly Material GlassSheen = new(new Color(1f, 1f, 1f, 0.7f), "ShieldGlassSheen");

    private static readonly object Gate = new();
    private static List<LevelImage>? _patterns;

    /// <summary>The pattern pictures, read once per run.</summary>
    public static List<LevelImage> Patterns(Logger log)
    {
        lock (Gate) return _patterns ??= ShieldPatternLibrary.Load(log);
    }

    /// <summary>The scene's shield builder at the world origin.</summary>
    public static Entity Builder(World world)
    {
        var e = world.CreateEntity("ShieldBuilder");
        e.Transform.LocalPosition = new Vector3(0f, PivotHeight, 0f);
        e.Transform.LocalScale = new Vector3(BuilderScale);
        e.AddComponent<ShieldBuilder>(b =>
        {
            b._shieldPiece = Plate;
            b._breakableShieldPiece = GlassPlate;
            b.width = 5;
            b.height = 5;
            b.distance = 3f;
            b.yDistance = RingSpacing;
            b.spinSpeed = 1f;
            b._patterns = Patterns(world.Log);
        });
        return e;
    }

    /// <summary>A metal plate: a steel slab with a lighter face and two dark bolts, which turns balls away.</summary>
    public static Entity Plate(World world)
    {
        var root = world.CreateEntity("ShieldPart");
        root.Tag = "Shield";
        var body = Body(world, root, Steel);
        Panel(world, body, "Face", new Vector3(0f, 0f, 0.55f), new Vector3(0.86f, 0.62f, 0.2f), SteelFace);
        Panel(world, body, "BoltLeft", new Vector3(-0.36f, 0f, 0.7f), new Vector3(0.05f, 0.14f, 0.2f), SteelBolt);
        Panel(world, body, "BoltRight", new Vector3(0.36f, 0f, 0.7f), new Vector3(0.05f, 0.14f, 0.2f), SteelBolt);
        var part = root.AddComponent<ShieldPart>(p => p._animator = body.GetComponent<Animator>());
        body.GetComponent<ShieldPartChild>()!.shieldPart = part;
        return root;
    }

    /// <summary>A glass plate: pale, see-through, with two streaks of shine; it shatters into six fragments.</summary>
    public static Entity GlassPlate(World world)
    {
        var root = world.CreateEntity("BreakableShieldPart");
        root.Tag = "Shield";
        var full = Body(world, root, Glass);
        Panel(world, full, "Sheen", new Vector3(-0.22f, 0.05f, 0.55f), new Vector3(0.08f, 0.7f, 0.1f), GlassSheen);
        Panel(world, full, "SheenThin", new Vector3(-0.1f, 0.05f, 0.55f), new Vector3(0.03f, 0.55f, 0.1f), GlassSheen);

        var shattered = world.CreateEntity("Shattered", root.Transform);
        for (var ix = 0; ix < 3; ix++)
        {
            for (var iy = 0; iy < 2; iy++)
            {
                var piece = world.CreateEntity("Fragment", shattered.Transform);
                piece.Layer = Layers.IgnoreRaycast;
                piece.Transform.LocalPosition = new Vector3((ix - 1) * PlateSize.X / 3f, (iy - 0.5f) * PlateSize.Y / 2f, 0f);
                piece.Transform.LocalScale = new Vector3(PlateSize.X / 3f * 0.92f, PlateSize.Y / 2f * 0.9f, PlateSize.Z);
                piece.Transform.LocalRotation = Orientation.Euler(0f, 0f, (ix * 2 + iy) * 13f - 30f);
                piece.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = Glass; });
                piece.AddComponent<BoxCollider>();
                piece.AddComponent<Rigidbody>(r => { r.BodyType = RigidbodyType.Dynamic; r.UseGravity = true; r.Mass = FragmentMass; });
            }
        }
        shattered.SetActive(false);

        var part = root.AddComponent<BreakableShieldPart>(p =>
        {
            p._animator = full.GetComponent<Animator>();
            p.fullPiece = full;
            p.shatteredPiece = shattered;
            p.breakShieldEffectTemplate = BreakEffect;
        });
        full.GetComponent<ShieldPartChild>()!.shieldPart = part;
        return root;
    }

    /// <summary>Glints of glass bursting from a broken plate.</summary>
    public static Entity BreakEffect(World world)
    {
        var e = world.CreateEntity("ShieldBreakEffect");
        e.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 36;
            p.StartColor = new Color(0.8f, 0.95f, 1f);
            p.StartSpeed = 6f;
            p.StartLifetime = 0.8f;
            p.StartSize = 0.16f;
            p.Gravity = 9f;
        });
        return e;
    }

    /// <summary>The plate's body: the first child, tagged "Shield", with the collider, the slab and the appear animation.</summary>
    private static Entity Body(World world, Entity root, Material material)
    {
        var body = world.CreateEntity("Body", root.Transform);
        body.Tag = "Shield";
        body.Transform.LocalScale = PlateSize;
        body.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = material; });
        body.AddComponent<BoxCollider>();
        body.AddComponent<Animator>(a =>
        {
            a.BindTrigger(ShieldPart.SpawnTrigger, new PopInClip("ShieldSpawn", 0.35f, axes: new Vector3(1f, 1f, 0f)));
            a.RestScale = PlateSize;
            a.RestPosition = Vector3.Zero;
        });
        body.AddComponent<ShieldPartChild>();
        return body;
    }

    private static void Panel(World world, Entity parent, string name, Vector3 position, Vector3 scale, Material material)
    {
        var e = world.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = scale;
        e.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = material; });
    }
}
