using System.Numerics;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// Every character takes the same advance (a fraction of the font size) and every line the font
/// size: predictable bounds for tests and headless runs.
/// </summary>
public sealed class FixedTextMetrics(float advance = 0.6f) : ITextMetrics
{
    public static readonly FixedTextMetrics Default = new();

    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public float Advance { get; } = advance;

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            // A surrogate pair is one character on screen.
            if (!char.IsLowSurrogate(ch)) current++;
            if (current > longest) longest = current;
        }
        return new Vector2(longest * Advance * fontSize, lines * fontSize);
    }

    /// <summary>As <see cref="Measure"/> of the number's digits (and sign), without making the string.</summary>
    public Vector2 MeasureNumber(int value, float fontSize)
    {
        var characters = value < 0 ? 2 : 1;
        for (var rest = (long)Math.Abs((long)value); rest >= 10; rest /= 10) characters++;
        return new Vector2(characters * Advance * fontSize, fontSize);
    }
}
