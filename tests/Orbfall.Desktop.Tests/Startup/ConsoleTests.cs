namespace Orbfall.Desktop.Tests.Startup;

/// <summary>What a player's console shows of a run: warnings, errors and where the log is, or everything with --verbose.</summary>
public class ConsoleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheConsoleShowsTheLogPathAndTheDebugLinesOnlyWhenVerbose(bool verbose)
    {
        string[] args = ["--headless", "--autoplay", "--frames", "900", "--seed", "7", "--level", "1"];
        var run = GameProcess.Run(new Dictionary<string, string?>(), verbose ? [.. args, "--verbose"] : args);
        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);

        Assert.Contains($"the log is {Path.Combine(run.DataDirectory, "orbfall.log")}", run.Stdout);
        // The bot's and the throws' traces, with their colour markup, are debug lines.
        foreach (var debug in new[] { "Bot: ", "<color=#", "Headless run:" })
        {
            Assert.Contains(debug, run.LogText);
            Assert.Equal(verbose, run.Stdout.Contains(debug, StringComparison.Ordinal));
        }
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} Orbfall \S+ starting", run.LogText);
    }
}
