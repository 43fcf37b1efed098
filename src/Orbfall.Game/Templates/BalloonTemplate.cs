using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Bonus;

namespace Orbfall.Game.Templates;

/// <summary>
/// The balloons of the bonus level. An ordinary balloon is a glossy body in one of seven bright
/// colours (a round top over a narrower bottom, with a shine), a knot and a string; a skull
/// balloon is near-black with a white skull and glowing red eyes, so it reads as a danger at a
/// glance. The balloon's root is turned a quarter about x, so that moving against its own up
/// axis, along its own axes, is a rise; its look sits on a child turned back upright. Also the
/// appear sparkle, the three pop effects and the coin burst.
/// </summary>
public static class BalloonTemplate
{
    /// <summary>Radius of a balloon's collider and body, world units.</summary>
    public const float Radius = 0.75f;

    /// <summary>Seconds every pop effect lives.</summary>
    public const float EffectSeconds = 2f;

    /// <summary>The root's turn; the look is turned back by its inverse.</summary>
    public static readonly Quaternion RootRotation = Orientation.Euler(90f, 0f, 0f);

    /// <summary>The bright skins of ordinary balloons.</summary>
    public static readonly Color[] Skins =
    [
        Color.FromHex("#FF3B4E"), Color.FromHex("#FFC21A"), Color.FromHex("#2F9BFF"), Color.FromHex("#2FD67B"),
        Color.FromHex("#FF5FC8"), Color.FromHex("#FF8A1E"), Color.FromHex("#9B5CFF"),
    ];

    private static readonly Material[] SkinMaterials = Skins.Select(c => new Material(c, "Balloon " + c)).ToArray();
    private static readonly Material SkullSkin = new(Color.FromHex("#2A2133"), "SkullBalloon");
    private static readonly Material Bone = new(Color.FromHex("#F4EFE4"), "SkullBone");
    private static readonly Material Socket = new(Color.FromHex("#120D16"), "SkullSocket");
    private static readonly Material Glow = new(Color.FromHex("#FF2A2A"), "SkullGlow") { Lit = false };
    private static readonly Material Shine = new(new Color(1f, 1f, 1f, 0.85f), "BalloonShine") { Lit = false };
    private static readonly Material Cord = new(Color.FromHex("#E8E4DA"), "BalloonString");
    private static readonly Material DarkString = new(Color.FromHex("#4A4050"), "SkullString");

    /// <summary>An ordinary balloon in a skin drawn at random.</summary>
    public static Entity Ordinary(World world)
    {
        var k = world.Random.Range(0, Skins.Length);
        var (root, look) = Shell(world, "Balloon", SkinMaterials[k], Cord, Skins[k]);
        Part(look, "Shine", new Vector3(-0.3f, 0.34f, -0.56f), 0.26f, Shine);
        Part(look, "ShineSmall", new Vector3(-0.1f, 0.5f, -0.5f), 0.11f, Shine);
        return root;
    }

    /// <summary>A skull balloon: dark skin, a white skull with dark sockets and red eyes facing the thrower.</summary>
    public static Entity Skull(World world)
    {
        var (root, look) = Shell(world, "SkullBalloon", SkullSkin, DarkString, SkullSkin.Color);
        root.GetComponent<Balloon>()!.IsSkullBalloon = true;
        Part(look, "Shine", new Vector3(-0.34f, 0.38f, -0.52f), 0.16f, Shine);
        Part(look, "Cranium", new Vector3(0f, 0.1f, -0.62f), 0.62f, Bone);
        Part(look, "Jaw", new Vector3(0f, -0.17f, -0.68f), 0.38f, Bone);
        for (var side = -1; side <= 1; side += 2)
        {
            Part(look, "Socket", new Vector3(side * 0.12f, 0.13f, -0.86f), 0.2f, Socket);
            Part(look, "Eye", new Vector3(side * 0.12f, 0.13f, -0.95f), 0.08f, Glow);
        }
        Part(look, "Nose", new Vector3(0f, -0.01f, -0.92f), 0.07f, Socket);
        for (var i = -1; i <= 1; i++) Part(look, "Tooth", new Vector3(i * 0.075f, -0.2f, -0.85f), 0.055f, Socket);
        return root;
    }

    /// <summary>The body, knot and string common to both kinds, the collider and the balloon component.</summary>
    private static (Entity Root, Entity Look) Shell(World world, string name, Material skin, Material stringMaterial, Color skinColor)
    {
        var root = world.CreateEntity(name);
        root.Tag = "Balloon";
        root.Transform.LocalRotation = RootRotation;
        root.AddComponent<SphereCollider>(c => c.Radius = Radius);
        var look = world.CreateEntity("Look", root.Transform);
        look.Transform.LocalRotation = Quaternion.Inverse(RootRotation);
        Part(look, "Body", Vector3.Zero, 2f * Radius, skin);
        // The body narrows towards the knot in small steps, so the spheres meet without a seam.
        Part(look, "Belly", new Vector3(0f, -0.17f, 0f), 1.36f, skin);
        Part(look, "Lower", new Vector3(0f, -0.42f, 0f), 0.98f, skin);
        Part(look, "Bottom", new Vector3(0f, -0.66f, 0f), 0.56f, skin);
        Part(look, "Tip", new Vector3(0f, -0.84f, 0f), 0.26f, skin);
        Part(look, "Knot", new Vector3(0f, -0.97f, 0f), 0.18f, skin);
        var cord = world.CreateEntity("String", look.Transform);
        cord.Transform.LocalPosition = new Vector3(0f, -1.62f, 0f);
        cord.Transform.LocalScale = new Vector3(0.03f, 0.65f, 0.03f);
        cord.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cylinder; r.Material = stringMaterial; });
        root.AddComponent<Balloon>(b =>
        {
            b._spawningAnimation = AppearSparkle;
            b._explosionEffect = PopBits;
            b._explosionConfetti = PopConfetti;
            b._explosionSmoke = PopPuff;
            b._coinRewardTemplate = CoinBurst;
            b.SkinColor = skinColor;
        });
        return (root, look);
    }

    private static void Part(Entity parent, string name, Vector3 position, float diameter, Material material)
    {
        var e = parent.World.CreateEntity(name, parent.Transform);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = new Vector3(diameter);
        e.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Material = material; });
    }

    /// <summary>A ring of white sparkles where a balloon appears.</summary>
    public static Entity AppearSparkle(World world)
    {
        var e = world.CreateEntity("BalloonAppear");
        e.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 14;
            p.StartColor = new Color(1f, 1f, 0.9f);
            p.StartSpeed = 2.5f;
            p.StartLifetime = 0.5f;
            p.StartSize = 0.14f;
            p.Gravity = -1f;
        });
        return e;
    }

    /// <summary>Shreds of the balloon's skin (the balloon tints them).</summary>
    public static Entity PopBits(World world)
    {
        var e = world.CreateEntity("BalloonPop");
        e.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 18;
            p.StartSpeed = 6f;
            p.StartLifetime = 0.5f;
            p.StartSize = 0.2f;
            p.Gravity = 10f;
        });
        world.Destroy(e, EffectSeconds);
        return e;
    }

    /// <summary>Confetti in four colours, drifting down.</summary>
    public static Entity PopConfetti(World world)
    {
        var e = world.CreateEntity("BalloonConfetti");
        Color[] colors = [Color.FromHex("#FF5FC8"), Color.FromHex("#FFD23F"), Color.FromHex("#3FD0FF"), Color.FromHex("#5CE08A")];
        foreach (var color in colors)
        {
            var c = world.CreateEntity("Confetti", e.Transform);
            c.AddComponent<ParticleBurst>(p =>
            {
                p.Count = 8;
                p.StartColor = color;
                p.StartSpeed = 5f;
                p.StartLifetime = 1.1f;
                p.StartSize = 0.12f;
                p.Gravity = 4f;
            });
        }
        world.Destroy(e, EffectSeconds);
        return e;
    }

    /// <summary>A soft white puff.</summary>
    public static Entity PopPuff(World world)
    {
        var e = world.CreateEntity("BalloonPuff");
        e.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 7;
            p.StartColor = new Color(1f, 1f, 1f, 0.55f);
            p.StartSpeed = 1.3f;
            p.StartLifetime = 0.6f;
            p.StartSize = 0.55f;
            p.Gravity = -0.5f;
        });
        world.Destroy(e, EffectSeconds);
        return e;
    }

    /// <summary>The ten coins a rewarding balloon sends into the wallet.</summary>
    public static Entity CoinBurst(World world)
    {
        var e = world.CreateEntity("CoinReward");
        e.AddComponent<CoinReward>(c => c.coinTemplate = CoinTemplate.CreateHud);
        world.Destroy(e, CoinReward.FirstCoinDelay + CoinReward.CoinCount * CoinReward.CoinInterval + CoinReward.LingerSeconds + 1f);
        return e;
    }
}
