/*
 * Lets an exception escape from the callback given to CrashGuard.Run and checks the three places
 * where it shows: the exit code, the log file and the console. The console is a StringWriter
 * passed to the guard, and the log is read from a data directory made for this test and deleted
 * afterwards.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Orbfall.Desktop.Startup;

namespace Orbfall.Desktop.Tests.Startup;

/// <summary>An error nothing caught ends the run with its stack in the log file and one line on the console.</summary>
public class CrashGuardTests
{
    /// <summary>
    /// Inlining would remove this method's own frame from the stack trace, and the test looks for
    /// its name there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FailDeepInTheLoop() => throw new InvalidOperationException("the frame loop broke");

    [Fact]
    public void AnUnhandledErrorGoesToTheLogFileWithItsStackAndTheConsoleSaysWhere()
    {
        var data = Path.Combine(Path.GetTempPath(), "orbfall-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cl = CommandLine.Parse(["--headless", "--frames", "10", "--data-dir", data], out _)!;
            var console = new StringWriter();
            var code = CrashGuard.Run(cl, log =>
            {
                using var host = new DesktopHost(cl, log);
                // The host finishes its 10 frames first, so the error strikes with a working log.
                // The host is disposed as the exception leaves the callback.
                host.Run();
                FailDeepInTheLoop();
                return host;
            }, console);

            Assert.Equal(ExitCodes.Crashed, code);
            var file = File.ReadAllText(Path.Combine(data, "orbfall.log"));
            Assert.Matches(new Regex(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[ERROR\] Orbfall stopped on an unexpected error: System.InvalidOperationException: the frame loop broke"), file);
            Assert.Contains($"at {typeof(CrashGuardTests).FullName}.{nameof(FailDeepInTheLoop)}", file);
            // Trimming and dropping empty entries keeps line endings out of the comparison.
            var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // Exactly two lines are allowed, so a stack trace on the console would fail here.
            Assert.Equal(
                ["Orbfall stopped on an unexpected error: InvalidOperationException: the frame loop broke", $"The details are in the log: {Path.Combine(data, "orbfall.log")}"],
                lines);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
