using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Harness;

namespace Orbfall.Desktop.Tests.Window;

/// <summary>
/// Input sent through the X server as any other client would: a synthetic click (press and
/// release a few milliseconds apart, quicker than a frame) on the consent notice's Accept button,
/// and the screenshot key.
/// </summary>
public class QuickClickWindowTests
{
    [SkippableFact]
    public void AQuickClickOnAcceptIsTaken()
    {
        var clicked = "";
        var log = "";
        var run = RunOnOwnDisplay((pid, data) =>
        {
            log = Path.Combine(data, "orbfall.log");
            Assert.True(WaitForLine(log, "Consent notice shown", 90), "the consent notice never opened");
            // Other window tests open and close their windows meanwhile, some as large as the
            // screen. An X error while looking ours up stops xdotool before it clicks, and a
            // window of theirs raised over ours in between takes the click: both are tried again.
            for (var attempt = 0; attempt < 5; attempt++)
            {
                // Looked up now that the game is up: a window seen earlier may have been a passing one.
                var window = WaitForWindow(pid);
                Xdotool($"windowmove {window} 560 0");
                // The pointer starts off the window (below it) and jumps onto Accept and clicks in
                // one go, as a script does: the game must see the click where it lands.
                Xdotool("mousemove 5 1990");
                Thread.Sleep(800); // drawn, and its buttons in place
                // Accept sits in the middle of the notice, 0.637 of the way down the default 720 x 1280 window.
                var output = Xdotool($"windowraise {window} mousemove --window {window} 360 815 click 1 getmouselocation");
                clicked += output;
                var under = output.Split("window:").LastOrDefault()?.Trim();
                if (!output.Contains("X Error", StringComparison.Ordinal) && under == window) break;
                clicked = clicked.Replace("X Error", "x error") + $"(attempt {attempt + 1}: the click went to window {under}, ours is {window})\n";
                if (WaitForLine(log, "Consent given", 1)) break;
            }
            // The store commits at the end of the frame that took the click; a busy machine may hold that frame up.
            if (WaitForLine(log, "Consent given", 10)) WaitForStored(data, "GDPRApproved", 1, 60);
        });

        var lines = File.ReadAllText(log);
        Assert.True(lines.Contains("Consent given"), "the click on Accept was lost\n" + clicked + lines);
        var store = SqliteSettingsStore.Open(Path.Combine(run.DataDirectory, "settings.db"), new Logger());
        Assert.Equal(1, store.GetInt("GDPRApproved"));
    }

    [SkippableFact]
    public void QuickKeyTapsCountAndF12SavesOneScreenshotInTheDataDirectoryAndNoneInTheWorkingDirectory()
    {
        var run = RunOnOwnDisplay((pid, data) =>
        {
            var log = Path.Combine(data, "orbfall.log");
            Assert.True(WaitForLine(log, "Consent notice shown", 90), "the game never reached its level");
            for (var attempt = 0; attempt < 5 && !WaitForLine(log, "Screenshot saved to", 3); attempt++)
            {
                var window = WaitForWindow(pid);
                // Keys go to the window under the pointer on a server without a window manager.
                Xdotool($"windowraise {window} mousemove --window {window} 360 200 key F12");
            }
            Assert.True(WaitForLine(log, "Screenshot saved to", 10), "F12 saved nothing");
            // A development key (the run has --dev) tapped as a script taps it, down and up within one frame: W adds 100 coins.
            Xdotool("key --delay 1 w");
            WaitForStored(data, "Coins", 100, 60);
            Thread.Sleep(1500); // a few more frames, in which a second writer would have written
        }, "--dev");

        var store = SqliteSettingsStore.Open(Path.Combine(run.DataDirectory, "settings.db"), new Logger());
        Assert.Equal(100, store.GetInt("Coins"));

        var work = Path.GetDirectoryName(run.DataDirectory)!;
        Assert.Empty(Directory.GetFiles(work, "screenshot*"));
        Assert.Single(Directory.GetFiles(run.DataDirectory, "screenshot-*.png"));
    }

    [SkippableFact]
    public void F11FillsTheWholeScreenAndDrawsAtItsSizeThenGivesTheWindowBack()
    {
        var log = "";
        RunOnOwnDisplay((pid, data) =>
        {
            log = Path.Combine(data, "orbfall.log");
            Assert.True(WaitForLine(log, "Consent notice shown", 90), "the game never reached its level");
            // The private screen is 1280 x 1400; the window opens at 720 x 1280.
            for (var attempt = 0; attempt < 5 && !WaitForLine(log, "for a 1280 x 1400 window", 3); attempt++)
            {
                var window = WaitForWindow(pid);
                Xdotool($"windowraise {window} mousemove --window {window} 360 200 key F11");
            }
            Assert.True(WaitForLine(log, "for a 1280 x 1400 window", 10), "after F11 the game still draws at the window's old size\n" + File.ReadAllText(log));
            var lines = File.ReadAllLines(log).Length;
            for (var attempt = 0; attempt < 5 && !File.ReadAllLines(log).Skip(lines).Any(l => l.Contains("for a 720 x 1280 window")); attempt++)
            {
                var window = WaitForWindow(pid);
                Xdotool($"windowraise {window} mousemove --window {window} 360 200 key F11");
                Thread.Sleep(2000);
            }
            Assert.True(File.ReadAllLines(log).Skip(lines).Any(l => l.Contains("for a 720 x 1280 window")), "a second F11 did not give the window back");
        });
    }

    [SkippableFact]
    public void PrivateDisplaysStartedTogetherAreNeverShared()
    {
        Skip.If(Which("Xvfb") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "Xvfb is not installed");
        // Runs of the suite at the same moment (two checkouts on one machine) look for a free
        // number at the same moment; each must end up with a server of its own.
        const int count = 4;
        var servers = new PrivateDisplay?[count];
        using var ready = new Barrier(count);
        try
        {
            var threads = Enumerable.Range(0, count).Select(i => new Thread(() =>
            {
                ready.SignalAndWait();
                servers[i] = PrivateDisplay.Start();
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.All(servers, s => Assert.NotNull(s));
            var names = servers.Select(s => s!.Name).ToList();
            Assert.Equal(count, names.Distinct().Count());
            Assert.All(servers, s => Assert.True(s!.IsRunning, $"the server of {s.Name} is gone"));
        }
        finally
        {
            foreach (var s in servers) s?.Dispose();
        }
    }

    /// <summary>
    /// A player without a mouse: the consent notice accepted with keys, Esc pausing and resuming,
    /// A and W (development keys, with no --dev) changing nothing, level 1 won with arrow taps and
    /// Space, the win screen passed with keys to level 2, then every ball of level 2 thrown at the
    /// sky and the fail screen's "Try again" reached and pressed with keys.
    /// </summary>
    [SkippableFact]
    public void AWholeLevelIsWonAndTheConsentWinAndFailScreensPassedWithKeysAlone()
    {
        var log = "";
        var towers = 0;
        RunOnOwnDisplay((pid, data) =>
        {
            log = Path.Combine(data, "orbfall.log");
            Assert.True(WaitForLine(log, "Consent notice shown", 90), "the consent notice never opened");
            var window = WaitForWindow(pid);
            // Keys go to the window under the pointer on a server without a window manager; the
            // pointer goes there once and then stays still, so it never takes over from the keys.
            Xdotool($"windowraise {window} mousemove --window {window} 700 640");
            Thread.Sleep(1500); // the notice's opening
            Keys("Down Return"); // the first key shows the focus (on Accept), the second presses it
            Assert.True(WaitForLine(log, "Consent given", 10), "Enter on the notice was not taken\n" + ReadLog(log));

            Keys("Escape");
            Assert.True(WaitForLine(log, "Game paused", 10), "Esc did not pause");
            Keys("Escape");
            Assert.True(WaitForLine(log, "Game resumed", 10), "Esc did not resume");

            Keys("a w");
            Thread.Sleep(1000);
            Assert.False(WaitForStored(data, "Coins", 100, 1), "W gave coins without --dev");

            // Level 1 with arrow taps and Space; on the win screen the same keys show the focus on
            // Continue and press it.
            var arrows = new[] { "Right", "Left", "Up", "Down" };
            for (var i = 0; i < 60 && !WaitForStored(data, "Level", 1, 1); i++)
            {
                Keys(arrows[i % arrows.Length] + " space");
                Thread.Sleep(300);
            }
            Assert.True(WaitForStored(data, "Level", 1, 10), "level 1 was not won with keys\n" + ReadLog(log));
            // Continue shows once the win's coins have flown in and the goal bar has filled (its
            // small shake); it then takes the focus. A press before then would land on the screen's
            // other control, "Watch replay", which a slow machine reaches first.
            Assert.True(WaitForLine(log, "Haptic SoftImpact", 60), "the goal bar never settled\n" + ReadLog(log));
            for (var i = 0; i < 10 && !WaitUntil(() => CountLines(log, "bubbles built") >= 2, 2); i++) Keys("Return");
            Assert.True(WaitUntil(() => CountLines(log, "bubbles built") >= 2, 20), "the win screen was not passed with keys\n" + ReadLog(log));

            // Level 2: every ball to the sky (an arrow held up lifts the aim off the tower), then the fail screen.
            Thread.Sleep(3000);
            for (var i = 0; i < 40 && !WaitForLine(log, "Fail screen shown", 1); i++)
            {
                Xdotool("keydown Up");
                Thread.Sleep(1200);
                Xdotool("keyup Up");
                Keys("space");
                Thread.Sleep(500);
            }
            Assert.True(WaitForLine(log, "Fail screen shown", 20), "level 2 was not lost\n" + ReadLog(log));
            Thread.Sleep(2000);
            towers = CountLines(log, "bubbles built");
            // The first key shows the focus on the top button; Shift+Tab wraps round to the last
            // ("Watch replay"), once more to "Try again". Shift is held as a hand holds it.
            Keys("Down");
            Xdotool("keydown shift");
            Thread.Sleep(150);
            Keys("Tab Tab");
            Xdotool("keyup shift");
            Keys("Return");
            Assert.True(WaitUntil(() => CountLines(log, "bubbles built") > towers, 20), "Try again was not reached with keys\n" + ReadLog(log));
        });
    }

    /// <summary>Key presses as a script sends them, each down and up within a few milliseconds, a short pause between.</summary>
    private void Keys(string keys)
    {
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Xdotool($"key --delay 1 {key}");
            Thread.Sleep(350);
        }
    }

    private static string ReadLog(string path)
    {
        if (!File.Exists(path)) return "";
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    private static int CountLines(string path, string text) =>
        ReadLog(path).Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    private static bool WaitUntil(Func<bool> condition, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(200);
        }
        return true;
    }

    /// <summary>
    /// Runs the level scene in a window and hands it (process id, data directory) to
    /// <paramref name="whileRunning"/>, then ends it. Other window tests run at the same time and
    /// their windows may lie over ours: this one gets an X server of its own where there is one to
    /// start, so the input meets our window.
    /// </summary>
    private WindowRun.Result RunOnOwnDisplay(Action<int, string> whileRunning, params string[] flags)
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        Skip.If(Which("xdotool") == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "xdotool is not installed");
        Assert.True(Which("xdotool") != null, "CI needs xdotool for this test (apt-get install xdotool)");
        using var server = PrivateDisplay.Start();
        _display = server?.Name;
        try
        {
            // The game runs until the test has seen what it waits for, and no longer than this.
            return WindowRun.Run(100_000, _display, (pid, data) =>
            {
                using var game = Process.GetProcessById(pid);
                try
                {
                    whileRunning(pid, data);
                }
                finally
                {
                    game.Kill();
                }
            }, ["--scene", "MainScene", .. flags]);
        }
        finally
        {
            _display = null;
        }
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

    /// <summary>
    /// Waits at most <paramref name="seconds"/> until the running game's store holds
    /// <paramref name="value"/> under <paramref name="key"/>, read beside the game as a second
    /// reader of its database (which never holds up the game's writes).
    /// </summary>
    private static bool WaitForStored(string data, string key, long value, int seconds)
    {
        var db = Path.Combine(data, "settings.db");
        var cs = new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 }.ToString();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(db))
            {
                try
                {
                    using var c = new SqliteConnection(cs);
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "SELECT ivalue FROM settings WHERE key = $key";
                    cmd.Parameters.AddWithValue("$key", key);
                    if (cmd.ExecuteScalar() is long stored && stored == value) return true;
                }
                catch (SqliteException)
                {
                    // Not made yet, or busy for a moment: asked again.
                }
            }
            Thread.Sleep(100);
        }
        return false;
    }

    private string WaitForWindow(int pid)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            var id = Xdotool($"search --onlyvisible --pid {pid} --name ^Orbfall$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null && long.TryParse(id, out _)) return id;
            Thread.Sleep(200);
        }
        throw new TimeoutException("the game's window did not appear within 60 s");
    }

    private string? _display;

    private string Xdotool(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (_display != null) psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>A private Xvfb server on the first free display from :150 on, stopped on dispose.</summary>
    internal sealed class PrivateDisplay : IDisposable
    {
        private readonly Process _server;

        private PrivateDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public string Name { get; }

        /// <summary>Whether the server still runs and still holds its display.</summary>
        public bool IsRunning => !_server.HasExited && Owns(int.Parse(Name.TrimStart(':'), System.Globalization.CultureInfo.InvariantCulture), _server.Id);

        /// <summary>A virtual display of its own, with one screen of <paramref name="screen"/> (width x height x depth).</summary>
        public static PrivateDisplay? Start(string screen = "1280x1400x24")
        {
            if (Which("Xvfb") == null) return null;
            for (var n = 150; n < 200; n++)
            {
                if (Taken(n)) continue;
                var psi = new ProcessStartInfo("Xvfb", $":{n} -screen 0 {screen} -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                var server = Process.Start(psi)!;
                // Another run may have started a server on the same free number a moment before:
                // ours then exits, and the socket that appears is the other's. The display is ours
                // only once its lock file names our server.
                var until = DateTime.UtcNow.AddSeconds(60);
                while (DateTime.UtcNow < until && !server.HasExited && !Owns(n, server.Id)) Thread.Sleep(50);
                if (!server.HasExited && Owns(n, server.Id)) return new PrivateDisplay(server, $":{n}");
                if (!server.HasExited) server.Kill();
                server.WaitForExit(5000);
                server.Dispose();
            }
            return null;
        }

        /// <summary>Whether the server <paramref name="pid"/> holds display <paramref name="n"/>: its lock file names it and its socket is there.</summary>
        internal static bool Owns(int n, int pid)
        {
            try
            {
                return File.Exists($"/tmp/.X11-unix/X{n}")
                    && int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var holder) && holder == pid;
            }
            catch (IOException)
            {
                return false;
            }
        }

        /// <summary>A display is taken while its lock file names a live process (a killed server leaves its files behind).</summary>
        private static bool Taken(int n)
        {
            var lockFile = $"/tmp/.X{n}-lock";
            if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
            try
            {
                return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
            }
            catch (IOException)
            {
                return true;
            }
        }

        public void Dispose()
        {
            try
            {
                // Asked to stop (SIGTERM), the server removes its lock and socket; killed, it cannot.
                if (!_server.HasExited) Process.Start("kill", ["-TERM", _server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit(5000);
                if (!_server.WaitForExit(5000)) _server.Kill();
                _server.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            _server.Dispose();
        }
    }
}
