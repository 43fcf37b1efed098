using Orbfall.Harness;

namespace Orbfall.Game.Tests.Window;

/// <summary>The debug menu in a real window, at a tall and a wide window shape: its three action buttons are drawn, side by side with nothing cut off.</summary>
[Collection(WindowCollection.Name)]
public class DebugMenuWindowTests
{
    [SkippableTheory]
    [InlineData(360, 1000, "EN")]
    [InlineData(1200, 700, "DE")]
    public void TheMenuShowsItsButtonsInsideTheWindow(int width, int height, string lang)
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        var run = WindowRun.Run(60, "--scene", "DebugScene", "--lang", lang,
            "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0 && run.Screenshot != null, run.Output);
        var img = WindowRun.Load(run.Screenshot!);

        // Play (green), Reset save (red) and the ad debugger (blue), each a solid plate.
        foreach (var (r, g, b, what) in new[] { (0x34, 0xC4, 0x72, "Play"), (0xE5, 0x48, 0x4D, "Reset save"), (0x4C, 0x8D, 0xFF, "ad debugger") })
            Assert.True(WindowRun.CountNear(img, (byte)r, (byte)g, (byte)b, 10) > width * height / 400, $"no {what} button");
        // The edges of the window show only the menu's background.
        var d = img.Data;
        var edge = 0;
        for (var y = 0; y < img.Height; y++)
            foreach (var x in new[] { 0, img.Width - 1 })
            {
                var i = (y * img.Width + x) * 4;
                if (Math.Abs(d[i] - 0x17) > 12 || Math.Abs(d[i + 1] - 0x1A) > 12 || Math.Abs(d[i + 2] - 0x2B) > 12) edge++;
            }
        Assert.True(edge < img.Height / 8, $"{edge} edge pixels are not the background: something is cut off at the sides");
    }
}
