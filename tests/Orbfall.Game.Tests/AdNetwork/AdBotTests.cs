using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.AdNetwork;

/// <summary>The bot on a network that fills every load: it sits through the interstitials between levels and plays on.</summary>
public sealed class AdBotTests
{
    [Fact]
    public void TheBotClosesEachInterstitialOnceItsCloseButtonShowsAndPlaysOn()
    {
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("Level", 4);
        store.Save();
        using var game = new HeadlessGame(new HeadlessOptions
        {
            Store = store,
            Options = new Dictionary<string, string> { [PlayerBot.OptionName] = "true", [SimulatedAdNetwork.OptionName] = "fill" },
            Setup = w =>
            {
                GameSetup.Register(w);
                // No cap between interstitials, so every level end from index 4 on has one.
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>("{\"intTimer\":\"0\"}") });
            },
        });
        game.Boot(GameSetup.FirstScene); // the boot waits for the remote configuration
        var closedAt = new List<float>();
        var shownAt = new List<float>();
        game.Log.Logged += e =>
        {
            if (e.Message == "Ads: interstitial on screen") shownAt.Add(game.Time);
        };
        var network = SimulatedAdNetwork.Of(game.World);
        network.OnInterstitialHidden.AddListener(_ => closedAt.Add(game.Time));

        // Two level ends with an interstitial each, however quickly the bot wins (an ad only shows once it has loaded).
        var played = game.RunUntil(() => closedAt.Count >= 2 && game.World.Store.GetInt("Level") >= 6, 900f);

        var record = game.Log.Lines.Where(l => l.StartsWith("Bot: ", StringComparison.Ordinal) || l.StartsWith("Ads: ", StringComparison.Ordinal)).ToList();
        Assert.True(played, "the bot got stuck: " + string.Join(" | ", record));
        Assert.True(shownAt.Count == 2, string.Join(" | ", record));
        Assert.Equal(2, closedAt.Count);
        // Each one stayed on screen through its countdown, and not much longer.
        for (var i = 0; i < 2; i++)
            Assert.InRange(closedAt[i] - shownAt[i], network.InterstitialSeconds, network.InterstitialSeconds + 2f);
    }
}
