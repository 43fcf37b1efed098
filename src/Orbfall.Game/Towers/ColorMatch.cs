using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Towers;

/// <summary>
/// The three colour tests of the game. Equal tells the distinct colours of a tower apart; same
/// colour decides what a chain explosion spreads through and what a ball sticks to; similar
/// colour forms the colour groups and decides what a ball explodes on.
/// </summary>
public static class ColorMatch
{
    /// <summary>All four channels exactly equal.</summary>
    public static bool AreEqual(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>The squared distance of the two colours as RGBA 4-vectors is below 1e-10.</summary>
    public static bool IsSameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>
    /// With r, g and b mapped to 2·c − 1, the Euclidean distance of the two 3-vectors is below
    /// 0.1; alpha is ignored. Two colours 0.02 apart in one channel are similar.
    /// </summary>
    public static bool IsSimilarColor(Color a, Color b)
    {
        float dr = 2f * (a.R - b.R), dg = 2f * (a.G - b.G), db = 2f * (a.B - b.B);
        return MathF.Sqrt(dr * dr + dg * dg + db * db) < 0.1f;
    }
}
