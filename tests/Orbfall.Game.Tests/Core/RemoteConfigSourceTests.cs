/*
 * Boots a headless game around an analytics service, points it at a configuration source, and
 * checks which values, announcements and log lines come out. One helper builds the game with its
 * options and a substituted environment lookup; a second subscribes, initialises, waits and runs a
 * frame, which leaves the tests with their source and their expectations. A file meant for the
 * data directory is written after the game exists but before initialisation. The last test leaves
 * configuration aside and reads back the event file.
 */
using System.Net;
using System.Net.Sockets;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Core;

/// <summary>The real sources of the remote configuration: option, environment variable, data-directory file.</summary>
public class RemoteConfigSourceTests
{
    /// <summary>
    /// The analytics is made inside the Setup lambda, which cannot assign an out parameter, so it
    /// goes through a local. This relies on Setup running within the HeadlessGame constructor; run
    /// later, the copy below would hand out null. The caller disposes the game.
    /// </summary>
    private static HeadlessGame Game(Dictionary<string, string> options, string? variable, out Analytics analytics)
    {
        Analytics? created = null;
        var game = new HeadlessGame(new HeadlessOptions
        {
            Options = options,
            Setup = w =>
            {
                // The lookup answers for one name and gives null for the rest, so a variable set
                // on the machine running the tests does not come in through it.
                created = new Analytics(w, name => name == RemoteConfigSource.EnvironmentVariable ? variable : null);
                w.SetService(created);
            },
        });
        analytics = created!;
        return game;
    }

    /// <summary>Initialises, lets the background fetch finish (bounded, never asserted on), and runs a frame to announce it.</summary>
    private static int InitializeAndSettle(HeadlessGame game, Analytics analytics)
    {
        var announced = 0;
        // Subscribed before Initialize, so that an announcement raised during that call is counted
        // as well.
        analytics.RemoteConfigUpdated.AddListener(() => announced++);
        analytics.Initialize();
        // A timeout only returns false, but a faulted task is rethrown by Wait and ends the test
        // here.
        analytics.FetchCompletion.Wait(TimeSpan.FromSeconds(20));
        game.Frame();
        return announced;
    }

    [Fact]
    public void TheOptionWinsOverTheVariableAndTheDataDirectoryFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orbfall-rc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var optionFile = Path.Combine(dir, "option.json");
            var variableFile = Path.Combine(dir, "variable.json");
            File.WriteAllText(optionFile, """{"from":"option"}""");
            File.WriteAllText(variableFile, """{"from":"variable"}""");

            // All three sources exist at first. The next block drops the option and the last one
            // drops the variable too, so each block shows which source comes next in line.
            using (var game = Game(new() { ["remote-config"] = optionFile }, variableFile, out var a))
            {
                // The data directory is known only once the game exists, and the file has to be
                // there before InitializeAndSettle starts the fetch.
                File.WriteAllText(Path.Combine(game.DataDirectory, "remote-config.json"), """{"from":"data"}""");
                Assert.Equal(1, InitializeAndSettle(game, a));
                Assert.Equal("option", a.GetRemoteValue("from", "none"));
            }
            using (var game = Game(new(), variableFile, out var a))
            {
                File.WriteAllText(Path.Combine(game.DataDirectory, "remote-config.json"), """{"from":"data"}""");
                InitializeAndSettle(game, a);
                Assert.Equal("variable", a.GetRemoteValue("from", "none"));
            }
            using (var game = Game(new(), null, out var a))
            {
                File.WriteAllText(Path.Combine(game.DataDirectory, "remote-config.json"), """{"from":"data","n":"7"}""");
                InitializeAndSettle(game, a);
                // The name "other" is in no file and gives its fallback x, while n gives the
                // file's 7 and not its fallback 0.
                Assert.Equal(("data", "7", "x"), (a.GetRemoteValue("from", "none"), a.GetRemoteValue("n", "0"), a.GetRemoteValue("other", "x")));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("missing file", null)]
    [InlineData("empty", "")]
    [InlineData("not JSON", "intTimer=5")]
    [InlineData("an array", """["5"]""")]
    [InlineData("a number value", """{"intTimer":5}""")]
    [InlineData("a nested object", """{"intTimer":{"v":"5"}}""")]
    [InlineData("a lone surrogate in a value", """{"intStartLevel":"3","intTimer":"\ud800"}""")]
    [InlineData("a lone surrogate in a name", """{"\udc00x":"5"}""")]
    public void ABadSourceLogsOneLineAndAnnouncesNothing(string what, string? content)
    {
        var path = Path.Combine(Path.GetTempPath(), "orbfall-rc-" + Guid.NewGuid().ToString("N") + ".json");
        if (content != null) File.WriteAllText(path, content);
        try
        {
            using var game = Game(new() { ["remote-config"] = path }, null, out var analytics);

            var announced = InitializeAndSettle(game, analytics);

            Assert.True(announced == 0, what);
            Assert.False(analytics.HasRemoteConfig);
            // Single fails on no match as well as on two, so the source has to be reported exactly
            // once.
            Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Remote config from", StringComparison.Ordinal));
            Assert.Equal("60", analytics.GetRemoteValue("intTimer", "60"));
        }
        finally
        {
            // Delete does nothing when the file is absent, so the missing-file row needs no case
            // of its own.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Both rows need a Unix-like system: reading /dev/zero never reaches an end, and the pipe is
    /// made with mkfifo.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "a device")]
    [InlineData("fifo", "a pipe")]
    public void ASourceThatIsNotARegularFileIsRefusedWithALogLine(string source, string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "orbfall-rc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = source;
            if (source == "fifo")
            {
                path = Path.Combine(dir, "config.json");
                // A pipe nobody writes to: opening it would wait for ever.
                System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
            }
            using var game = Game(new() { ["remote-config"] = path }, null, out var analytics);

            Assert.Equal(0, InitializeAndSettle(game, analytics));
            // A fetch stuck in an open or an endless read would also have announced nothing. The
            // completed task is what tells a refusal from a hang.
            Assert.True(analytics.FetchCompletion.IsCompleted, what);
            Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AnUnreachableAddressLogsOneLineAndAnnouncesNothing()
    {
        // A port that was free a moment ago: nothing listens there.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 let the system pick a number, which must be read while the listener still runs,
        // before Stop closes its socket.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var game = Game(new() { ["remote-config"] = $"http://127.0.0.1:{port}/config.json" }, null, out var analytics);

        Assert.Equal(0, InitializeAndSettle(game, analytics));
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Remote config from", StringComparison.Ordinal));
    }

    [Fact]
    public void NoSourceLogsOneLineAndAnswersAtOnceWithNoValues()
    {
        using var game = Game(new(), null, out var analytics);
        // Having no source counts as an answer and is announced once, whereas a bad source is
        // announced zero times. Code that waits for the event can go on with its fallbacks.
        Assert.Equal(1, InitializeAndSettle(game, analytics));
        Assert.True(game.Log.Contains("Remote config: no source given"));
        Assert.Equal("60", analytics.GetRemoteValue("intTimer", "60"));
    }

    [Fact]
    public void EventsAreAppendedAsJsonLines()
    {
        // Initialize is not called here, so events must reach the file without it. The file is
        // also read while the game is still alive, so the lines cannot wait for disposal to be
        // written.
        using var game = Game(new(), null, out var analytics);
        analytics.ProgressionStart("Level_0");
        analytics.ProgressionFail("0");
        analytics.DesignEvent("AD:INT:FAILED");
        analytics.AdEvent(AdEventAction.FailedShow, AdEventType.RewardedVideo, "net \"x\"", "fail,screen");
        analytics.AdRevenue("unit", "net", "win", 0.0125);

        var lines = File.ReadAllLines(analytics.EventsPath);
        var docs = lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        // Comparing the whole sequence checks the order and also that five calls gave five lines.
        Assert.Equal(["progression_start", "progression_fail", "design", "ad", "ad_revenue"], docs.Select(d => d.GetProperty("kind").GetString()));
        Assert.Equal("Level_0", docs[0].GetProperty("name").GetString());
        // Getting the inner quotes back after parsing shows that they were escaped in the line.
        Assert.Equal("net \"x\"", docs[3].GetProperty("sdk").GetString());
        Assert.Equal("RewardedVideo", docs[3].GetProperty("type").GetString());
        // GetString throws on a JSON number, so this also fixes the revenue as text with a decimal
        // point.
        Assert.Equal("0.0125", docs[4].GetProperty("revenue").GetString());
        Assert.All(docs, d => DateTime.Parse(d.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
    }
}
