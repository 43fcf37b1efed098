namespace Orbfall.Engine.Rendering;

/// <summary>
/// A simple shape drawn on a sphere that uses the material, facing the camera, when the world's
/// <see cref="RenderSettings.ShowSymbols"/> is on: it tells colours apart without relying on hue.
/// </summary>
public enum MaterialSymbol
{
    None = 0,
    Dot = 1,
    Triangle = 2,
    Square = 3,
    Diamond = 4,
    Cross = 5,
    Ring = 6,
    Bar = 7,
}
