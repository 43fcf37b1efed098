using Orbfall.Game.Towers;

namespace Orbfall.LevelForge;

/// <summary>One authored level: picture size, palette, pattern and the tower's settings.</summary>
public sealed record LevelDesign(int Width, int Height, Rgb[] Palette, Pattern Pattern, LevelSettings Settings, string Note)
{
    public Rgb ColorAt(int x, int y)
    {
        var i = Pattern(x, y) % Palette.Length;
        return Palette[i < 0 ? i + Palette.Length : i];
    }
}
