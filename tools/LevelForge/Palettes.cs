namespace Orbfall.LevelForge;

/// <summary>
/// The colour families of the levels, one per block of levels that share a theme (the theme
/// changes at level index 4 and then every ten levels). Colours of one family stay far apart,
/// so no two of them pass the game's similar-colour test, and they stay apart for players with
/// the common colour-vision deficiencies too: every pair differs by at least 20 in CIELAB
/// under simulated protanopia, deuteranopia and tritanopia (checked by the game's tests on the
/// authored pictures).
/// </summary>
public static class Palettes
{
    public static readonly Rgb[] Candy =
    [
        new(240, 96, 88), new(77, 175, 235), new(255, 218, 65), new(95, 240, 175), new(130, 90, 205), new(240, 145, 60),
    ];

    public static readonly Rgb[] Lagoon =
    [
        new(40, 190, 190), new(40, 70, 160), new(235, 200, 130), new(230, 100, 115), new(170, 240, 210), new(250, 155, 65),
    ];

    public static readonly Rgb[] Grove =
    [
        new(125, 170, 80), new(50, 125, 80), new(230, 160, 40), new(140, 20, 90), new(110, 60, 20), new(120, 180, 230),
    ];

    public static readonly Rgb[] Dusk =
    [
        new(220, 60, 160), new(110, 70, 200), new(65, 220, 245), new(255, 230, 55), new(155, 215, 80), new(250, 140, 170),
    ];

    public static readonly Rgb[] Harbor =
    [
        new(235, 90, 50), new(45, 120, 215), new(245, 190, 60), new(50, 180, 150), new(195, 115, 185), new(240, 240, 220),
    ];

    public static readonly Rgb[] Orchard =
    [
        new(215, 65, 100), new(250, 175, 40), new(95, 175, 70), new(70, 90, 190), new(240, 230, 120), new(130, 70, 30),
    ];

    public static readonly Rgb[] Aurora =
    [
        new(95, 245, 205), new(125, 70, 225), new(255, 145, 145), new(75, 145, 230), new(250, 220, 90), new(230, 110, 40),
    ];

    /// <summary>The family of a level index: 0-3 candy, then one family per ten levels, aurora from 54 on.</summary>
    public static Rgb[] ForLevel(int index) => index switch
    {
        < 4 => Candy,
        < 14 => Lagoon,
        < 24 => Grove,
        < 34 => Dusk,
        < 44 => Harbor,
        < 54 => Orchard,
        _ => Aurora,
    };
}
