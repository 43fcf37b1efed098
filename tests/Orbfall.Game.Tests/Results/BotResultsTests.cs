/*
 * Runs the player bot on real result screens and judges it by the game's state and by the lines it
 * logs. BotGame boots a level with a chosen wallet, score and level, and Record picks the bot's
 * lines out of the log. The tests then wait, in game time, for the bot to act by itself; the one
 * key they press leaves a single ball so that a level is lost quickly.
 */
using Orbfall.Engine.Input;
using Orbfall.Engine.Storage;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Game.Tests.Core;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Results;

/// <summary>The player bot on the result screens: the reward offer of a full bar, and the fail screen's three ways on.</summary>
public sealed class BotResultsTests
{
    private static HeadlessGame BotGame(int coins, int totalScore, int level = 0)
    {
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("GDPRApproved", 1);
        // Zero leaves the key unset, so the game starts at its default level.
        if (level != 0) store.SetInt("Level", level);
        store.SetInt("Coins", coins);
        store.SetInt("TotalScore", totalScore);
        store.Save();
        var game = new HeadlessGame(new HeadlessOptions
        {
            Store = store,
            DevKeys = true,
            Options = new Dictionary<string, string> { [PlayerBot.OptionName] = "true", [Engine.Platform.SimulatedAdNetwork.OptionName] = "fill" },
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Engine.Platform.Analytics(w, _ => null) { RemoteConfigFetch = CoreGame.NoConfig });
            },
        });
        game.Boot(GameManager.MainSceneName);
        return game;
    }

    private static List<string> Record(HeadlessGame game) => game.Log.Lines.Where(l => l.StartsWith("Bot: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void OnAFullBarTheBotAnswersTheOfferAndGoesOn()
    {
        // The stored score is just short of a full goal bar, so winning this one level fills it
        // and brings up the offer.
        using var game = BotGame(coins: 0, totalScore: 3990);
        var on = game.RunUntil(() => CoreGame.Manager.LevelIndex >= 1, 300f);
        var record = Record(game);
        var net = Engine.Platform.SimulatedAdNetwork.Of(game.World);
        var ads = Game.Ads.AdManager.Instance!;
        Assert.True(on, $"stuck at {game.Time}: mode {net.Mode} ad {net.CurrentAd?.Format} granted {net.CurrentAd?.RewardGranted} canClose {net.CanCloseCurrentAd} done {ads.RewardedIsDone} got {ads.GotReward} state {CoreGame.Manager.CurrentState} " + string.Join(" | ", game.Log.Lines.Where(l => !l.StartsWith("Load int") && !l.StartsWith("Haptic") && !l.StartsWith("Bomb")).TakeLast(30)));
        // Either answer is accepted, but it must be given exactly once; a bot that pressed twice
        // would log two lines.
        Assert.Single(record, l => l is "Bot: claims the reward" or "Bot: declines the reward");
        Assert.Equal(1, CoreGame.Manager.FilledGoalBarCounter);
    }

    [Fact]
    public void OnTheFailScreenTheBotBuysBallsThenWatchesAVideoThenRestarts()
    {
        // Not the one-colour first level, which its last ball always wins.
        using var game = BotGame(coins: 25, totalScore: 0, level: Level.LevelGame.PlayedLevel);
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.PLAYING, 60f));

        // Waits for a ball in hand, loses the level with the bot's next throw, then waits until
        // the bot has left the fail screen. It does not check which way on was taken; the callers
        // read that from the log.
        void LoseOnce()
        {
            Assert.True(game.RunUntil(() => CoreGame.Manager is { CurrentState: GameState.PLAYING, CurrentLevelManager.CurrentBomb: not null }, 60f));
            game.Key(Key.E); // one ball left
            Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState == GameState.FAIL, 30f), "the level was not lost: " + string.Join(" | ", Record(game)));
            Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentState != GameState.FAIL, 60f), "the bot stayed on the fail screen: " + string.Join(" | ", Record(game)));
        }

        LoseOnce();
        Assert.Contains("Bot: buys balls with coins", Record(game));
        // The first refill costs 10, so 25 coins become 15. The bot cannot pay the doubled price
        // of 20 at the next loss and turns to the video.
        Assert.Equal(15, CoreGame.Manager.Coins);
        LoseOnce();
        Assert.Contains("Bot: watches a video for balls", Record(game));
        // Kept before the third loss, because a restart is recognised by a new level manager
        // taking this one's place.
        var level = CoreGame.Manager.CurrentLevelManager;
        LoseOnce();
        Assert.True(game.RunUntil(() => CoreGame.Manager.CurrentLevelManager is { } l && l != level, 10f), "no restart: " + string.Join(" | ", Record(game)));
        // Still a single video line after three losses, so the third way on was the restart and
        // not another video.
        Assert.Single(Record(game), l => l == "Bot: watches a video for balls");
    }
}
