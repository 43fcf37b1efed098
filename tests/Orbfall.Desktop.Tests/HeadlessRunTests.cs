using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Orbfall.Desktop.Tests;

/// <summary>Runs of the host without a window: one seed gives one run, whatever the machine is doing.</summary>
public class HeadlessRunTests
{
    private sealed record Run(List<string> Log, List<string> Events);

    /// <summary>The bot plays a level headless from a fresh data directory with a remote configuration file.</summary>
    private static Run PlayOnce(string remoteConfig)
    {
        var dir = Path.Combine(Path.GetTempPath(), "orbfall-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cl = CommandLine.Parse(
                ["--headless", "--autoplay", "--frames", "1500", "--seed", "7", "--level", "2", "--data-dir", dir, "--remote-config", remoteConfig],
                out var error);
            Assert.Null(error);
            using (var host = new DesktopHost(cl!)) Assert.Equal(0, host.Run());

            // Wall-clock parts: each line's date and time of day, measured durations, the folder's name.
            var log = File.ReadAllLines(Path.Combine(dir, "orbfall.log"))
                .Select(l => Regex.Replace(l[(l.IndexOf(' ', l.IndexOf(' ') + 1) + 1)..], @"[0-9]+(\.[0-9]+)? (ms|s)\b", "_ $2").Replace(dir, "DIR"))
                .ToList();
            // Event times as seconds after the first event: the run's start second is the wall clock's.
            var lines = File.ReadAllLines(Path.Combine(dir, "analytics", "events.jsonl"));
            var times = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("time").GetString()!)
                .Select(t => DateTime.Parse(t, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)).ToList();
            var events = lines.Select((l, i) => $"{(times[i] - times[0]).TotalSeconds:0.000} {Regex.Replace(l, "\"time\":\"[^\"]*\",", "")}").ToList();
            return new Run(log, events);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TwoRunsWithOneSeedWriteTheSameLogAndTheSameEvents()
    {
        var remote = Path.Combine(Path.GetTempPath(), "orbfall-headless-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(remote, """{"intStartLevel":"1","intTimer":"5"}""");
        try
        {
            var first = PlayOnce(remote);
            var second = PlayOnce(remote);

            Assert.Contains(first.Log, l => l.StartsWith("Remote config updated", StringComparison.Ordinal));
            Assert.Contains(first.Log, l => l.StartsWith("Bot: ", StringComparison.Ordinal));
            Assert.Equal(first.Log, second.Log);
            Assert.Equal(first.Events, second.Events);
            // The events' clock moves with the simulated frames of 1/60 s, not with the wall clock.
            var offsets = first.Events.Select(e => double.Parse(e.Split(' ')[0], CultureInfo.InvariantCulture) * 60.0).ToList();
            Assert.True(offsets[^1] > 0.0);
            Assert.All(offsets, frames => Assert.True(Math.Abs(frames - Math.Round(frames)) < 0.1, $"{frames} frames"));
        }
        finally
        {
            File.Delete(remote);
        }
    }
}
