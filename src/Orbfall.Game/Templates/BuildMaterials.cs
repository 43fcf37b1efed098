using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Templates;

/// <summary>
/// The shared looks of the build scene. One material per look for the whole run, so every cart,
/// sleeper and debris piece of a kind joins one instanced draw.
/// </summary>
public static class BuildMaterials
{
    public static readonly Material Sleeper = new(new Color(0.47f, 0.32f, 0.20f), "Sleeper");
    public static readonly Material Rail = new(new Color(0.62f, 0.65f, 0.70f), "Rail");
    public static readonly Material CartBody = new(new Color(0.86f, 0.33f, 0.22f), "CartBody");
    public static readonly Material CartTrim = new(new Color(0.30f, 0.27f, 0.30f), "CartTrim");
    public static readonly Material Wheel = new(new Color(0.18f, 0.18f, 0.21f), "Wheel");
    public static readonly Material FactoryWall = new(new Color(0.93f, 0.78f, 0.42f), "FactoryWall");
    public static readonly Material FactoryRoof = new(new Color(0.35f, 0.45f, 0.75f), "FactoryRoof");
    public static readonly Material FactoryDark = new(new Color(0.28f, 0.26f, 0.32f), "FactoryDark");
    public static readonly Material Plinth = new(new Color(0.83f, 0.74f, 0.6f), "Plinth");

    /// <summary>The plinth's wider foot, a darker stone.</summary>
    public static readonly Material PlinthFoot = new(new Color(0.6f, 0.5f, 0.4f), "PlinthFoot");

    /// <summary>The pale stone inlaid in the plinth's top, inside the totem's ring.</summary>
    public static readonly Material PlinthInlay = new(new Color(0.95f, 0.9f, 0.8f), "PlinthInlay");

    /// <summary>The colours of the shards' debris, in the pile, the carts and the factory's intake.</summary>
    public static readonly Material[] Shards =
    [
        new(new Color(0.58f, 0.42f, 0.95f), "ShardViolet"),
        new(new Color(0.30f, 0.78f, 0.92f), "ShardCyan"),
        new(new Color(0.98f, 0.70f, 0.26f), "ShardAmber"),
        new(new Color(0.95f, 0.42f, 0.62f), "ShardPink"),
    ];

    /// <summary>The totem's palette: a colour-map pixel takes the nearest of these.</summary>
    public static readonly Material[] TotemPalette =
    [
        new(new Color(0.96f, 0.94f, 0.88f), "TotemIvory"),
        new(new Color(0.93f, 0.36f, 0.30f), "TotemRed"),
        new(new Color(0.98f, 0.74f, 0.22f), "TotemGold"),
        new(new Color(0.24f, 0.66f, 0.46f), "TotemGreen"),
        new(new Color(0.22f, 0.50f, 0.86f), "TotemBlue"),
        new(new Color(0.46f, 0.30f, 0.62f), "TotemPlum"),
        new(new Color(0.20f, 0.20f, 0.26f), "TotemInk"),
    ];
}
