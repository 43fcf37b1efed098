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
    /// <summary>Boots "MainScene" at <paramref name="level"/> (through the --level flag, and with the bot under <paramref name="autoplay"/>) and runs until the tower has spawned.</summary>
    public static HeadlessGame Start(int level, bool autoplay = false)
    {
        var game = new HeadlessGame(new HeadlessOptions
        {
            DevKeys = true,
            Options = autoplay
                ? new Dictionary<string, string> { ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture), [PlayerBot.OptionName] = "" }
                : new Dictionary<string, string> { ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) },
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
