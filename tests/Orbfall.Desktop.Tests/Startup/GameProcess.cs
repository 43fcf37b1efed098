using System.Diagnostics;

namespace Orbfall.Desktop.Tests.Startup;

/// <summary>Runs the built game (orbfall.dll beside the tests) as a player's shell would, with a fresh data directory.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, string DataDirectory)
    {
        public string LogText => File.Exists(Path.Combine(DataDirectory, "orbfall.log")) ? File.ReadAllText(Path.Combine(DataDirectory, "orbfall.log")) : "";
    }

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="environment"/> sets (a value) or removes (null) variables.</summary>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunIn(Path.Combine(Path.GetTempPath(), "orbfall-start-" + Guid.NewGuid().ToString("N")), environment, args);

    /// <summary>As <see cref="Run"/>, with the data directory <paramref name="data"/> (kept between runs).</summary>
    public static Result RunIn(string data, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "orbfall.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (name, value) in environment)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("The game did not finish within 120 s.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, data);
    }
}
