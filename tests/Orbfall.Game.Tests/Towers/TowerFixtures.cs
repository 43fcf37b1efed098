using Orbfall.Engine.Rendering;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Tests.Towers;

/// <summary>Small level pictures for the tower tests.</summary>
internal static class TowerFixtures
{
    public static readonly Color Red = new(0.9f, 0.2f, 0.2f);
    public static readonly Color Blue = new(0.2f, 0.3f, 0.9f);

    /// <summary>A picture whose every pixel has its own colour, so a bubble's colour tells which pixel it read.</summary>
    public static LevelImage Coded(int width, int height) =>
        LevelImage.Create(width, height, (x, y) => CodeOf(x, y));

    public static Color CodeOf(int x, int y) => new(x / 255f, y / 255f, 0.5f);

    public static LevelData LevelOf(LevelImage image, TowerType type = TowerType.CYLINDER) => new() { ImageData = image, Settings = new LevelSettings { Type = type } };

    public static LevelData Plain(int width, int height, TowerType type = TowerType.CYLINDER) =>
        LevelOf(LevelImage.Create(width, height, (x, y) => Red), type);
}
