using System.Numerics;

namespace Orbfall.Game.Throwing;

/// <summary>
/// The throw's arc, in one place for the aiming dots, the thrown ball and the bot's replay of a
/// throw: a straight line from the thrower to the destination, lifted by half a sine wave.
/// </summary>
public static class ThrowArc
{
    /// <summary>
    /// Fills <paramref name="points"/> with the arc from <paramref name="from"/> to
    /// <paramref name="destination"/>: point i sits at t = i / <paramref name="divisions"/> along
    /// the line (held at the destination past t = 1) and <paramref name="height"/> x sin(t pi)
    /// above it, so with fewer points than divisions the last one falls short of the destination.
    /// With <paramref name="overshoot"/> the last point (of three or more) is moved on twice the
    /// step before it, so a flight along the points passes the aimed spot and the path-end rule
    /// only applies when nothing is met on the way.
    /// </summary>
    public static void Fill(Vector3 from, Vector3 destination, float height, int divisions, Span<Vector3> points, bool overshoot)
    {
        var m = Math.Max(divisions, 1);
        for (var i = 0; i < points.Length; i++)
        {
            var t = i / (float)m;
            points[i] = from + Math.Clamp(t, 0f, 1f) * (destination - from) + new Vector3(0f, MathF.Sin(t * MathF.PI) * height, 0f);
        }
        var n = points.Length;
        if (overshoot && n >= 3) points[n - 1] = points[n - 2] + 2f * (points[n - 2] - points[n - 3]);
    }
}
