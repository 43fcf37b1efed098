namespace Orbfall.LevelForge;

/// <summary>
/// The colour families of the levels, one per block of levels that share a theme (the theme
/// changes at level index 4 and then every ten levels). Colours of one family stay far apart,
/// so no two of them pass the game's similar-colour test.
/// </summary>
public static class Palettes
{
    public static readonly Rgb[] Candy =
    [
        new(240, 96, 88), new(72, 170, 230), new(250, 208, 70), new(90, 205, 140), new(150, 100, 210), new(250, 150, 60),
    ];

    public static readonly Rgb[] Lagoon =
    [
        new(40, 190, 190), new(40, 70, 160), new(235, 200, 130), new(240, 120, 130), new(160, 235, 205), new(245, 140, 60),
    ];

    public static readonly Rgb[] Grove =
    [
        new(120, 170, 60), new(30, 110, 80), new(230, 160, 40), new(170, 40, 90), new(140, 90, 60), new(120, 180, 230),
    ];

    public static readonly Rgb[] Dusk =
    [
        new(220, 60, 160), new(110, 70, 200), new(60, 210, 230), new(245, 200, 60), new(160, 220, 70), new(250, 140, 170),
    ];

    /// <summary>The family of a level index: 0-3 candy, 4-13 lagoon, 14-23 grove, then dusk.</summary>
    public static Rgb[] ForLevel(int index) => index switch
    {
        < 4 => Candy,
        < 14 => Lagoon,
        < 24 => Grove,
        _ => Dusk,
    };
}
