using Orbfall.Engine.Storage;
using Orbfall.Game.Bot;
using Orbfall.Game.Tests.Core;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Level;

public sealed class BotTests
{
    [Fact]
    public void TheBotWinsTheFirstFiveLevelsInARow()
    {
        using var game = new HeadlessGame(new HeadlessOptions
        {
            Options = new Dictionary<string, string> { [PlayerBot.OptionName] = "true" },
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Engine.Platform.Analytics(w, _ => null) { RemoteConfigFetch = CoreGame.NoConfig });
            },
        });
        game.Boot(Game.Core.GameManager.MainSceneName);

        var won = game.RunUntil(() => game.World.Store.GetInt("Level") >= 5, 900f);

        var record = game.Log.Lines.Where(l => l.StartsWith("Bot: ", StringComparison.Ordinal)).ToList();
        Assert.True(won, "the bot got stuck: " + string.Join(" | ", record));
        Assert.DoesNotContain(record, l => l.Contains("lost", StringComparison.Ordinal));
    }
}
