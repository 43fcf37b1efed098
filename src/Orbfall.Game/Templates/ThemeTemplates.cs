using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Presentation;

namespace Orbfall.Game.Templates;

/// <summary>
/// The six themes of the tower levels, in the order the levels meet them: meadow, desert,
/// lagoon, snowfield, ember valley and night grove. Each is a sky and a base of simple meshes:
/// a wide ground, a ring of low hills that hides the ground's far edge, and its own rocks,
/// plants or water, kept clear of the tower and of the camera's view of it. The land is drawn
/// flat and shades from its near colour to the hills' colour on the way out, so the hills rise
/// out of the ground instead of standing on it behind a hard line.
/// </summary>
public static class ThemeTemplates
{
    /// <summary>Sea plane scale: the plane mesh is 10 units wide, so the sea reaches 150 units out.</summary>
    private const float GroundScale = 30f;

    /// <summary>How far the ground reaches from the tower, world units: as far as the sea.</summary>
    private const float GroundRadius = GroundScale * 5f;

    /// <summary>Distance from the tower at which the ground starts to shade towards the hills, world units.</summary>
    public const float HorizonStart = 30f;

    /// <summary>Distance at which the ground has the hills' colour; the nearest hills stand at 115.</summary>
    public const float HorizonEnd = 112f;

    /// <summary>Every theme, in order.</summary>
    public static List<Template> All() => [Meadow, Desert, Lagoon, Snowfield, EmberValley, NightGrove];

    public static Entity Meadow(World world)
    {
        var (root, scenery) = Begin(world, "Meadow", Sky.Gradient(new Color(0.30f, 0.58f, 0.94f), new Color(0.84f, 0.93f, 1f)));
        Land(world, scenery, new Color(0.46f, 0.82f, 0.47f), new Color(0.36f, 0.62f, 0.40f), 11);
        var trunk = Mat(new Color(0.50f, 0.33f, 0.20f), "Trunk");
        var leaves = Mat(new Color(0.22f, 0.55f, 0.24f), "Leaves");
        var leavesLight = Mat(new Color(0.38f, 0.68f, 0.28f), "LeavesLight");
        foreach (var (x, z, s) in Scatter(world, 14, 12f, 42f))
            Tree(world, scenery, new Vector3(x, 0f, z), s, trunk, world.Random.Value < 0.5f ? leaves : leavesLight);
        var flowers = new[] { Mat(new Color(0.98f, 0.85f, 0.25f), "Flower"), Mat(new Color(0.95f, 0.45f, 0.55f), "FlowerPink"), Mat(Color.White, "FlowerWhite") };
        foreach (var (x, z, _) in Scatter(world, 40, 7f, 30f))
            Prop(world, scenery, "Flower", MeshShape.Sphere, new Vector3(x, 0.12f, z), new Vector3(0.3f), flowers[world.Random.Range(0, flowers.Length)]);
        return root;
    }

    public static Entity Desert(World world)
    {
        var (root, scenery) = Begin(world, "Desert", Sky.Gradient(new Color(0.93f, 0.58f, 0.34f), new Color(1f, 0.88f, 0.66f)));
        Land(world, scenery, new Color(0.98f, 0.86f, 0.56f), new Color(0.88f, 0.66f, 0.46f), 9);
        var rock = Mat(new Color(0.76f, 0.42f, 0.28f), "Mesa");
        var rockDark = Mat(new Color(0.62f, 0.33f, 0.24f), "MesaDark");
        foreach (var (x, z, s) in Scatter(world, 7, 16f, 55f))
        {
            var h = 2f + 3f * s;
            Prop(world, scenery, "Mesa", MeshShape.Cube, new Vector3(x, h / 2f, z), new Vector3(4f + 4f * s, h, 3f + 3f * s), world.Random.Value < 0.5f ? rock : rockDark, world.Random.Range(0f, 90f));
        }
        var cactus = Mat(new Color(0.30f, 0.58f, 0.32f), "Cactus");
        foreach (var (x, z, s) in Scatter(world, 10, 9f, 35f)) Cactus(world, scenery, new Vector3(x, 0f, z), 0.8f + 0.6f * s, cactus);
        foreach (var (x, z, s) in Scatter(world, 16, 8f, 30f))
            Prop(world, scenery, "Stone", MeshShape.Sphere, new Vector3(x, 0.1f, z), new Vector3(0.6f + s, 0.4f + 0.4f * s, 0.5f + s), rockDark);
        return root;
    }

    public static Entity Lagoon(World world)
    {
        var (root, scenery) = Begin(world, "Lagoon", Sky.Gradient(new Color(0.18f, 0.66f, 0.90f), new Color(0.80f, 0.96f, 1f)));
        Water(world, scenery, new Color(0.12f, 0.56f, 0.78f), new Color(0.18f, 0.52f, 0.72f), new Color(0.55f, 0.86f, 0.92f));
        var sand = Mat(new Color(0.95f, 0.86f, 0.62f), "Sand");
        Prop(world, scenery, "Island", MeshShape.Cylinder, new Vector3(0f, -0.16f, 0f), new Vector3(24f, 0.16f, 24f), sand);
        Prop(world, scenery, "Shallows", MeshShape.Cylinder, new Vector3(0f, -0.2f, 0f), new Vector3(28f, 0.16f, 28f), Mat(new Color(0.45f, 0.82f, 0.82f), "Shallows"));
        var trunk = Mat(new Color(0.62f, 0.45f, 0.28f), "PalmTrunk");
        var frond = Mat(new Color(0.20f, 0.62f, 0.30f), "Frond");
        foreach (var (x, z, s) in Ring(world, 7, 9.5f, 11f)) Palm(world, scenery, new Vector3(x, 0f, z), 1f + 0.4f * s, trunk, frond);
        // Far off and unlit like the hills of the other themes, a shade paler for the distance.
        var far = new Material(new Color(0.40f, 0.70f, 0.56f), "FarIsle") { Lit = false };
        foreach (var (x, z, s) in Scatter(world, 5, 45f, 90f))
            Prop(world, scenery, "FarIsle", MeshShape.Sphere, new Vector3(x, 0f, z), new Vector3(14f + 10f * s, 4f + 3f * s, 10f + 6f * s), far);
        return root;
    }

    public static Entity Snowfield(World world)
    {
        var (root, scenery) = Begin(world, "Snowfield", Sky.Gradient(new Color(0.50f, 0.66f, 0.84f), new Color(0.92f, 0.95f, 1f)));
        Land(world, scenery, new Color(0.95f, 0.97f, 1f), new Color(0.80f, 0.86f, 0.94f), 10);
        var pine = Mat(new Color(0.16f, 0.40f, 0.32f), "Pine");
        var snow = Mat(Color.White, "SnowCap");
        foreach (var (x, z, s) in Scatter(world, 16, 11f, 45f)) Pine(world, scenery, new Vector3(x, 0f, z), 0.9f + 0.6f * s, pine, snow);
        var ice = Mat(new Color(0.68f, 0.86f, 0.96f), "Ice");
        foreach (var (x, z, s) in Scatter(world, 8, 9f, 30f))
            Prop(world, scenery, "Ice", MeshShape.Cube, new Vector3(x, 0.4f * s, z), new Vector3(1f + s, 0.8f + 1.2f * s, 1f + s), ice, world.Random.Range(0f, 90f));
        return root;
    }

    public static Entity EmberValley(World world)
    {
        var (root, scenery) = Begin(world, "EmberValley", Sky.Gradient(new Color(0.36f, 0.12f, 0.26f), new Color(0.96f, 0.50f, 0.26f)));
        Land(world, scenery, new Color(0.35f, 0.26f, 0.27f), new Color(0.24f, 0.17f, 0.20f), 8);
        var lava = new Material(new Color(1f, 0.50f, 0.12f), "Lava") { Lit = false };
        foreach (var (x, z, s) in Scatter(world, 6, 10f, 35f))
            Prop(world, scenery, "LavaPool", MeshShape.Cylinder, new Vector3(x, 0.02f, z), new Vector3(3f + 3f * s, 0.02f, 2f + 2f * s), lava);
        var basalt = Mat(new Color(0.20f, 0.17f, 0.18f), "Basalt");
        foreach (var (x, z, s) in Scatter(world, 14, 9f, 45f))
        {
            var h = 1f + 4f * s;
            Prop(world, scenery, "Spire", MeshShape.Cube, new Vector3(x, h / 2f, z), new Vector3(0.8f + s, h, 0.8f + s), basalt, 45f);
        }
        // Unlit like the hills: lit, a shape this large shows a bright glare across its flank.
        var cone = new Material(new Color(0.30f, 0.20f, 0.21f), "Volcano") { Lit = false };
        Prop(world, scenery, "Volcano", MeshShape.Sphere, new Vector3(-20f, 0f, 70f), new Vector3(40f, 22f, 30f), cone);
        Prop(world, scenery, "Crater", MeshShape.Sphere, new Vector3(-20f, 10.5f, 70f), new Vector3(8f, 1.5f, 6f), lava);
        return root;
    }

    public static Entity NightGrove(World world)
    {
        var (root, scenery) = Begin(world, "NightGrove", Sky.Gradient(new Color(0.05f, 0.06f, 0.20f), new Color(0.30f, 0.22f, 0.50f)));
        Land(world, scenery, new Color(0.20f, 0.25f, 0.37f), new Color(0.13f, 0.16f, 0.27f), 10);
        var crystals = new[]
        {
            new Material(new Color(0.55f, 0.45f, 1f), "CrystalViolet") { Lit = false },
            new Material(new Color(0.35f, 0.95f, 0.95f), "CrystalCyan") { Lit = false },
        };
        foreach (var (x, z, s) in Scatter(world, 12, 9f, 40f))
        {
            var h = 0.8f + 2.2f * s;
            var c = crystals[world.Random.Range(0, crystals.Length)];
            Prop(world, scenery, "Crystal", MeshShape.Cube, new Vector3(x, h / 2f, z), new Vector3(0.5f, h, 0.5f), c, 45f, 12f);
        }
        var stem = Mat(new Color(0.85f, 0.82f, 0.75f), "Stem");
        var cap = Mat(new Color(0.75f, 0.25f, 0.45f), "Cap");
        foreach (var (x, z, s) in Scatter(world, 10, 10f, 35f))
        {
            var k = 0.8f + s;
            Prop(world, scenery, "Stem", MeshShape.Cylinder, new Vector3(x, 0.6f * k, z), new Vector3(0.35f * k, 0.6f * k, 0.35f * k), stem);
            Prop(world, scenery, "Cap", MeshShape.Sphere, new Vector3(x, 1.2f * k, z), new Vector3(1.6f * k, 0.7f * k, 1.6f * k), cap);
        }
        var star = new Material(new Color(1f, 0.96f, 0.8f), "Star") { Lit = false };
        for (var i = 0; i < 40; i++)
        {
            var a = world.Random.Range(0f, MathF.Tau);
            Prop(world, scenery, "Star", MeshShape.Sphere, new Vector3(MathF.Sin(a) * 180f, world.Random.Range(30f, 110f), MathF.Cos(a) * 180f), new Vector3(world.Random.Range(0.6f, 1.4f)), star);
        }
        return root;
    }

    // --- Pieces ---

    private static (Entity Root, Entity Scenery) Begin(World world, string name, Sky sky)
    {
        var root = world.CreateEntity("Theme " + name);
        var scenery = world.CreateEntity("Base", root.Transform);
        // Half a bubble down, so the bottom row (centred on the ground plane y = 0) rests on the scenery.
        scenery.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        root.AddComponent<Theme>(t =>
        {
            t.Skybox = sky;
            t.Base = scenery;
        });
        return (root, scenery);
    }

    private static Material Mat(Color color, string name) => new(color, name);

    /// <summary>
    /// The ground and its hills. The ground is unlit: a lit plane brightens towards the horizon
    /// (its rim term grows at grazing angles) and never matches the flat hills where they meet.
    /// It shades from <paramref name="near"/> to <paramref name="far"/> on the way out, in one
    /// pass; from there on it and the hills have the far colour, so the hills' feet vanish into it.
    /// </summary>
    private static void Land(World world, Entity parent, Color near, Color far, int hills)
    {
        var ground = world.CreateEntity("Ground", parent.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -0.01f, 0f);
        ground.AddComponent<GroundDisc>(g =>
        {
            g.NearColor = near;
            g.FarColor = far;
            g.FadeStart = HorizonStart;
            g.FadeEnd = HorizonEnd;
            g.Radius = GroundRadius;
        });
        Hills(world, parent, far, hills);
    }

    /// <summary>
    /// Low wide hills on a ring far out, so the ground meets them instead of the sky. They are
    /// unlit: far off, a flat colour reads as distance where a shaded one shows a bright spot.
    /// </summary>
    private static void Hills(World world, Entity parent, Color color, int count)
    {
        var mat = new Material(color, "Hill") { Lit = false };
        for (var i = 0; i < count; i++)
        {
            var a = (i + world.Random.Range(0f, 0.6f)) * MathF.Tau / count;
            var d = world.Random.Range(115f, 140f);
            var hill = Prop(world, parent, "Hill", MeshShape.Sphere, new Vector3(MathF.Sin(a) * d, -1f, MathF.Cos(a) * d),
                new Vector3(world.Random.Range(45f, 70f), world.Random.Range(9f, 16f), world.Random.Range(30f, 45f)), mat, a * 57.3f);
            // Far out, only the ground and the other hills (of the same flat colour) meet it.
            hill.GetComponent<MeshRenderer>()!.SunkInGround = true;
        }
    }

    private static void Water(World world, Entity parent, Color full, Color cheap, Color foam)
    {
        var water = world.CreateEntity("Water", parent.Transform);
        var fullWater = world.CreateEntity("Water Full", water.Transform);
        Prop(world, fullWater, "Sea", MeshShape.Plane, new Vector3(0f, -0.12f, 0f), new Vector3(GroundScale, 1f, GroundScale), Mat(full, "Sea"));
        var foamMat = new Material(foam, "Foam") { Lit = false };
        foreach (var (x, z, s) in Scatter(world, 18, 18f, 60f))
            Prop(world, fullWater, "Foam", MeshShape.Cylinder, new Vector3(x, -0.1f, z), new Vector3(1.5f + 3f * s, 0.01f, 0.25f), foamMat, world.Random.Range(-20f, 20f));
        var cheapWater = world.CreateEntity("Water Cheap", water.Transform);
        Prop(world, cheapWater, "Sea", MeshShape.Plane, new Vector3(0f, -0.12f, 0f), new Vector3(GroundScale, 1f, GroundScale), new Material(cheap, "SeaFlat") { Lit = false });
        water.AddComponent<WaterShader>(w =>
        {
            w.defaultMat = fullWater;
            w.lowEndMat = cheapWater;
            w._minFPSlimit = 40f;
        });
    }

    private static void Tree(World world, Entity parent, Vector3 at, float size, Material trunk, Material leaves)
    {
        var k = 0.8f + size;
        Prop(world, parent, "Trunk", MeshShape.Cylinder, at + new Vector3(0f, 1f * k, 0f), new Vector3(0.35f * k, 1f * k, 0.35f * k), trunk);
        Prop(world, parent, "Crown", MeshShape.Sphere, at + new Vector3(0f, 2.6f * k, 0f), new Vector3(2.4f * k), leaves);
    }

    private static void Cactus(World world, Entity parent, Vector3 at, float k, Material mat)
    {
        Prop(world, parent, "Cactus", MeshShape.Cylinder, at + new Vector3(0f, 1.2f * k, 0f), new Vector3(0.5f * k, 1.2f * k, 0.5f * k), mat);
        Prop(world, parent, "Arm", MeshShape.Cylinder, at + new Vector3(0.45f * k, 1.4f * k, 0f), new Vector3(0.3f * k, 0.45f * k, 0.3f * k), mat);
        Prop(world, parent, "Arm", MeshShape.Cylinder, at + new Vector3(-0.45f * k, 1.0f * k, 0f), new Vector3(0.3f * k, 0.35f * k, 0.3f * k), mat);
    }

    private static void Palm(World world, Entity parent, Vector3 at, float k, Material trunk, Material frond)
    {
        var lean = Orientation.Euler(world.Random.Range(-10f, 10f), 0f, world.Random.Range(-10f, 10f));
        var top = at + Vector3.Transform(new Vector3(0f, 4f * k, 0f), lean);
        var trunkEntity = Prop(world, parent, "PalmTrunk", MeshShape.Cylinder, (at + top) / 2f, new Vector3(0.3f * k, 2f * k, 0.3f * k), trunk);
        trunkEntity.Transform.LocalRotation = lean;
        for (var i = 0; i < 5; i++)
        {
            var a = i * 72f + world.Random.Range(0f, 20f);
            var f = Prop(world, parent, "Frond", MeshShape.Sphere, top + Vector3.Transform(new Vector3(0f, 0f, 1f * k), Orientation.Yaw(a)), new Vector3(0.6f * k, 0.15f * k, 2.2f * k), frond, a);
            f.Transform.LocalRotation = Orientation.Euler(15f, a, 0f);
        }
    }

    private static void Pine(World world, Entity parent, Vector3 at, float k, Material pine, Material snow)
    {
        Prop(world, parent, "PineLow", MeshShape.Sphere, at + new Vector3(0f, 1.0f * k, 0f), new Vector3(2.4f * k, 1.4f * k, 2.4f * k), pine);
        Prop(world, parent, "PineMid", MeshShape.Sphere, at + new Vector3(0f, 2.1f * k, 0f), new Vector3(1.7f * k, 1.2f * k, 1.7f * k), pine);
        Prop(world, parent, "PineTop", MeshShape.Sphere, at + new Vector3(0f, 3.0f * k, 0f), new Vector3(1.0f * k, 1.0f * k, 1.0f * k), pine);
        Prop(world, parent, "Snow", MeshShape.Sphere, at + new Vector3(0f, 3.4f * k, 0f), new Vector3(0.6f * k, 0.35f * k, 0.6f * k), snow);
    }

    private static Entity Prop(World world, Entity parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Material mat, float yaw = 0f, float roll = 0f)
    {
        var e = world.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = scale;
        e.Transform.LocalRotation = Orientation.Euler(0f, yaw, roll);
        e.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = mat;
        });
        return e;
    }

    /// <summary>
    /// Random spots between <paramref name="near"/> and <paramref name="far"/> from the tower,
    /// kept out of the wedge between the camera (on the −z side) and the tower; the third value is a size draw in 0..1.
    /// </summary>
    private static IEnumerable<(float X, float Z, float Size)> Scatter(World world, int count, float near, float far)
    {
        var r = world.Random;
        for (var i = 0; i < count; i++)
        {
            // Angles measured from +z; the camera looks from −z, so 140°..220° is left free.
            var a = r.Range(-130f, 130f) * Orientation.Deg2Rad;
            var d = r.Range(near, far);
            yield return (MathF.Sin(a) * d, MathF.Cos(a) * d, r.Value);
        }
    }

    private static IEnumerable<(float X, float Z, float Size)> Ring(World world, int count, float near, float far)
    {
        var r = world.Random;
        for (var i = 0; i < count; i++)
        {
            var a = (-110f + 220f * i / Math.Max(1, count - 1)) * Orientation.Deg2Rad;
            var d = r.Range(near, far);
            yield return (MathF.Sin(a) * d, MathF.Cos(a) * d, r.Value);
        }
    }
}
