/*
 * An immutable colour value with named constants, byte and hex constructors, and simple
 * arithmetic. FromHex goes through FromBytes, which divides by 255; channels are stored as given,
 * with no clamping to 0..1.
 */
using System.Numerics;

namespace Orbfall.Engine.Rendering;

/// <summary>A colour of four 32-bit floats r, g, b, a in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channel values.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The leading '#' is optional. "#FF800080" yields bytes 255, 128, 0, 128, so alpha is
        // about 0.502; six digits mean opaque.
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8)) throw new FormatException($"{nameof(FromHex)}: '{hex}' is not #RRGGBB or #RRGGBBAA.");
        byte B(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromBytes(B(0), B(2), B(4), h.Length == 8 ? B(6) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t keeps the result between a and b. Alpha blends like the other channels, so
        // White to Clear at 0.5 gives 0.5 in all four.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Scales alpha too, and may exceed 1; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
}
