using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;
using Orbfall.Game.Ads;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Game.Tests.Ui;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.AdNetwork;

/// <summary>The level scene with the ad network in its scripted mode: loads wait until the test answers them.</summary>
internal static class AdGame
{
    /// <summary>Boots level <paramref name="levelIndex"/> (consent given) to its title and lets the network finish starting.</summary>
    public static HeadlessGame Boot(int levelIndex = 0, Action<ISettingsStore>? preset = null, AdNetworkMode mode = AdNetworkMode.Scripted)
    {
        var store = HudGame.ConsentGiven();
        if (levelIndex != 0) store.SetInt("Level", levelIndex);
        preset?.Invoke(store);
        store.Save();
        var game = HudGame.Boot(store, w => w.SetService(new SimulatedAdNetwork(w, mode)));
        Assert.True(game.RunUntil(() => Ads.SdkIsReady, 2f), "the ad network never started");
        game.Frames(2);
        return game;
    }

    public static AdManager Ads => AdManager.Instance ?? throw new InvalidOperationException("no ad manager");

    public static SimulatedAdNetwork Network => Ads.Network;

    /// <summary>Answers the pending load of a unit and runs the frame that delivers the notice.</summary>
    public static void Answer(HeadlessGame game, string unitId, bool fill)
    {
        Assert.True(Network.AnswerLoad(unitId, fill), $"no load of {unitId} is pending");
        game.Frame();
    }

    /// <summary>The analytics lines written so far, each one JSON object.</summary>
    public static List<string> AnalyticsLines(HeadlessGame game)
    {
        var path = Analytics.Of(game.World).EventsPath;
        return File.Exists(path) ? File.ReadAllLines(path).ToList() : [];
    }

    /// <summary>Index of the first analytics line containing every one of <paramref name="parts"/>, or -1.</summary>
    public static int IndexOfEvent(List<string> lines, params string[] parts) =>
        lines.FindIndex(l => parts.All(p => l.Contains(p, StringComparison.Ordinal)));

    public static GameManager Manager => CoreGame.Manager;
}
