using Orbfall.Harness;
using StbImageSharp;
using Xunit.Abstractions;

namespace Orbfall.Desktop.Tests.Window;

/// <summary>
/// Starts the built desktop host in a real window (Xvfb in CI), draws "RenderCheck" and reads
/// the screenshot's pixels. Without a display it is skipped with the reason, unless CI is set.
/// </summary>
public class RenderWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void RenderCheckShowsThreeLitColoursAndTheTitle()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);

        // Through the harness, so this window takes its turn on the display with the game's
        // window tests (other test assemblies run at the same time) and never overlaps theirs.
        var run = WindowRun.Run(30, "--scene", "RenderCheck", "--seed", "1");
        try
        {
            output.WriteLine(run.Output);
            Assert.True(run.ExitCode == 0, $"the host exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(run.Screenshot != null, "no screenshot was written");
            // Every shader compiled (a broken one falls back quietly to a slower, plainer picture).
            Assert.DoesNotContain("could not be built", run.Output);

            var image = ImageResult.FromMemory(File.ReadAllBytes(run.Screenshot!), ColorComponents.RedGreenBlue);
            Assert.Equal(720, image.Width);
            Assert.Equal(1280, image.Height);

            // Each sphere colour covers a good patch of the spheres' band (below the blue upper sky),
            // and each patch is shaded: light and dark parts, not a flat disc.
            foreach (var (name, channel) in new[] { ("red", 0), ("green", 1), ("blue", 2) })
            {
                var (count, darkest, brightest) = Dominant(image, channel, 500, 900);
                output.WriteLine($"{name}: {count} pixels, brightness {darkest}..{brightest}");
                Assert.True(count > 5000, $"too few {name} pixels: {count}");
                Assert.True(brightest - darkest > 60, $"the {name} sphere looks flat: brightness {darkest}..{brightest}");
            }

            // The white title sits in the upper part of the screen, where the sky alone has no white.
            var white = CountWhite(image, 120, 280);
            output.WriteLine($"title band: {white} white pixels");
            Assert.True(white > 1500, $"the title label looks blank: {white} white pixels");
        }
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(run.DataDirectory)!, true); } catch (IOException) { }
        }
    }

    private static (int Count, int Darkest, int Brightest) Dominant(ImageResult image, int channel, int fromRow, int toRow)
    {
        int count = 0, darkest = 255, brightest = 0;
        var d = image.Data;
        for (var y = fromRow; y < toRow; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var i = (y * image.Width + x) * 3;
            var c = d[i + channel];
            var o1 = d[i + (channel + 1) % 3];
            var o2 = d[i + (channel + 2) % 3];
            if (c < 80 || c < o1 + 50 || c < o2 + 50) continue;
            count++;
            darkest = Math.Min(darkest, c);
            brightest = Math.Max(brightest, c);
        }
        return (count, darkest, brightest);
    }

    private static int CountWhite(ImageResult image, int fromRow, int toRow)
    {
        var n = 0;
        var d = image.Data;
        for (var y = fromRow; y < toRow; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var i = (y * image.Width + x) * 3;
            if (d[i] > 235 && d[i + 1] > 235 && d[i + 2] > 235) n++;
        }
        return n;
    }
}
