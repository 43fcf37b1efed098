/*
 * Checks how the engine reads its surroundings: the player's language from locale strings, the
 * folder for saved data, and which addresses may reach a browser. The locale and directory
 * resolvers accept a lookup function, so tests pass a dictionary in place of the process
 * environment. The directory tests do touch the disk, under the temp folder, and delete what they
 * set up there.
 */
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Tests.Platform;

public class PlatformTests
{
    [Theory]
    [InlineData("fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void Locales_map_to_languages(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLocale.Parse(locale));

    [Fact]
    public void LC_ALL_wins_over_LANG_and_nothing_set_is_unknown()
    {
        // Both variables are set, to different languages, so the answer shows which one was read.
        var env = new Dictionary<string, string?> { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "it_IT.UTF-8" };
        Assert.Equal(SystemLanguage.Italian, SystemLocale.FromEnvironment(k => env.GetValueOrDefault(k)));
        Assert.Equal(SystemLanguage.Unknown, SystemLocale.FromEnvironment(_ => null));
    }

    [Fact]
    public void The_data_directory_follows_flag_then_environment_then_xdg()
    {
        var root = Path.Combine(Path.GetTempPath(), "orbfall-dd-" + Guid.NewGuid().ToString("N"));
        var log = new Logger();
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(root, "xdg") };
        // From here on a stronger source is added while the weaker ones stay set. Only the XDG
        // path gets an "orbfall" folder appended; the environment variable and the flag are used
        // as given.
        Assert.Equal(Path.Combine(root, "xdg", "orbfall"), AppEnvironment.ResolveDataDirectory(null, log, k => env.GetValueOrDefault(k)));
        env["ORBFALL_DATA_DIR"] = Path.Combine(root, "env");
        Assert.Equal(Path.Combine(root, "env"), AppEnvironment.ResolveDataDirectory(null, log, k => env.GetValueOrDefault(k)));
        Assert.Equal(Path.Combine(root, "flag"), AppEnvironment.ResolveDataDirectory(Path.Combine(root, "flag"), log, k => env.GetValueOrDefault(k)));
        // Delete throws if the folder is missing, so this also relies on the resolver having
        // created directories under root.
        Directory.Delete(root, true);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_created_falls_back_with_a_log_line()
    {
        var file = Path.GetTempFileName(); // a file where a folder is needed
        var log = new Logger();
        // No folder can be made beneath a regular file, so creation fails whatever the user's
        // permissions are.
        var dir = AppEnvironment.ResolveDataDirectory(Path.Combine(file, "sub"), log);
        Assert.True(Directory.Exists(dir));
        Assert.StartsWith(Path.GetTempPath(), dir);
        Assert.True(log.Contains("cannot be created"));
        File.Delete(file);
    }

    [Theory]
    [InlineData("https://orbfall.example/privacy", true)]
    [InlineData("http://localhost:8080/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x.example/a b", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        // The result and the recorded list are checked together: a refused address must return
        // false and also leave nothing recorded.
        var browser = new RecordingBrowser();
        Assert.Equal(opened, browser.Open(url));
        Assert.Equal(opened ? 1 : 0, browser.Opened.Count);
    }
}
