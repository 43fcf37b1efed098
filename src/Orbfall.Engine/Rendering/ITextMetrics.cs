using System.Globalization;
using System.Numerics;

namespace Orbfall.Engine.Rendering;

/// <summary>
/// Measures text as it will be drawn. The window host registers real glyph metrics in the world
/// (<c>World.SetService&lt;ITextMetrics&gt;</c>); without one, <see cref="FixedTextMetrics"/> applies.
/// </summary>
public interface ITextMetrics
{
    /// <summary>
    /// Width and height of <paramref name="text"/> at line height <paramref name="fontSize"/>,
    /// in the same units as the size. Lines are split at '\n'; an empty string measures (0, 0).
    /// </summary>
    Vector2 Measure(string text, float fontSize);

    /// <summary>What <see cref="Measure"/> gives for <paramref name="value"/> in plain decimal digits.</summary>
    Vector2 MeasureNumber(int value, float fontSize) => Measure(value.ToString(CultureInfo.InvariantCulture), fontSize);
}
