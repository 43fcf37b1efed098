using System.Diagnostics;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Harness;

namespace Orbfall.Desktop.Tests.Window;

/// <summary>
/// A synthetic click (press and release a few milliseconds apart, quicker than a frame) on the
/// consent notice's Accept button, sent through the X server as any other client would.
/// </summary>
public class QuickClickWindowTests
{
    [SkippableFact]
    public void AQuickClickOnAcceptIsTaken()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        Skip.If(Which("xdotool") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "xdotool is not installed");
        Assert.True(Which("xdotool") != null, "CI needs xdotool for this test (apt-get install xdotool)");

        var clicked = "";
        var log = "";
        // The game runs until the test has seen what it waits for, and no longer than this.
        var run = WindowRun.Run(100_000, (pid, data) =>
        {
            using var game = Process.GetProcessById(pid);
            try
            {
                var window = WaitForWindow(pid);
                // Other window tests may run at the same time, their windows at the top-left corner:
                // ours goes to the right edge of the screen, where Accept is clear of them.
                Xdotool($"windowmove {window} 560 0");
                Xdotool($"windowraise {window}");
                log = Path.Combine(data, "orbfall.log");
                Assert.True(WaitForLine(log, "Consent notice shown", 90), "the consent notice never opened");
                // The pointer starts off the window (below it) and jumps onto Accept and clicks in
                // one go, as a script does: the game must see the click where it lands.
                Xdotool("mousemove 5 1990");
                Thread.Sleep(1000); // drawn, and its buttons in place
                // Accept sits in the middle of the notice, 0.637 of the way down the default 720 x 1280 window.
                clicked = Xdotool($"mousemove --window {window} 360 815 click 1");
                WaitForLine(log, "Consent given", 10);
            }
            finally
            {
                game.Kill();
            }
        }, "--scene", "MainScene");

        var lines = File.ReadAllText(log);
        Assert.True(lines.Contains("Consent given"), "the click on Accept was lost\n" + clicked + lines);
        var store = SqliteSettingsStore.Open(Path.Combine(run.DataDirectory, "settings.db"), new Logger());
        Assert.Equal(1, store.GetInt("GDPRApproved"));
    }

    private static bool WaitForLine(string path, string text, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(path))
            {
                using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(s).ReadToEnd().Contains(text)) return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    private static string WaitForWindow(int pid)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            var id = Xdotool($"search --pid {pid} --name ^Orbfall$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null && long.TryParse(id, out _)) return id;
            Thread.Sleep(200);
        }
        throw new TimeoutException("the game's window did not appear within 60 s");
    }

    private static string Xdotool(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
