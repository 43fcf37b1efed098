/*
 * Checks how LocalizationManager picks a language and finds a text, from a small table with
 * deliberate gaps and from the authored one. Most tests call Make, which starts a headless game
 * with a chosen device language, table and options, and then query the manager it returns. The
 * language comes from the device unless the editor, the lang option or OverrideLocale decides
 * otherwise; a text missing in that language falls back to English, and failing that to the empty
 * text. The later tests cover labels that follow a language change, damaged entries and how often
 * a problem is logged.
 */
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Game.Presentation;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The translation table: language choice, fall-backs, formatting and the override steps.</summary>
public class LocalizationTests
{
    /// <summary>
    /// Each gap serves a test: "hello" has an empty French text, the English "number" is not a
    /// string, and "orphan" has neither English nor French, so its lookup cannot fall back.
    /// </summary>
    private const string Table = """
        {
          "level_counter": { "EN": "LEVEL {0}", "FR": "NIVEAU {0}", "JA": "レベル {0}" },
          "hello": { "EN": "Hello", "FR": "" },
          "number": { "EN": 7, "DE": "Hallo" },
          "orphan": { "DE": "Nur Deutsch" }
        }
        """;

    /// <summary>
    /// The table is assigned in the callback, before the frame in which the manager starts. The
    /// caller owns the returned game and must dispose it, which the tests do through a using
    /// variable.
    /// </summary>
    private static (HeadlessGame, LocalizationManager) Make(SystemLanguage language = SystemLanguage.English, string json = Table,
        bool editor = false, Dictionary<string, string>? options = null)
    {
        var game = new HeadlessGame(new HeadlessOptions { SystemLanguage = language, IsEditor = editor, Options = options ?? new() });
        var manager = game.World.CreateEntity("Localization").AddComponent<LocalizationManager>(l => l.jsonString = json);
        game.Frame();
        return (game, manager);
    }

    /// <summary>
    /// The code is that of the device language even if the table has no such column: Portuguese
    /// reports PT and still reads the English "Hello". Only an unknown language changes the code
    /// itself to EN.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "PT", "Hello")]
    [InlineData(SystemLanguage.French, "FR", "Hello")] // an empty French text falls back to English
    [InlineData(SystemLanguage.Unknown, "EN", "Hello")]
    [InlineData(SystemLanguage.ChineseTraditional, "ZT", "Hello")]
    public void DeviceLanguageAndFallBack(SystemLanguage language, string code, string hello)
    {
        var (game, l) = Make(language);
        using var _ = game;
        Assert.Equal(code, l.CurrentLang);
        Assert.Equal(hello, l.GetTextForId("hello", false));
        Assert.Equal("HELLO", l.GetTextForId("hello", true));
    }

    /// <summary>
    /// The device is set to Japanese, which the table offers, so EN can only come from the editor
    /// rule.
    /// </summary>
    [Fact]
    public void EditorUsesTheDefaultLanguage()
    {
        var (game, l) = Make(SystemLanguage.Japanese, editor: true);
        using var _ = game;
        Assert.Equal("EN", l.CurrentLang);
    }

    [Fact]
    public void MissingTextsGiveTheEmptyTextWithAWarningOnlyForAKnownId()
    {
        var (game, l) = Make(SystemLanguage.French);
        using var _ = game;
        Assert.Equal("", l.GetTextForId("nowhere", false));
        // Checked before the next lookups, because those do write this warning. An id that is
        // absent from the table stays silent; an id that exists without a usable text is reported.
        Assert.False(game.Log.Contains("id not found"));
        Assert.Equal("", l.GetTextForId("orphan", false));
        Assert.Equal("", l.GetTextForId("number", false)); // a number is not a text
        Assert.True(game.Log.Contains("[Localization] id not found: orphan"));
        Assert.True(game.Log.Contains("[Localization] id not found: number"));
    }

    /// <summary>
    /// Valid JSON of the wrong kind and text that does not parse end the same way: the manager
    /// still starts, and lookups give an empty text instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ not json")]
    [InlineData("")]
    public void ATableThatIsNotAnObjectLeavesEveryLookupEmpty(string json)
    {
        var (game, l) = Make(json: json);
        using var _ = game;
        Assert.Equal("", l.GetTextForId("hello", false));
    }

    /// <summary>
    /// There is one replacement, stretching from the first numbered placeholder to the last. "{0}
    /// OF {1}" with 3 therefore becomes just "3", losing the words between, while "{x}" has no
    /// number and stays. The upper flag applies to the whole result.
    /// </summary>
    [Theory]
    [InlineData("LEVEL {0}", "12", false, "LEVEL 12")]
    [InlineData("level {0}", "12", true, "LEVEL 12")]
    [InlineData("{0} OF {1}", "3", false, "3")]
    [InlineData("no placeholder", "3", false, "no placeholder")]
    [InlineData("{0} and {0}", "5", false, "5")]
    [InlineData("({0}) {x}", "5", false, "(5) {x}")]
    public void FormatTextReplacesTheFirstGreedyMatch(string input, string value, bool upper, string expected) =>
        Assert.Equal(expected, LocalizationManager.FormatText(input, value, upper));

    /// <summary>
    /// Six languages take the indexes 0 to 5, and -1 means no override. Past the end wraps round,
    /// so 6 gives 0 and 9 gives 3; going from 0 to -1 gives 5. Leaving -1 for 0 lands on 1, because
    /// the first step skips English.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1, "FR")]
    [InlineData(0, -1, 5, "JA")]
    [InlineData(5, 6, 0, "EN")]
    [InlineData(2, 3, 3, "ES")]
    [InlineData(-1, 9, 3, "ES")]
    public void OverrideStepsWrapAsTheDebugMenuExpects(int from, int to, int index, string code)
    {
        var (game, l) = Make();
        using var _ = game;
        if (from >= 0)
        {
            // Index 0 cannot be set directly, since 0 assigned from -1 gives 1. It is reached by
            // going to 5 and then to 6, which wraps to 0.
            l.OverrideLocale = from == 0 ? 5 : from; // reach the start index with the rules themselves
            if (from == 0) l.OverrideLocale = 6;
        }
        Assert.Equal(from, l.OverrideLocale);
        var fired = 0;
        // Added only once the start index is reached, so the count covers the tested step and not
        // the setup.
        l.OnLanguageUpdate.AddListener(() => fired++, l);

        l.OverrideLocale = to;

        Assert.Equal(index, l.OverrideLocale);
        Assert.Equal(code, l.CurrentLang);
        Assert.Equal(1, fired);
        Assert.True(game.Log.Contains("[LOCALIZATION] USING OVERRIDE LOCALE:" + index));
    }

    [Fact]
    public void SettingTheSameOverrideChangesNothing()
    {
        var (game, l) = Make();
        using var _ = game;
        var fired = 0;
        l.OnLanguageUpdate.AddListener(() => fired++, l);
        // Minus one is already the value at start, so the assignment is no change and must not
        // make the listening labels refresh.
        l.OverrideLocale = -1;
        Assert.Equal(0, fired);
    }

    /// <summary>
    /// The device is French, so the PT row reads French because the option is ignored, while JA and
    /// EN prove that the option wins. The lower-case "ja" shows that letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData("FR", "NIVEAU {0}")]
    [InlineData("ja", "レベル {0}")]
    [InlineData("EN", "LEVEL {0}")]
    [InlineData("PT", "NIVEAU {0}")] // not offered: the device's language stays
    public void LangOptionSelectsThatLanguageOverTheDevicesOne(string flag, string expected)
    {
        var (game, l) = Make(SystemLanguage.French, options: new() { ["lang"] = flag });
        using var _ = game;
        Assert.Equal(expected, l.GetTextForId("level_counter", false));
    }

    [Fact]
    public void LocalizedLabelsFollowTheLanguageAndReportAMissingManager()
    {
        var (game, l) = Make();
        using var _ = game;
        var label = game.World.CreateEntity("Label").AddComponent<TextLabel>();
        label.Entity.AddComponent<Orbfall.Game.Presentation.LocalizedText>(t => { t.stringId = "level_counter"; t.upperCase = true; });
        game.Frame();
        // The label shows the raw text with its placeholder; filling in a number is not the job of
        // LocalizedText.
        Assert.Equal("LEVEL {0}", label.Text);
        l.OverrideLocale = 0; // -1 → FR
        // No frame runs between the override and this check, so the label must refresh from the
        // language event itself.
        Assert.Equal("NIVEAU {0}", label.Text);

        game.World.Destroy(l.Entity);
        game.Frame();
        var orphan = game.World.CreateEntity("Orphan").AddComponent<TextLabel>();
        // A leftover text makes the clearing visible: without a manager the label must be emptied,
        // not left as it was.
        orphan.Text = "stale";
        orphan.Entity.AddComponent<Orbfall.Game.Presentation.LocalizedText>(t => t.stringId = "hello");
        game.Frame();
        Assert.Equal("", orphan.Text);
        Assert.True(game.Log.Contains("[Localize] NO LOCALEMANAGER FOUND"));
    }

    /// <summary>
    /// Reads the table that ships in the content folder. An absent language makes GetProperty
    /// throw, and a blank text fails the assertion, so either gap stops the test.
    /// </summary>
    [Fact]
    public void TheAuthoredTableHasEverySupportedLanguageForEveryId()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LocalizationManager.TableFileName));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        string[] languages = ["EN", "FR", "DE", "ES", "IT", "JA"];
        foreach (var id in doc.RootElement.EnumerateObject())
            foreach (var lang in languages)
                Assert.False(string.IsNullOrWhiteSpace(id.Value.GetProperty(lang).GetString()), $"{id.Name} has no {lang} text");
    }

    [Fact]
    public void AnUnreadableEntryIsSkippedWithOneLineAndTheLevelStillStarts()
    {
        // A lone surrogate escape in the text of a label that the level shows at its start.
        var table = LocalizationManager.ReadDefaultTable(new Engine.Runtime.Logger())
            .Replace("\"Level {0}\"", "\"Level \\ud800{0}\"", StringComparison.Ordinal);
        // Proves that the replacement found its text. The table must hold the escape sequence as
        // written, since it is valid JSON syntax that fails only when the string is decoded.
        Assert.Contains("\\ud800", table);
        using var game = Core.CoreGame.BootMain(setup: w =>
            w.CreateEntity("LocalizationManager").AddComponent<LocalizationManager>(l => l.jsonString = table));

        // The level has to reach its title state with a ball in hand, which shows that the damaged
        // label did not stop the start.
        Assert.True(game.RunUntil(() => Core.CoreGame.Manager is { CurrentState: Orbfall.Game.Core.GameState.TITLE_SCREEN, CurrentLevelManager.CurrentBomb: not null }, 20f));
        Assert.Single(game.Log.Lines, l => l.Contains("[Localization] 1 entry of the table skipped", StringComparison.Ordinal) && l.Contains("'level_counter'", StringComparison.Ordinal));
        // Only the damaged entry is lost; its neighbour "miss" still gives its text.
        Assert.Equal("", LocalizationManager.Instance!.GetTextForId("level_counter", false));
        Assert.Equal("Miss!", LocalizationManager.Instance.GetTextForId("miss", false));
    }

    /// <summary>
    /// Lookups can run very often, so a message belongs to a change or a first miss and not to each
    /// call. A hundred rounds must leave one line of each kind.
    /// </summary>
    [Fact]
    public void RepeatedLookupsLogTheOverrideAndAMissingTextOnce()
    {
        var (game, l) = Make(options: new() { ["lang"] = "FR" });
        using var _ = game;
        for (var i = 0; i < 100; i++)
        {
            l.GetTextForId("level_counter", false);
            l.GetTextForId("orphan", false);
        }
        Assert.Single(game.Log.Lines, x => x.StartsWith("[LOCALIZATION] USING OVERRIDE LOCALE:", StringComparison.Ordinal));
        Assert.Single(game.Log.Lines, x => x == "[Localization] id not found: orphan");
        // A new override is a new fact and is logged again, so the limit is not once for the whole
        // run.
        l.OverrideLocale = 2;
        l.GetTextForId("level_counter", false);
        Assert.Contains("[LOCALIZATION] USING OVERRIDE LOCALE:2", game.Log.Lines);
    }
}
