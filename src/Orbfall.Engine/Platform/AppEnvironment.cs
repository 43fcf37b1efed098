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
    /// ORBFALL_DATA_DIR, else $XDG_DATA_HOME/orbfall, else ~/.local/share/orbfall. One that cannot
    /// be created falls back to a temporary folder with a log line.
    /// </summary>
    public static string ResolveDataDirectory(string? overrideDir, Logger log, Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        var dir = overrideDir;
        if (string.IsNullOrWhiteSpace(dir)) dir = getVariable("ORBFALL_DATA_DIR");
        if (string.IsNullOrWhiteSpace(dir))
        {
            var xdg = getVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg))
            {
                var home = getVariable("HOME");
                if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                xdg = Path.Combine(home, ".local", "share");
            }
            dir = Path.Combine(xdg, "orbfall");
        }
        try
        {
            dir = Path.GetFullPath(dir);
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var fallback = Path.Combine(Path.GetTempPath(), $"orbfall-{Environment.UserName}");
            Directory.CreateDirectory(fallback);
            log.Warning($"Data directory {dir} cannot be created ({ex.Message}); using {fallback} instead.");
            return fallback;
        }
    }
}
