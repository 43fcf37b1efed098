using Orbfall.Engine.Runtime;

namespace Orbfall.Desktop.Startup;

/// <summary>
/// Runs the host so that an error nothing else caught ends the game in order: its message and
/// stack go into the log file with the time, the console gets one line saying so and where the
/// log is, and the process ends with <see cref="ExitCodes.Crashed"/>. Errors on other threads
/// (which end the process whatever is done) are logged the same way before it goes.
/// </summary>
public static class CrashGuard
{
    /// <summary>Creates and runs the host for <paramref name="cl"/>; returns the exit code.</summary>
    public static int Run(CommandLine cl, TextWriter console) => Run(cl, log => new DesktopHost(cl, log), console);

    /// <summary>As <see cref="Run(CommandLine, TextWriter)"/>, with the host made by <paramref name="makeHost"/> around the guard's logger.</summary>
    public static int Run(CommandLine cl, Func<Logger, DesktopHost> makeHost, TextWriter console)
    {
        var log = DesktopHost.CreateLogger(cl);
        DesktopHost? host = null;
        UnhandledExceptionEventHandler onOtherThread = (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(log, ex, console, "on a background thread");
        };
        AppDomain.CurrentDomain.UnhandledException += onOtherThread;
        try
        {
            host = makeHost(log);
            return host.Run();
        }
        catch (Exception ex)
        {
            Report(log, ex, console, null);
            return ExitCodes.Crashed;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onOtherThread;
            try
            {
                host?.Dispose();
            }
            catch (Exception ex)
            {
                Report(log, ex, console, "while shutting down");
            }
            log.Dispose();
        }
    }

    /// <summary>Logs <paramref name="ex"/> with its stack and tells the console where to find it.</summary>
    public static void Report(Logger? log, Exception ex, TextWriter console, string? where)
    {
        var place = where == null ? "" : " " + where;
        if (log?.FilePath is { } file)
        {
            // The file gets the whole error; the console, which may be echoing errors too, one line.
            var echo = log.Console;
            log.Console = false;
            log.Error($"Orbfall stopped on an unexpected error{place}: {ex}");
            log.Console = echo;
            console.WriteLine($"Orbfall stopped on an unexpected error{place}: {ex.GetType().Name}: {ex.Message}");
            console.WriteLine($"The details are in the log: {file}");
        }
        else
        {
            log?.Error($"Orbfall stopped on an unexpected error{place}: {ex}");
            console.WriteLine($"Orbfall stopped on an unexpected error{place}: {ex}");
        }
    }
}
