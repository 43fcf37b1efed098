using System.Globalization;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Towers;

/// <summary>
/// A colour with each of its four channels rounded to three decimals, kept as whole
/// thousandths so that equality and hashing are exact. Colours with one key share one
/// material in a tower.
/// </summary>
public readonly record struct ColorKey(int R, int G, int B, int A)
{
    public static ColorKey Of(Color color) => new(Round(color.R), Round(color.G), Round(color.B), Round(color.A));

    private static int Round(float channel) => (int)Math.Round(channel * 1000.0, MidpointRounding.AwayFromZero);

    /// <summary>"r,g,b,a" with three decimals each, for log lines.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{R / 1000.0:0.000},{G / 1000.0:0.000},{B / 1000.0:0.000},{A / 1000.0:0.000}");
}
