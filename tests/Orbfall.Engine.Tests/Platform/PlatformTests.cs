/*
 * Checks how the engine reads its surroundings: the player's language, the folders for saves and
 * logs, and which addresses may be opened in a browser. Most tests pass a lookup function over a
 * dictionary in place of the process environment, and name the operating system explicitly, so
 * cases for one system run on another. The directory tests do touch the disk, mostly under a
 * uniquely named folder in the temporary directory that they delete at the end. The fallback tests
 * use real links, permissions and owners, since those decide whether a folder is accepted.
 */
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Platform;

public class PlatformTests
{
    /// <summary>
    /// Underscore and hyphen both separate language from region, and a charset suffix is ignored.
    /// The region matters for Chinese, where TW gives traditional and CN simplified characters. The
    /// plain C locale counts as English, while an unlisted code gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void LocalesMapToLanguages(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLocale.Parse(locale));

    [Fact]
    public void LCALLWinsOverLANGAndNothingSetIsUnknown()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "it_IT.UTF-8" };
        Assert.Equal(SystemLanguage.Italian, SystemLocale.FromEnvironment(k => env.GetValueOrDefault(k)));
        // A lookup that returns null for every name stands for an environment with no locale
        // variables.
        Assert.Equal(SystemLanguage.Unknown, SystemLocale.FromEnvironment(_ => null));
    }

    [Fact]
    public void TheDataDirectoryFollowsFlagThenEnvironmentThenXdg()
    {
        var root = Path.Combine(Path.GetTempPath(), "orbfall-dd-" + Guid.NewGuid().ToString("N"));
        var log = new Logger();
        // The three sources are added from weakest to strongest, and each later one must win over
        // those already set. The lambda reads the dictionary at each call, so entries added
        // between calls take effect. Only the XDG base gets an orbfall subfolder; the variable and
        // the flag name the folder itself.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(root, "xdg") };
        Assert.Equal(Path.Combine(root, "xdg", "orbfall"), AppEnvironment.ResolveDataDirectory(null, log, k => env.GetValueOrDefault(k)));
        env["ORBFALL_DATA_DIR"] = Path.Combine(root, "env");
        Assert.Equal(Path.Combine(root, "env"), AppEnvironment.ResolveDataDirectory(null, log, k => env.GetValueOrDefault(k)));
        Assert.Equal(Path.Combine(root, "flag"), AppEnvironment.ResolveDataDirectory(Path.Combine(root, "flag"), log, k => env.GetValueOrDefault(k)));
        // Directory.Delete throws when the folder is missing, so this line also relies on the
        // calls above having created something under root.
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Several cases set variables that belong to another system, such as HOME on Windows or
    /// XDG_DATA_HOME on macOS, to show they have no effect there. A blank XDG folder counts as
    /// unset. Without APPDATA and LOCALAPPDATA, the Windows folders are built from USERPROFILE.
    /// Windows paths go through Path.Combine because the separator depends on the machine running
    /// the test.
    /// </summary>
    public static TheoryData<OsFamily, Dictionary<string, string?>, string, string> FolderCases => new()
    {
        // system, environment, data folder, log folder
        { OsFamily.Linux, new() { ["HOME"] = "/home/ann" }, "/home/ann/.local/share/orbfall", "/home/ann/.local/state/orbfall" },
        { OsFamily.Linux, new() { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = "/data", ["XDG_STATE_HOME"] = "/state" }, "/data/orbfall", "/state/orbfall" },
        // XDG folders must be absolute; a relative one is passed over.
        { OsFamily.Linux, new() { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = "rel", ["XDG_STATE_HOME"] = " " }, "/home/ann/.local/share/orbfall", "/home/ann/.local/state/orbfall" },
        { OsFamily.Windows, new() { ["APPDATA"] = @"C:\Users\ann\AppData\Roaming", ["LOCALAPPDATA"] = @"C:\Users\ann\AppData\Local", ["HOME"] = "/home/ann" },
            Path.Combine(@"C:\Users\ann\AppData\Roaming", "Orbfall"), Path.Combine(@"C:\Users\ann\AppData\Local", "Orbfall", "Logs") },
        { OsFamily.Windows, new() { ["USERPROFILE"] = @"C:\Users\bo" },
            Path.Combine(@"C:\Users\bo", "AppData", "Roaming", "Orbfall"), Path.Combine(@"C:\Users\bo", "AppData", "Local", "Orbfall", "Logs") },
        { OsFamily.MacOS, new() { ["HOME"] = "/Users/ann", ["XDG_DATA_HOME"] = "/data" },
            "/Users/ann/Library/Application Support/Orbfall", "/Users/ann/Library/Logs/Orbfall" },
    };

    [Theory]
    [MemberData(nameof(FolderCases))]
    public void SavesAndLogsGoToTheSystemsOwnFolders(OsFamily os, Dictionary<string, string?> env, string data, string logs) =>
        Assert.Equal(new PlatformFolders(data, logs), PlatformFolders.Defaults(os, k => env.GetValueOrDefault(k)));

    [Fact]
    public void ANamedDataDirectoryHoldsTheLogTooElseTheLogHasItsOwnFolder()
    {
        var root = Path.Combine(Path.GetTempPath(), "orbfall-ld-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new Logger();
            var env = new Dictionary<string, string?> { ["HOME"] = root, ["XDG_DATA_HOME"] = Path.Combine(root, "d"), ["XDG_STATE_HOME"] = Path.Combine(root, "s") };
            var data = AppEnvironment.ResolveDataDirectory(null, log, k => env.GetValueOrDefault(k), OsFamily.Linux);
            // With neither a flag nor ORBFALL_DATA_DIR, the log goes to the state folder, apart
            // from the saves, and the call creates that folder.
            Assert.Equal(Path.Combine(root, "s", "orbfall"), AppEnvironment.ResolveLogDirectory(null, data, log, k => env.GetValueOrDefault(k), OsFamily.Linux));
            Assert.True(Directory.Exists(Path.Combine(root, "s", "orbfall")));
            var flag = Path.Combine(root, "flag");
            Assert.Equal(flag, AppEnvironment.ResolveLogDirectory(flag, flag, log, k => env.GetValueOrDefault(k), OsFamily.Linux));
            // Once the variable is set, the log goes to the data directory passed in as the second
            // argument. The value "same" differs from the variable's own path, which shows that
            // the argument is returned and the variable is not resolved again.
            env["ORBFALL_DATA_DIR"] = Path.Combine(root, "env");
            Assert.Equal("same", AppEnvironment.ResolveLogDirectory(null, "same", log, k => env.GetValueOrDefault(k), OsFamily.Linux));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Theory]
    // The system's own language setting decides on Windows and macOS, before LANG (which a game
    // started from the desktop there seldom has); Linux has only the locale variables.
    [InlineData(OsFamily.Windows, "fr-FR", "de_DE.UTF-8", SystemLanguage.French)]
    [InlineData(OsFamily.MacOS, "ja-JP", null, SystemLanguage.Japanese)]
    [InlineData(OsFamily.MacOS, "zh-Hant-TW", null, SystemLanguage.ChineseTraditional)]
    [InlineData(OsFamily.Windows, null, "it_IT.UTF-8", SystemLanguage.Italian)]
    [InlineData(OsFamily.Windows, "xx-YY", "es_ES", SystemLanguage.Spanish)]
    [InlineData(OsFamily.Linux, "fr-FR", "de_DE.UTF-8", SystemLanguage.German)]
    [InlineData(OsFamily.Linux, "fr-FR", null, SystemLanguage.Unknown)]
    public void TheLanguageComesFromTheSystemSettingWhereThereIsOne(OsFamily os, string? native, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang };
        // A native setting that maps to no known language does not end the search: xx-YY on
        // Windows goes on to LANG and gives Spanish. On Linux the native value is passed in but
        // must be ignored.
        Assert.Equal(expected, SystemLocale.Detect(os, k => env.GetValueOrDefault(k), () => native));
    }

    [Fact]
    public void ADataDirectoryThatCannotBeCreatedFallsBackWithALogLine()
    {
        var file = Path.GetTempFileName(); // a file where a folder is needed
        var log = new Logger();
        // The parent of the requested path is a plain file, so creating the folder fails on any
        // system. The call must still return a usable directory, under the temporary path, instead
        // of throwing.
        var dir = AppEnvironment.ResolveDataDirectory(Path.Combine(file, "sub"), log);
        Assert.True(Directory.Exists(dir));
        Assert.StartsWith(Path.GetTempPath(), dir);
        Assert.True(log.Contains("cannot be created"));
        File.Delete(file);
    }

    [Theory]
    // what is already where the fallback folder goes → used as it is?
    [InlineData("nothing", true)]
    [InlineData("own open folder", true)] // ours: used, and closed to others
    [InlineData("link", false)]           // planted: would send the saves elsewhere
    [InlineData("file", false)]           // would crash the start
    [InlineData("another user's folder", false)] // they could read and change the saves
    public void TheTemporaryFallbackIsAPrivateFolderOfTheUser(string planted, bool used)
    {
        // Unix file modes and the chown command do not exist on Windows, so the test returns early
        // there and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        // Only the superuser can give a folder to another user; elsewhere that case cannot be set up.
        if (planted == "another user's folder" && Environment.UserName != "root") return;
        var root = Path.Combine(Path.GetTempPath(), "orbfall-fallback-" + Guid.NewGuid().ToString("N"));
        var elsewhere = Path.Combine(root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // This must match the name TemporaryFallback builds below the given root; otherwise the
        // planted item would not be in its way and the refusal cases would prove nothing.
        var wanted = Path.Combine(root, "orbfall-" + Environment.UserName);
        try
        {
            switch (planted)
            {
                case "own open folder":
                    Directory.CreateDirectory(wanted);
                    // Opens the folder to everyone, so the mode check below shows that an accepted
                    // folder is narrowed to its owner.
                    File.SetUnixFileMode(wanted, (UnixFileMode)0b111_111_111);
                    break;
                case "link":
                    Directory.CreateSymbolicLink(wanted, elsewhere);
                    break;
                case "file":
                    File.WriteAllText(wanted, "");
                    break;
                case "another user's folder":
                    Directory.CreateDirectory(wanted);
                    // The wait is needed because the folder must have its new owner before the
                    // fallback inspects it.
                    System.Diagnostics.Process.Start("chown", ["65534", wanted])!.WaitForExit();
                    break;
            }
            var log = new Logger();
            var dir = AppEnvironment.TemporaryFallback(log, root);

            // When the planted item is refused, a different folder comes back. Whichever it is, it
            // must exist, be no link, and be open to its owner alone. The log line appears only on
            // refusal.
            Assert.Equal(used, dir == wanted);
            Assert.True(Directory.Exists(dir));
            Assert.Null(new DirectoryInfo(dir).LinkTarget);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            Assert.Equal(!used, log.Contains("is not used"));
            Assert.Empty(Directory.GetFileSystemEntries(elsewhere)); // nothing went through a link
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Only http and https addresses pass. Other schemes, an address with a space, text that looks
    /// like a command-line option and an empty string are all refused.
    /// </summary>
    [Theory]
    [InlineData("https://orbfall.example/privacy", true)]
    [InlineData("http://localhost:8080/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.example/a b", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        var browser = new RecordingBrowser();
        Assert.Equal(opened, browser.Open(url));
        // A refused address must return false and also leave no entry behind, so the result and
        // the effect are checked together.
        Assert.Equal(opened ? 1 : 0, browser.Opened.Count);
    }
}
