/*
 * Measures how far apart the colours within each shipped level look, and checks that no two levels
 * share a design. Each colour goes through Linear, then through a vision matrix made by Rows, and
 * then through Lab, where plain distance approximates the difference seen. The two small tests
 * check the simulation itself: greys must survive it, and a red and a green must merge under
 * deuteranopia.
 */
using System.Numerics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Tests.Towers;

/// <summary>
/// The authored levels as a player with a colour-vision deficiency sees them: every pair of
/// colours in one level stays clearly apart (CIELAB distance of 20 or more) in normal vision and
/// under simulated protanopia, deuteranopia and tritanopia (full-severity simulation in linear
/// RGB). Sixty designs or more, no two alike.
/// </summary>
public class LevelPaletteTests
{
    private const float LeastDistance = 20f;

    // Full-severity colour-vision simulation matrices, applied to linear RGB.
    private static readonly (string Name, Matrix4x4 M)[] Visions =
    [
        ("normal", Matrix4x4.Identity),
        ("protanopia", Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f)),
        ("deuteranopia", Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f)),
        ("tritanopia", Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f)),
    ];

    [Fact]
    public void SixtyDistinctDesignsWhoseColoursStayApartForEveryKindOfColourVision()
    {
        var log = new Logger();
        var levels = LevelLibrary.Load(log);
        Assert.Empty(log.Lines);
        Assert.True(levels.Count >= 60, $"{levels.Count} levels");

        var fingerprints = new HashSet<string>();
        var faults = new List<string>();
        foreach (var level in levels)
        {
            var colors = TowerLayout.Build(level).Bubbles.Select(b => b.Color).Distinct().ToList();
            Assert.True(fingerprints.Add(Fingerprint(level)), $"{level.Name} repeats an earlier design");
            // Each unordered pair is measured once for each kind of vision. Failures are gathered
            // in a list, so one run reports them together instead of stopping at the first.
            foreach (var (name, m) in Visions)
                for (var i = 0; i < colors.Count; i++)
                    for (var j = i + 1; j < colors.Count; j++)
                    {
                        var d = Vector3.Distance(Lab(colors[i], m), Lab(colors[j], m));
                        if (d < LeastDistance) faults.Add($"{level.Name}: {colors[i]} and {colors[j]} only {d:F1} apart in {name}");
                    }
        }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    public void GreysLookTheSameInEverySimulation(float r, float g, float b)
    {
        var grey = new Color(r, g, b, 1f);
        var normal = Lab(grey, Matrix4x4.Identity);
        foreach (var (_, m) in Visions) Assert.True(Vector3.Distance(normal, Lab(grey, m)) < 1.5f);
    }

    [Fact]
    public void RedAndGreenThatDifferPlainlyMergeForADeuteranope()
    {
        // The simulation must catch the classic confusion, or the palette check proves nothing.
        var red = new Color(0.8f, 0.35f, 0.2f, 1f);
        var green = new Color(0.55f, 0.55f, 0.15f, 1f);
        var deutan = Visions.Single(v => v.Name == "deuteranopia").M;
        // The two limits lie on either side of LeastDistance: this pair would pass the palette
        // check in normal vision and fail it for a deuteranope.
        Assert.True(Vector3.Distance(Lab(red, Matrix4x4.Identity), Lab(green, Matrix4x4.Identity)) > 25f);
        Assert.True(Vector3.Distance(Lab(red, deutan), Lab(green, deutan)) < 15f);
    }

    private static string Fingerprint(LevelData level)
    {
        var image = level.ImageData;
        var pixels = new int[image.Width * image.Height];
        var palette = new Dictionary<Color, int>();
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                // The count is read before the new entry is stored, so the first colour gets 0,
                // the next new one 1, and so on. Red, red, blue and green, green, white both
                // become 0, 0, 1.
                if (!palette.TryGetValue(c, out var k)) palette[c] = k = palette.Count;
                pixels[y * image.Width + x] = k;
            }
        // Colours are numbered in order of appearance, so a recoloured copy counts as the same design.
        return $"{image.Width}x{image.Height} {level.Settings.Type} {level.Settings.TwistFactor} {level.Settings.ThicknessWave} {string.Join(',', pixels)}";
    }

    /// <summary>
    /// Takes the matrix row by row as printed and stores it transposed, because Vector3.Transform
    /// multiplies a row vector from the left. The new red is then a × R + b × G + c × B. Passing
    /// the numbers straight through would mix the channels wrongly.
    /// </summary>
    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, d, g, 0, b, e, h, 0, c, f, i, 0, 0, 0, 0, 1);

    private static Vector3 Lab(Color c, Matrix4x4 vision)
    {
        var linear = new Vector3(Linear(c.R), Linear(c.G), Linear(c.B));
        // A simulated colour can leave the range: pure blue under protanopia gets a red of
        // −0.204868. Clamping brings it back to what a screen can show before it is measured.
        var v = Vector3.Clamp(Vector3.Transform(linear, vision), Vector3.Zero, Vector3.One);
        var x = 0.4124f * v.X + 0.3576f * v.Y + 0.1805f * v.Z;
        var y = 0.2126f * v.X + 0.7152f * v.Y + 0.0722f * v.Z;
        var z = 0.0193f * v.X + 0.1192f * v.Y + 0.9505f * v.Z;
        // The cube root is replaced by a straight line near zero, where its slope would grow
        // without limit and exaggerate differences between very dark colours.
        float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x / 0.95047f), fy = F(y), fz = F(z / 1.08883f);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    /// <summary>
    /// Undoes the sRGB curve, since the matrices expect linear light: 0.5 becomes about 0.214.
    /// Values up to 0.04045 lie on the straight part of the curve.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
