using System.Globalization;
using Orbfall.Harness;
using StbImageSharp;

namespace Orbfall.Game.Tests.Window;

/// <summary>The bonus level's aiming arc in a real window reads on its pale skies: its white dots have dark rims.</summary>
[Collection(WindowCollection.Name)]
public class BonusArcWindowTests
{
    [SkippableTheory]
    [InlineData(4, 720, 1280)]  // the desert's peach sky
    [InlineData(0, 1280, 900)]  // the meadow's pale blue one, in a wide window
    public void TheArcsDotsHaveDarkRimsOverTheSky(int levelIndex, int width, int height)
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        var run = WindowRun.Run(400, null, AdWindowTests.ConsentGiven, null, "--scene", "BonusLevel", "--seed", "1", "--autoplay", "--screenshot-held",
            "--level", levelIndex.ToString(CultureInfo.InvariantCulture),
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0 && run.Screenshot != null, run.Output);
        var img = WindowRun.Load(run.Screenshot!);
        // The rims are a half-clear dark blue over the sky and the dots' edges: dark, but never the
        // opaque ink of the aim's rings, and nothing else low on a bonus sky is that dark.
        var rims = Count(img, 0.45f, 0.92f, (r, g, b) =>
            Math.Max(r, Math.Max(g, b)) <= 95 && Math.Min(r, Math.Min(g, b)) >= 28
            && !(Math.Abs(r - 20) <= 8 && Math.Abs(g - 23) <= 8 && Math.Abs(b - 51) <= 8));
        Assert.True(rims >= 60, $"only {rims} rim pixels round the arc's dots");
    }

    /// <summary>Pixels matching <paramref name="test"/> in rows <paramref name="top"/>..<paramref name="bottom"/> of the height.</summary>
    private static int Count(ImageResult img, float top, float bottom, Func<byte, byte, byte, bool> test)
    {
        var d = img.Data;
        var n = 0;
        for (var y = (int)(top * img.Height); y < (int)(bottom * img.Height); y++)
            for (var x = 0; x < img.Width; x++)
            {
                var i = (y * img.Width + x) * 4;
                if (test(d[i], d[i + 1], d[i + 2])) n++;
            }
        return n;
    }
}
