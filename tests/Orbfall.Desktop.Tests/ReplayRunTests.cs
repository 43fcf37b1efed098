/*
 * Records bot-played levels and feeds the replay files back through the command line, judging the
 * result by exit code and, for the window, by its output. Headless runs go through Host inside the
 * test process, while window runs go through WindowRun. A recording must exist before anything can
 * be replayed, so each test plays a level first. The headless test then also tries damaged,
 * missing and other-version files.
 */
using Orbfall.Game.Replays;
using Orbfall.Harness;

namespace Orbfall.Desktop.Tests;

/// <summary>A level the bot played, recorded by the host and played back by "--replay": headless and in the window, either way round.</summary>
public class ReplayRunTests
{
    /// <summary>
    /// Takes the same route as a start from the shell: parse, build the host, run. Arguments that
    /// fail to parse fail the test with the parser's reason. The host is disposed before the exit
    /// code is returned, so callers look at its files only after that.
    /// </summary>
    private static int Host(params string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        Assert.True(cl != null, error);
        using var host = new DesktopHost(cl!);
        return host.Run();
    }

    private static string Temp() => Directory.CreateTempSubdirectory("orbfall-replay-run-").FullName;

    /// <summary>The first replay the bot's headless run of level 3 at seed 7 wrote.</summary>
    private static string RecordHeadless(string dir)
    {
        // Recording has its own subfolder, apart from the "play" folder, so the list holds only
        // what this run wrote.
        Assert.Equal(0, Host("--headless", "--autoplay", "--frames", "1500", "--seed", "7", "--level", "2", "--data-dir", Path.Combine(dir, "rec")));
        return ReplayFolder.List(Path.Combine(dir, "rec")).First();
    }

    [Fact]
    public void ALevelRecordedHeadlessReplaysHeadlessAndARefusedFileExitsWith2()
    {
        var dir = Temp();
        try
        {
            var replay = RecordHeadless(dir);
            var play = Path.Combine(dir, "play");
            Assert.Equal(0, Host("--headless", "--data-dir", play, "--replay", replay));

            var bytes = File.ReadAllBytes(replay);
            // Half of a valid file stands for a damaged one; the next case names a file that does
            // not exist. Both must end in exit code 2.
            var cut = Path.Combine(dir, "cut.ofreplay");
            File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
            Assert.Equal(2, Host("--headless", "--data-dir", play, "--replay", cut));
            Assert.Equal(2, Host("--headless", "--data-dir", play, "--replay", Path.Combine(dir, "none.ofreplay")));

            // Reading the good replay, changing only its version and writing it again gives a
            // well-formed file, so the version alone decides the refusal. The same file is then
            // accepted with --replay-any-version.
            Assert.True(ReplayFormat.TryRead(bytes, out var read, out var error), error);
            read.GameVersion = "0.0.1+other";
            var other = Path.Combine(dir, "other.ofreplay");
            File.WriteAllBytes(other, ReplayFormat.Write(read));
            Assert.Equal(2, Host("--headless", "--data-dir", play, "--replay", other));
            Assert.Equal(0, Host("--headless", "--data-dir", play, "--replay", other, "--replay-any-version"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void ALevelTheBotPlayedInTheWindowReplaysHeadlessAndOnePlayedHeadlessReplaysInTheWindow()
    {
        var reason = WindowRun.SkipReason();
        Skip.If(reason != null, reason);
        var dir = Temp();
        try
        {
            var window = WindowRun.Run(1500, "--autoplay", "--seed", "7", "--level", "2");
            Assert.True(window.ExitCode == 0, window.Output);
            // FirstOrDefault lets an empty folder reach the assertion below, which shows the run's
            // output instead of a bare exception.
            var recorded = ReplayFolder.List(window.DataDirectory).FirstOrDefault();
            Assert.True(recorded != null, "the window run wrote no replay: " + window.Output);
            Assert.Equal(0, Host("--headless", "--data-dir", Path.Combine(dir, "play"), "--replay", recorded!));

            var headless = RecordHeadless(dir);
            var shown = WindowRun.Run(2000, "--replay", headless);
            Assert.True(shown.ExitCode == 0, shown.Output);
            // The exit code alone would not show that playback matched the recording, so the
            // message is checked too.
            Assert.Contains("The replay plays back as recorded.", shown.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
