/*
 * Runs the game three times on one private 1920 x 1080 display with one temporary data directory,
 * so each start reads the settings the run before it left there. The first run has no saved window
 * and must fit one to the screen; the second must open at a place and size the test writes into
 * the store; the third must open fullscreen. Each run is checked by its exit code, its log and the
 * size of its screenshot. The order matters: the test edits the store only between runs, and
 * closes it before the next start.
 */
using System.Text.RegularExpressions;
using Orbfall.Desktop.Tests.Startup;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Harness;

namespace Orbfall.Desktop.Tests.Window;

/// <summary>The first window on a 1080-row screen shows all of the game, and the next start finds the window as it was left: size, place, fullscreen.</summary>
public class FirstWindowTests
{
    /// <summary>
    /// Takes the first match in the log, so a line left by an earlier run would be read instead of
    /// a later one. Only the position may carry a minus sign.
    /// </summary>
    private static (int W, int H, int X, int Y) WindowLine(string log)
    {
        var m = Regex.Match(log, @"Window: (\d+) x (\d+) at (-?\d+), (-?\d+)");
        Assert.True(m.Success, log);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value));
    }

    [SkippableFact]
    public void OnAFullHdScreenTheWholeWindowShowsAndItsPlaceIsKept()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        using var display = QuickClickWindowTests.PrivateDisplay.Start("1920x1080x24");
        // A null display fails the test here instead of skipping it.
        Assert.True(display != null, "no private virtual display could be started");
        var data = Path.Combine(Path.GetTempPath(), "orbfall-first-window-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(data, "shot.png");
        Directory.CreateDirectory(data);
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name };
            var first = GameProcess.RunIn(data, env, "--frames", "40", "--fixed-frames", "--screenshot", shot);
            Assert.True(first.ExitCode == 0, first.Stdout + first.Stderr);

            // 9:16 under a title bar, the whole of it on the 1920 x 1080 screen.
            var (w, h, x, y) = WindowLine(first.LogText);
            // Of 1080 rows, 32 above and 8 below are kept free, which leaves 1040; 1040 * 9 / 16 =
            // 585.
            Assert.Equal((585, 1040), (w, h));
            Assert.True(x >= 0 && y >= 0 && x + w <= 1920 && y + h <= 1080, $"{w} x {h} at {x}, {y}");
            var img = WindowRun.Load(shot);
            Assert.Equal((585, 1040), (img.Width, img.Height));

            // The size and place went into the store; a place the player moved it to comes back.
            using (var store = SqliteSettingsStore.Open(Path.Combine(data, "settings.db"), new Logger()))
            {
                Assert.Equal((585, 1040), (store.GetInt(GameWindow.KeyWidth), store.GetInt(GameWindow.KeyHeight)));
                Assert.Equal(0, store.GetInt(GameWindow.KeyFullscreen));
                // These values differ from the fitted window and lie wholly on the screen (300 +
                // 450 = 750, 120 + 800 = 920), so they must come back unchanged.
                store.SetInt(GameWindow.KeyX, 300);
                store.SetInt(GameWindow.KeyY, 120);
                store.SetInt(GameWindow.KeyWidth, 450);
                store.SetInt(GameWindow.KeyHeight, 800);
                store.Save();
            }
            File.Delete(Path.Combine(data, "orbfall.log"));
            var second = GameProcess.RunIn(data, env, "--frames", "5", "--fixed-frames", "--screenshot", shot);
            Assert.True(second.ExitCode == 0, second.Stdout + second.Stderr);
            Assert.Equal((450, 800, 300, 120), WindowLine(second.LogText));
            // The path is reused, but a picture left from the first run would be 585 x 1040 and
            // fail here.
            img = WindowRun.Load(shot);
            Assert.Equal((450, 800), (img.Width, img.Height));

            // Left fullscreen: it opens over the whole screen, and keeps the windowed size for later.
            using (var store = SqliteSettingsStore.Open(Path.Combine(data, "settings.db"), new Logger()))
            {
                store.SetInt(GameWindow.KeyFullscreen, 1);
                store.Save();
            }
            File.Delete(Path.Combine(data, "orbfall.log"));
            var third = GameProcess.RunIn(data, env, "--frames", "5", "--fixed-frames", "--screenshot", shot);
            Assert.True(third.ExitCode == 0, third.Stdout + third.Stderr);
            Assert.Contains(", fullscreen.", third.LogText);
            img = WindowRun.Load(shot);
            Assert.Equal((1920, 1080), (img.Width, img.Height));
            using (var store = SqliteSettingsStore.Open(Path.Combine(data, "settings.db"), new Logger()))
            {
                // Had the fullscreen run saved its own size, 1920 x 1080 would stand here.
                Assert.Equal((1, 450, 800), (store.GetInt(GameWindow.KeyFullscreen), store.GetInt(GameWindow.KeyWidth), store.GetInt(GameWindow.KeyHeight)));
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
