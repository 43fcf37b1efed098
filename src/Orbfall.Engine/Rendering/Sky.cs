namespace Orbfall.Engine.Rendering;

/// <summary>
/// The look behind everything: a solid colour or a vertical gradient from <see cref="Bottom"/>
/// (screen bottom) to <see cref="Top"/> (screen top). A theme swaps the whole sky at once.
/// </summary>
public sealed record Sky(SkyKind Kind, Color Top, Color Bottom)
{
    public static Sky Solid(Color color) => new(SkyKind.Solid, color, color);

    public static Sky Gradient(Color top, Color bottom) => new(SkyKind.Gradient, top, bottom);

    /// <summary>The colour at height <paramref name="t"/> of the screen, 0 at the bottom and 1 at the top.</summary>
    public Color ColorAt(float t) => Kind == SkyKind.Solid ? Top : Color.Lerp(Bottom, Top, t);

    /// <summary>A pale blue gradient, the sky until a scene sets another.</summary>
    public static readonly Sky Default = Gradient(new Color(0.45f, 0.66f, 0.92f), new Color(0.86f, 0.92f, 0.98f));
}
