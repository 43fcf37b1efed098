namespace Orbfall.LevelForge;

/// <summary>An 8-bit colour as it is written into a picture.</summary>
public readonly record struct Rgb(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgb None = new(0, 0, 0, 0);
}
