using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Throwing;

/// <summary>The colour tests the ball and the aim use: same colour and similar colour.</summary>
public static class ColorMatch
{
    /// <summary>Squared RGBA distance below 1e-10.</summary>
    public static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>r, g, b mapped to 2·c − 1, Euclidean distance below 0.1; alpha ignored.</summary>
    public static bool SimilarColor(Color a, Color b)
    {
        float dr = 2f * (a.R - b.R), dg = 2f * (a.G - b.G), db = 2f * (a.B - b.B);
        return MathF.Sqrt(dr * dr + dg * dg + db * db) < 0.1f;
    }
}
