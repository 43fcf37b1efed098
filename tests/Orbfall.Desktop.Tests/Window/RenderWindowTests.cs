using System.Diagnostics;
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

        var dir = Path.Combine(Path.GetTempPath(), "orbfall-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "render-check.png");
            var host = Path.Combine(AppContext.BaseDirectory, "orbfall.dll");
            var (exit, log) = Run(host, "--scene", "RenderCheck", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--seed", "1");
            output.WriteLine(log);
            Assert.True(exit == 0, $"the host exited with {exit}:\n{log}");
            Assert.True(File.Exists(shot), "no screenshot was written");
            // Every shader compiled (a broken one falls back quietly to a slower, plainer picture).
            Assert.DoesNotContain("could not be built", log);

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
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
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static (int Exit, string Log) Run(string host, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(host);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the host could not be started");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            return (-1, "the host did not finish within 120 s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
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
