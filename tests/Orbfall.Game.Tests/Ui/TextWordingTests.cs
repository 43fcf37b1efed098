/*
 * Checks the wording of the language table and of the ad debugger built from it. The first two
 * tests read the JSON table straight from the content folder beside the test binaries, without a
 * game. The last boots one with a simulated ad network, switches the language and reads the
 * panel's description.
 */
using System.Text.Json;
using Orbfall.Engine.Platform;
using Orbfall.Game.Presentation;
using Orbfall.Game.Ui;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The authored texts read right in each language: one verb for one act, no English left behind, French punctuation kept on its line.</summary>
public sealed class TextWordingTests
{
    private static JsonElement Table()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LocalizationManager.TableFileName));
        // The clone does not depend on the parsed document, so it can be handed out after this
        // method returns.
        return JsonDocument.Parse(json).RootElement.Clone();
    }

    /// <summary>
    /// A missing id or language throws here, so a gap in the table fails the test.
    /// </summary>
    private static string Text(JsonElement table, string id, string lang) => table.GetProperty(id).GetProperty(lang).GetString()!;

    [Theory]
    // The slingshot's prompt: pulling and letting fly are two acts, not one verb twice.
    [InlineData("pull_to_play", "FR", "tir", 1)]
    [InlineData("pull_to_play", "IT", "tira", 1)]
    [InlineData("pull_to_play", "ES", "tira", 1)]
    // English left in other languages.
    [InlineData("debugger_retries", "IT", "interstitial", 0)]
    public void AWordStandsAtMostAsOftenAsItShould(string id, string lang, string word, int most)
    {
        var text = Text(Table(), id, lang).ToLowerInvariant();
        var count = 0;
        // Counts the letters wherever they stand, also inside longer words: "tire, tirez" holds
        // "tir" at 0 and 6, which makes 2 and breaks a limit of 1.
        for (var at = text.IndexOf(word, StringComparison.Ordinal); at >= 0; at = text.IndexOf(word, at + 1, StringComparison.Ordinal)) count++;
        Assert.True(count <= most, $"{id} ({lang}) \"{text}\" has \"{word}\" {count} times");
    }

    [Fact]
    public void FrenchPunctuationNeverStartsALine()
    {
        var table = Table();
        foreach (var id in table.EnumerateObject())
        {
            var fr = id.Value.GetProperty("FR").GetString()!;
            // The marks begin with an ordinary space. A no-break space is another character, which
            // the ordinal search does not match, so it passes.
            foreach (var mark in new[] { " !", " ?", " :", " ;" })
                Assert.False(fr.Contains(mark, StringComparison.Ordinal), $"{id.Name}: \"{fr}\" has a breaking space before '{mark[1]}'");
        }
    }

    [Theory]
    [InlineData("FR", "toutes les pubs se chargent")]
    [InlineData("DE", "jede Anzeige lädt")]
    [InlineData("JA", "すべての広告を読み込む")]
    public void TheAdDebuggerNamesTheNetworkModeAndTheAdKindsInThePlayersLanguage(string lang, string mode)
    {
        var store = HudGame.ConsentGiven();
        using var game = HudGame.Boot(store, w => w.SetService(new SimulatedAdNetwork(w, AdNetworkMode.Fill)));
        var l = LocalizationManager.Instance!;
        // The override is an index into the available languages. An unknown code would give -1,
        // and the next line confirms that the switch took hold before any text is read.
        l.OverrideLocale = l.AvailableLanguages.IndexOf(lang);
        Assert.Equal(lang, l.CurrentLang);
        var text = game.Find<AdDebuggerPanel>().Describe(SimulatedAdNetwork.Of(game.World));
        var first = text.Split('\n')[0];
        Assert.Contains(mode, first, StringComparison.Ordinal);
        Assert.DoesNotContain(": fill", first, StringComparison.Ordinal);
        Assert.DoesNotContain("Interstitial:", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Rewarded:", text, StringComparison.Ordinal);
    }
}
