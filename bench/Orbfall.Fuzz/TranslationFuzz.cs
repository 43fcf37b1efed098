using Orbfall.Engine.Storage;
using Orbfall.Game.Presentation;

namespace Orbfall.Fuzz;

/// <summary>Damaged translation tables, given to the game's localization manager before the level scene starts.</summary>
public static class TranslationFuzz
{
    private static readonly string Good = LocalizationManager.ReadDefaultTable(new Engine.Runtime.Logger());

    private static readonly string[] Languages = ["EN", "FR", "DE", "ES", "IT", "JA", "XX"];

    public static Outcome Run(int index, Mutator m, string dir)
    {
        var text = m.Text(Good);
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("GDPRApproved", index % 3 == 0 ? 0 : 1); // a third see the consent notice and its texts
        using var game = Program.Game(dir, store, setup: w =>
            w.CreateEntity("LocalizationManager").AddComponent<LocalizationManager>(l => l.jsonString = text));
        game.Boot("MainScene");
        var started = Program.LevelStarts(game);
        if (started && LocalizationManager.Instance is { } l)
        {
            // Step through the languages as the debug menu does: every label looks its text up again.
            l.OverrideLocale = index % Languages.Length;
            game.Frames(2);
        }
        return Program.Judge(game, started);
    }
}
