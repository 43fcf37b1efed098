using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Platform;

/// <summary>Facts about the application and the device: where data lives, the language, the editor flag, the browser.</summary>
public sealed class AppEnvironment
{
    /// <summary>The persistent data directory; settings, logs, analytics and the progress file live here.</summary>
    public string DataDirectory { get; init; } = Path.Combine(Path.GetTempPath(), "orbfall-" + Environment.ProcessId);

    /// <summary>The device's system language.</summary>
    public SystemLanguage SystemLanguage { get; init; } = SystemLanguage.English;

    /// <summary>True when running inside an authoring editor: never in the shipped game; tests may set it.</summary>
    public bool IsEditor { get; init; }

    /// <summary>
    /// The development shortcuts on the keyboard are live: given by the host's --dev flag (or a
    /// test's option). A shipped game leaves it off, so a player's key press never reaches them.
    /// </summary>
    public bool DevelopmentKeys { get; init; }

    /// <summary>Opens web addresses; a recording stand-in unless the host gives the system one.</summary>
    public IBrowser Browser { get; init; } = new RecordingBrowser();

    /// <summary>
    /// The UTC date and time the game stamps things with (save times, carts, analytics events): the
    /// system clock, unless the host gives another (a run without a window gives one that moves with
    /// its simulated time, so the same run stamps the same intervals on any machine).
    /// </summary>
    public Func<DateTime> UtcClock { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Command-line values that the game reads (remote-config source, level, language, ...), by flag name without dashes.</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();

    /// <summary>Opens a web address in the browser (http and https only).</summary>
    public bool OpenUrl(string url) => Browser.Open(url);

    /// <summary>
    /// The data directory to use: <paramref name="overrideDir"/> (from --data-dir), else
    /// ORBFALL_DATA_DIR, else the system's folder for it (<see cref="PlatformFolders"/>). One that
    /// cannot be created falls back to a temporary folder with a log line.
    /// </summary>
    public static string ResolveDataDirectory(string? overrideDir, Logger log, Func<string, string?>? getVariable = null, OsFamily? os = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        var dir = Override(overrideDir, getVariable) ?? PlatformFolders.Defaults(os ?? PlatformFolders.CurrentOs, getVariable).Data;
        return CreateOrFallBack(dir, log, "Data directory");
    }

    /// <summary>
    /// The folder of the log file: the data directory when one was named (--data-dir or
    /// ORBFALL_DATA_DIR), so a run's files stay together; else the system's folder for logs
    /// (<see cref="PlatformFolders"/>), or <paramref name="dataDir"/> when that cannot be created.
    /// </summary>
    public static string ResolveLogDirectory(string? overrideDir, string dataDir, Logger log, Func<string, string?>? getVariable = null, OsFamily? os = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        if (Override(overrideDir, getVariable) != null) return dataDir;
        var dir = PlatformFolders.Defaults(os ?? PlatformFolders.CurrentOs, getVariable).Logs;
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Log folder {dir} cannot be created ({ex.Message}); the log goes to {dataDir} instead.");
            return dataDir;
        }
    }

    private static string? Override(string? overrideDir, Func<string, string?> getVariable)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return overrideDir;
        var fromEnv = getVariable("ORBFALL_DATA_DIR");
        return string.IsNullOrWhiteSpace(fromEnv) ? null : fromEnv;
    }

    private static string CreateOrFallBack(string dir, Logger log, string what)
    {
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var fallback = TemporaryFallback(log);
            log.Warning($"{what} {dir} cannot be created ({ex.Message}); using {fallback} instead.");
            return fallback;
        }
    }

    /// <summary>
    /// The user's folder under the temporary directory, private to the user. What is found there
    /// and cannot be trusted (a link, a file, a folder of another user) is left alone with a log
    /// line, and a new private folder of a unique name is used instead.
    /// </summary>
    /// <param name="log">Where the refusal is said.</param>
    /// <param name="root">The shared place; the temporary directory unless given (tests).</param>
    public static string TemporaryFallback(Logger log, string? root = null)
    {
        var fallback = Path.Combine(root ?? Path.GetTempPath(), $"orbfall-{Environment.UserName}");
        if (PrivateFolder.TryMake(fallback, out var why)) return fallback;
        var fresh = root == null ? Directory.CreateTempSubdirectory("orbfall-").FullName : Path.Combine(root, "orbfall-" + Guid.NewGuid().ToString("N"));
        if (root != null && !PrivateFolder.TryMake(fresh, out var freshWhy))
            throw new IOException($"{fresh} cannot be made private ({freshWhy}).");
        log.Warning($"The temporary folder {fallback} is not used ({why}); using the new private folder {fresh}.");
        return fresh;
    }
}
