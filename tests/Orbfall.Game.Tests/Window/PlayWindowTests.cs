using System.Globalization;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Towers;
using Orbfall.Harness;
using StbImageSharp;

namespace Orbfall.Game.Tests.Window;

/// <summary>
/// The game in a real window, played by the bot: a screenshot taken while its finger is down
/// shows the aiming arc, and the level's tower whole, in its own colours and clear of the sides.
/// </summary>
[Collection(WindowCollection.Name)]
public class PlayWindowTests
{
    [SkippableTheory]
    [InlineData(15, 720, 1280)]
    [InlineData(15, 900, 1200)]
    public void MidAimShowsTheArcAndTheWholeTower(int levelIndex, int width, int height)
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        // One seed, so every run plays the same game: with a fresh seed each time the scenery
        // moves too, and some draws put a palm's leaves, near one of the tower's greens, in the
        // side columns checked below.
        var run = WindowRun.Run(150, "--seed", "1", "--scene", "MainScene", "--autoplay", "--screenshot-held",
            "--level", levelIndex.ToString(CultureInfo.InvariantCulture),
            "--width", width.ToString(CultureInfo.InvariantCulture),
            "--height", height.ToString(CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0 && run.Screenshot != null, run.Output);
        var img = WindowRun.Load(run.Screenshot!);
        Assert.Equal((width, height), (img.Width, img.Height));

        // The arc climbs from the ball in hand towards the tower: its white markers lie in the
        // middle of the screen between the ball and the tower's foot.
        var markers = Count(img, 0.3f, 0.7f, 0.5f, 0.72f, (r, g, b) => Math.Min(r, Math.Min(g, b)) >= 215 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 30);
        Assert.True(markers >= 20, $"no aiming markers above the ball ({markers} white pixels)");

        // The tower shows in its own colours, and none of it touches the sides of the window.
        var palette = TowerLayout.Build(LevelLibrary.Load(new Logger())[levelIndex]).Palette.Select(p => p.Color).ToList();
        var shown = palette.Count(c => WindowRun.CountNear(img, To8(c.R), To8(c.G), To8(c.B), 18) > 150);
        Assert.True(shown >= Math.Min(3, palette.Count), $"only {shown} of the tower's {palette.Count} colours are on screen");
        foreach (var (from, to) in new[] { (0f, 0.012f), (0.988f, 1f) })
        {
            var cut = Count(img, from, to, 0.2f, 0.8f, (r, g, b) => palette.Any(c => Near(r, g, b, c, 18)));
            Assert.True(cut <= 4, $"the tower touches the side of the window ({cut} tower pixels in the columns {from:F3}..{to:F3})");
        }
    }

    private static byte To8(float c) => (byte)Math.Clamp(MathF.Round(c * 255f), 0f, 255f);

    private static bool Near(byte r, byte g, byte b, Engine.Rendering.Color c, int tolerance) =>
        Math.Abs(r - To8(c.R)) <= tolerance && Math.Abs(g - To8(c.G)) <= tolerance && Math.Abs(b - To8(c.B)) <= tolerance;

    /// <summary>Pixels matching <paramref name="test"/> in a rectangle given as fractions of the width and of the height from the top.</summary>
    private static int Count(ImageResult img, float left, float right, float top, float bottom, Func<byte, byte, byte, bool> test)
    {
        var n = 0;
        var d = img.Data;
        for (var y = (int)(top * img.Height); y < (int)(bottom * img.Height); y++)
            for (var x = (int)(left * img.Width); x < (int)(right * img.Width); x++)
            {
                var i = (y * img.Width + x) * 4;
                if (test(d[i], d[i + 1], d[i + 2])) n++;
            }
        return n;
    }
}
