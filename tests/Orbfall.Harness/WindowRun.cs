using System.Diagnostics;
using StbImageSharp;

namespace Orbfall.Harness;

/// <summary>
/// Starts the built desktop game (orbfall.dll beside the test assembly) in a real window on the
/// display in DISPLAY, and reads back the screenshot it saves.
/// </summary>
public static class WindowRun
{
    /// <summary>Why window tests cannot run here, or null when they can. Under CI they must run, so CI never gets a reason.</summary>
    public static string? SkipReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "No display: set DISPLAY (for example run Xvfb :99 and DISPLAY=:99) to run the window tests.";
        return null;
    }

    /// <summary>How a run ended: its exit code, its console output followed by its log file, its screenshot and data directory.</summary>
    public sealed record Result(int ExitCode, string Output, string? Screenshot, string DataDirectory);

    /// <summary>Runs the game with <paramref name="args"/> plus a fresh data directory, a frame count, frames of 1/60 s each and a screenshot.</summary>
    public static Result Run(int frames, params string[] args) => Run(frames, null, args);

    /// <summary>As <see cref="Run(int, string[])"/>; <paramref name="whileRunning"/> acts on the running game (given its process id and data directory) before the run is awaited.</summary>
    public static Result Run(int frames, Action<int, string>? whileRunning, params string[] args) => Run(frames, null, whileRunning, args);

    /// <summary>As <see cref="Run(int, Action{int, string}?, string[])"/>, on the X display <paramref name="display"/> (such as ":150") when given.</summary>
    public static Result Run(int frames, string? display, Action<int, string>? whileRunning, params string[] args) =>
        Run(frames, display, null, whileRunning, args);

    /// <summary>
    /// As <see cref="Run(int, string?, Action{int, string}?, string[])"/>; <paramref name="prepareData"/>
    /// fills the fresh data directory (given its path, already created) before the game starts,
    /// for a run that begins from a known save (the consent already answered, say).
    /// </summary>
    public static Result Run(int frames, string? display, Action<string>? prepareData, Action<int, string>? whileRunning, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "orbfall.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The desktop game was not built next to the tests.", dll);
        var work = Path.Combine(Path.GetTempPath(), "orbfall-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var shot = Path.Combine(work, "shot.png");
        if (prepareData != null)
        {
            Directory.CreateDirectory(Path.Combine(work, "data"));
            prepareData(Path.Combine(work, "data"));
        }
        // The run's own folder is also its working directory, so a file written there by mistake is seen.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = work };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Path.Combine(work, "data"));
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(shot);
        // Every frame counts 1/60 s: what a frame count reaches does not depend on how busy the machine is.
        psi.ArgumentList.Add("--fixed-frames");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (display != null) psi.Environment["DISPLAY"] = display;
        // One game window at a time on a display: windows that overlap on a server without a
        // compositor read each other's pixels into their screenshots and take each other's clicks.
        using var turn = TakeDisplayTurn(display ?? Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(p.Id, Path.Combine(work, "data"));
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("The desktop game did not finish within 120 s.");
        }
        // The console shows only warnings and errors: the log file beside them has every line.
        var logFile = Path.Combine(work, "data", "orbfall.log");
        var output = stdout.Result + stderr.Result + (File.Exists(logFile) ? "\n--- orbfall.log ---\n" + File.ReadAllText(logFile) : "");
        return new Result(p.ExitCode, output, File.Exists(shot) ? shot : null, Path.Combine(work, "data"));
    }

    /// <summary>
    /// Waits until no other window run of these tests (in this process or another) uses
    /// <paramref name="display"/>, and holds it until disposed: an exclusive lock on a file named
    /// after the display in the temporary folder.
    /// </summary>
    private static FileStream TakeDisplayTurn(string display)
    {
        var name = new string(display.Where(char.IsLetterOrDigit).ToArray());
        var path = Path.Combine(Path.GetTempPath(), $"orbfall-window-display-{name}.lock");
        var until = DateTime.UtcNow.AddMinutes(10);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>Decodes a PNG into RGBA rows, top row first.</summary>
    public static ImageResult Load(string png)
    {
        using var s = File.OpenRead(png);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>How many pixels lie within <paramref name="tolerance"/> (per channel) of a colour.</summary>
    public static int CountNear(ImageResult img, byte r, byte g, byte b, int tolerance = 40)
    {
        var n = 0;
        var d = img.Data;
        for (var i = 0; i < d.Length; i += 4)
            if (Math.Abs(d[i] - r) <= tolerance && Math.Abs(d[i + 1] - g) <= tolerance && Math.Abs(d[i + 2] - b) <= tolerance) n++;
        return n;
    }

    /// <summary>The number of distinct colours (quantised to 5 bits per channel).</summary>
    public static int DistinctColors(ImageResult img)
    {
        var set = new HashSet<int>();
        var d = img.Data;
        for (var i = 0; i < d.Length; i += 4) set.Add((d[i] >> 3) << 10 | (d[i + 1] >> 3) << 5 | d[i + 2] >> 3);
        return set.Count;
    }
}
