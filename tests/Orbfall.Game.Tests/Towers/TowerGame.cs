using Orbfall.Engine.Storage;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Towers;

using Orbfall.Game.Towers;

/// <summary>Headless runs of the real "MainScene" for the tower tests.</summary>
internal static class TowerGame
{
    /// <summary>
    /// Boots "MainScene" at <paramref name="level"/> (through the --level flag, with the bot under
    /// <paramref name="autoplay"/>, playing as <paramref name="player"/> when given) and runs until
    /// the tower has spawned; <paramref name="store"/> and <paramref name="seed"/> replace the harness's own.
    /// </summary>
    public static HeadlessGame Start(int level, bool autoplay = false, string? player = null, ISettingsStore? store = null, int? seed = null)
    {
        var options = new Dictionary<string, string> { ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (autoplay) options[PlayerBot.OptionName] = "";
        if (player != null) options[PlayerModel.OptionName] = player;
        var defaults = new HeadlessOptions();
        var game = new HeadlessGame(new HeadlessOptions
        {
            Options = options,
            Store = store,
            Seed = seed ?? defaults.Seed,
            Setup = w =>
            {
                GameSetup.Register(w);
                w.Scenes.Register(GameManager.BonusSceneName, _ => { });
                w.Scenes.Register(GameManager.DebugSceneName, _ => { });
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null) });
            },
        });
        game.Boot(GameManager.MainSceneName);
        Assert.True(game.RunUntil(() => TowerOf(game)?.Groups.Count > 0, 5f), "the tower did not spawn");
        return game;
    }

    public static LevelManager Level => GameManager.Instance?.CurrentLevelManager ?? throw new InvalidOperationException("no level manager");

    public static Tower? TowerOf(HeadlessGame game) => GameManager.Instance?.CurrentLevelManager?.Tower;
}
