using System.Numerics;
using Orbfall.Engine.Rendering;

namespace Orbfall.Desktop.Rendering;

/// <summary>Real glyph metrics of the window's fonts, scaled from the rasterised size to the asked one.</summary>
internal sealed class RaylibTextMetrics(FontBook fonts) : ITextMetrics
{
    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var font = fonts.FontFor(text);
        var lines = fonts.Lines(text).Lines;
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, FontBook.MeasureLine(font, line, FontFace.BaseSize));
        return new Vector2(widest / FontFace.BaseSize * fontSize, lines.Length * fontSize);
    }
}
