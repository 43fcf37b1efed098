/*
 * Lets the autoplaying bot run in a headless game and judges it by the settings store, the level's
 * state and the log lines that start with "Bot: ". Two tests boot the main scene with the bot's
 * option set and a substituted configuration fetch; the third starts a tower scene with autoplay
 * on. Waiting goes through RunUntil with a time limit, so a stuck bot ends as a failed assertion,
 * with its log lines in the message where the whole game was booted.
 */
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

        // The stored level is a zero-based index, so 5 is reached once levels 0 to 4 are won.
        var won = game.RunUntil(() => game.World.Store.GetInt("Level") >= 5, 900f);

        var record = game.Log.Lines.Where(l => l.StartsWith("Bot: ", StringComparison.Ordinal)).ToList();
        Assert.True(won, "the bot got stuck: " + string.Join(" | ", record));
        // Reaching index 5 would allow retries on the way; the absence of a "lost" line is what
        // makes it five in a row.
        Assert.DoesNotContain(record, l => l.Contains("lost", StringComparison.Ordinal));
    }

    [Fact]
    public void WithTheSlingshotChosenTheBotSwitchesToTheFingerThroughTheDrawerAndPlays()
    {
        var store = SqliteSettingsStore.InMemory(new Engine.Runtime.Logger());
        store.SetInt("GDPRApproved", 1);
        // Here 1 stands for the slingshot and 0, expected at the end, for the finger. It is stored
        // before the boot so that the level starts with the slingshot.
        store.SetInt(Game.Level.LevelManager.AimingToolKey, 1);
        using var game = new HeadlessGame(new HeadlessOptions
        {
            Store = store,
            Options = new Dictionary<string, string> { [PlayerBot.OptionName] = "true" },
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Engine.Platform.Analytics(w, _ => null) { RemoteConfigFetch = CoreGame.NoConfig });
            },
        });
        game.Boot(Game.Core.GameManager.MainSceneName);

        // Looked up afresh on each call, because the instance can still be null while the game
        // starts.
        var manager = () => Game.Core.GameManager.Instance;
        var played = game.RunUntil(() => manager()?.CurrentLevelManager is { } l && l.BallsThrowCounter > 0, 60f);

        Assert.True(played, "the bot never threw: " + string.Join(" | ", game.Log.Lines.Where(l => l.StartsWith("Bot: ", StringComparison.Ordinal))));
        var level = manager()!.CurrentLevelManager!;
        Assert.Same(level.fingershot, level.ActiveTool);
        Assert.Equal(0, game.World.Store.GetInt(Game.Level.LevelManager.AimingToolKey));
        Assert.False(level.UIManager!._settingsMenu!.Expanded, "the bot left the drawer open");
        Assert.Contains(game.Log.Lines, l => l.Contains("Bot: switches the aiming tool to the finger", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNoBubbleOfItsColourTheBotTapsTheNextBallAndThrowsThatColour()
    {
        using var game = Orbfall.Game.Tests.Towers.TowerGame.Start(3, autoplay: true);
        var level = Orbfall.Game.Tests.Towers.TowerGame.Level;
        Assert.True(game.RunUntil(() => level.CurrentBomb != null && level.nextBomb != null, 10f), "no ball in hand");
        var ball = level.CurrentBomb!;
        // A colour the tower does not have: nothing to aim at, however long the tower turns.
        ball.BombColor = new Engine.Rendering.Color(0.05f, 0.05f, 0.05f);
        // Read before the throw, while this is still the ball on offer.
        var offered = level.nextBomb!.BombColor;

        Assert.True(game.RunUntil(() => level.BallsThrowCounter > 0, 20f), "the bot never threw");

        Assert.Contains(game.Log.Lines, l => l.StartsWith("Bot: takes the next ball's colour", StringComparison.Ordinal));
        // The ball is the same object as before: the tap recolours the one in hand and does not
        // replace it.
        Assert.Equal(offered, ball.BombColor);
        Assert.Contains(level.Tower!.AvailableColors, c => Orbfall.Game.Towers.ColorMatch.IsSimilarColor(c, ball.BombColor));
    }
}
