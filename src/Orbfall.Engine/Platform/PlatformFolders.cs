namespace Orbfall.Engine.Platform;

/// <summary>
/// Where a player's saves and logs live by default on each system: the XDG folders on Linux
/// (data in $XDG_DATA_HOME, else ~/.local/share; logs in $XDG_STATE_HOME, else ~/.local/state),
/// %APPDATA% and %LOCALAPPDATA% on Windows, ~/Library/Application Support and ~/Library/Logs on
/// macOS.
/// </summary>
/// <param name="Data">Settings, progress, analytics, screenshots.</param>
/// <param name="Logs">The log file.</param>
public readonly record struct PlatformFolders(string Data, string Logs)
{
    /// <summary>The system this process runs on.</summary>
    public static OsFamily CurrentOs =>
        OperatingSystem.IsWindows() ? OsFamily.Windows : OperatingSystem.IsMacOS() ? OsFamily.MacOS : OsFamily.Linux;

    /// <summary>
    /// The default folders on <paramref name="os"/>, from the environment variables that
    /// <paramref name="getVariable"/> reads; a variable that is unset, blank or (for XDG, as its
    /// rules say) not an absolute path is passed over.
    /// </summary>
    public static PlatformFolders Defaults(OsFamily os, Func<string, string?> getVariable)
    {
        switch (os)
        {
            case OsFamily.Windows:
            {
                var roaming = Variable(getVariable, "APPDATA") ?? Path.Combine(Home(getVariable, "USERPROFILE"), "AppData", "Roaming");
                var local = Variable(getVariable, "LOCALAPPDATA") ?? Path.Combine(Home(getVariable, "USERPROFILE"), "AppData", "Local");
                return new PlatformFolders(Path.Combine(roaming, "Orbfall"), Path.Combine(local, "Orbfall", "Logs"));
            }
            case OsFamily.MacOS:
            {
                var library = Path.Combine(Home(getVariable, "HOME"), "Library");
                return new PlatformFolders(Path.Combine(library, "Application Support", "Orbfall"), Path.Combine(library, "Logs", "Orbfall"));
            }
            default:
            {
                var data = Xdg(getVariable, "XDG_DATA_HOME") ?? Path.Combine(Home(getVariable, "HOME"), ".local", "share");
                var state = Xdg(getVariable, "XDG_STATE_HOME") ?? Path.Combine(Home(getVariable, "HOME"), ".local", "state");
                return new PlatformFolders(Path.Combine(data, "orbfall"), Path.Combine(state, "orbfall"));
            }
        }
    }

    private static string? Variable(Func<string, string?> getVariable, string name)
    {
        var value = getVariable(name);
        return string.IsNullOrWhiteSpace(value) ? null : value;
    }

    private static string? Xdg(Func<string, string?> getVariable, string name) =>
        Variable(getVariable, name) is { } value && value.StartsWith('/') ? value : null;

    private static string Home(Func<string, string?> getVariable, string name) =>
        Variable(getVariable, name) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
