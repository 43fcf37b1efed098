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
        // 450 frames: 7.5 s at the most at 60 frames per second, longer on a slower machine.
        var run = WindowRun.Run(450, (pid, data) =>
        {
            var window = WaitForWindow(pid);
            // Other window tests may run at the same time, their windows at the top-left corner:
            // ours goes to the right edge of the screen, where Accept is clear of them.
            Xdotool($"windowmove {window} 560 0");
            Xdotool($"windowraise {window}");
            // The notice opens once the level has started: its progression event is written first.
            var events = Path.Combine(data, "analytics", "events.jsonl");
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(events) && DateTime.UtcNow < until) Thread.Sleep(100);
            Thread.Sleep(1500);
            // Accept sits in the middle of the notice, 0.637 of the way down the default 720 x 1280 window.
            Thread.Sleep(300);
            clicked = Xdotool($"mousemove --window {window} 360 815 click 1");
        }, "--scene", "MainScene");

        Assert.True(run.ExitCode == 0, run.Output + clicked);
        using var log = new Logger();
        var store = SqliteSettingsStore.Open(Path.Combine(run.DataDirectory, "settings.db"), log);
        Assert.True(store.GetInt("GDPRApproved") == 1, "the click on Accept was lost\n" + run.Output);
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
