/*
 * Checks that the language row steps through the languages and stores each choice, and that a
 * stored code decides what a later start speaks. All tests go through WithDrawerOpen, which boots
 * a headless game, waits for the title and opens the drawer, so they read a settled screen. Texts
 * are read from the labels of named entities, as a player would see them. The restart case uses a
 * real settings database in a temporary folder: one store writes it and is closed before the game
 * opens a second.
 */
using Orbfall.Engine.Platform;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Presentation;
using Orbfall.Game.Tests.Core;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The language row of the settings drawer, played through the pointer, and what the next start makes of it.</summary>
public sealed class LanguageChoiceTests
{
    /// <summary>The level's title with the drawer opened by the gear.</summary>
    private static HeadlessGame WithDrawerOpen(ISettingsStore store, SystemLanguage system = SystemLanguage.English, Dictionary<string, string>? options = null)
    {
        var game = new HeadlessGame(new HeadlessOptions
        {
            Store = store,
            SystemLanguage = system,
            Options = options ?? new(),
            Setup = w =>
            {
                Game.GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = CoreGame.NoConfig });
            },
        });
        game.Boot(Game.Core.GameManager.MainSceneName);
        // The title state alone is not enough: the level must also have its ball in hand, which
        // shows that it has finished loading.
        Assert.True(game.RunUntil(() => Game.Core.GameManager.Instance is { CurrentState: Game.Core.GameState.TITLE_SCREEN, CurrentLevelManager.CurrentBomb: not null }, 20f));
        game.Advance(0.3f);
        game.TapOn("SettingsButton");
        // Gives the drawer time to open before a test reads its labels or taps its rows.
        game.Advance(0.45f);
        return game;
    }

    private static string Shown(HeadlessGame game, string entity) =>
        game.Named(entity).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The label is found by its path below the row, so renaming Look or Name in the row's
    /// hierarchy breaks this lookup.
    /// </summary>
    private static string PillText(HeadlessGame game) =>
        game.Named("LanguageChoice").Transform.Find("Look/Name")!.Entity.GetComponent<TextLabel>()!.Text;

    [Theory]
    [InlineData(SystemLanguage.English, "English")]
    [InlineData(SystemLanguage.German, "Deutsch")]
    [InlineData(SystemLanguage.Japanese, "日本語")]
    [InlineData(SystemLanguage.Portuguese, "English")] // a language we have no texts for reads as the default
    public void UntilTheyChooseThePlayerSeesTheSystemLanguageNamedInItsOwnWords(SystemLanguage system, string name)
    {
        using var game = WithDrawerOpen(HudGame.ConsentGiven(), system);
        // Booting and opening the drawer must not store a language; otherwise the name below could
        // come from a saved choice instead of the system language.
        Assert.False(game.World.Store.HasKey(LocalizationManager.LanguageKey));
        Assert.Equal(name, PillText(game));
    }

    [Fact]
    public void EachTapStepsThroughTheSixLanguagesByTheirOwnNamesAndRelabelsTheDrawerAtOnce()
    {
        using var game = WithDrawerOpen(HudGame.ConsentGiven());
        var seen = new List<(string Pill, string Title, string Stored)>();
        // The start is English, so the first tap lands on French and the sixth wraps round to
        // English again.
        for (var i = 0; i < 6; i++)
        {
            game.TapOn("LanguageChoice");
            game.Frame();
            seen.Add((PillText(game), Shown(game, "Title"), game.World.Store.GetString(LocalizationManager.LanguageKey)));
        }
        Assert.Equal(
        [
            ("Français", "Paramètres", "FR"),
            ("Deutsch", "Einstellungen", "DE"),
            ("Español", "Ajustes", "ES"),
            ("Italiano", "Impostazioni", "IT"),
            ("日本語", "設定", "JA"),
            ("English", "Settings", "EN"),
        ], seen);
    }

    [Theory]
    [InlineData("DE", null, "DE")]      // the choice is used at the next start
    [InlineData("DE", "IT", "IT")]      // a --lang given for this run comes first, the choice stays stored
    [InlineData("XX", null, "FR")]      // a stored value that is none of ours leaves the system language
    public void TheNextStartSpeaksTheStoredChoice(string stored, string? flag, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "orbfall-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Closed at the end of this block, so what the game reads later has to come from the
            // file and not from this store's memory.
            using (var first = SqliteSettingsStore.Open(Path.Combine(dir, "settings.db"), new Logger()))
            {
                first.SetInt("GDPRApproved", 1);
                first.SetString(LocalizationManager.LanguageKey, stored);
                first.Save();
            }
            var options = flag == null ? null : new Dictionary<string, string> { ["lang"] = flag };
            // French differs from the English default, so the "XX" case can tell a fall back to
            // the system language from a fall back to the default. The game is disposed on leaving
            // the try block, before the folder is deleted.
            using var game = WithDrawerOpen(SqliteSettingsStore.Open(Path.Combine(dir, "settings.db"), new Logger()), SystemLanguage.French, options);
            Assert.Equal(expected, LocalizationManager.Instance!.CurrentLang);
            // Neither the run's flag nor an unknown code may overwrite the save: with DE stored
            // and IT given, IT is spoken and DE stays.
            Assert.Equal(stored, game.World.Store.GetString(LocalizationManager.LanguageKey));
        }
        finally
        {
            // A file still held open makes the delete throw; swallowing that keeps the cleanup
            // from hiding the test's own result.
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
