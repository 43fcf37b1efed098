/*
 * Tries a table of keys with the development switch off and on, reading one number before and
 * after each press. Cases lists the rows, Open boots the scene a row names, and Read turns the
 * row's quantity into a number. Only strings tie the three together, so a new scene or quantity
 * needs a matching branch in Open or Read as well as a row in Cases.
 */
using Orbfall.Engine.Input;
using Orbfall.Game.Build;
using Orbfall.Game.Core;
using Orbfall.Game.Level;
using Orbfall.Game.Tests.Build;
using Orbfall.Game.Tests.Level;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Core;

/// <summary>
/// The development shortcuts answer their keys only in a run started for development; a player's
/// key press (the same key, in the same scene) changes nothing.
/// </summary>
public sealed class DevelopmentKeysTests
{
    public static TheoryData<string, Key, string, bool> Cases()
    {
        var data = new TheoryData<string, Key, string, bool>();
        foreach (var dev in new[] { false, true })
        {
            data.Add("level", Key.A, "bubbles standing", dev);
            data.Add("level", Key.Q, "score", dev);
            data.Add("level", Key.W, "coins", dev);
            data.Add("level", Key.E, "balls left", dev);
            data.Add("level", Key.S, "rainbow balls", dev);
            data.Add("bonus", Key.A, "game state", dev);
            data.Add("build", Key.P, "coins", dev);
            data.Add("build", Key.O, "shards", dev);
            data.Add("build", Key.Q, "cubes made", dev);
            data.Add("build", Key.S, "debris layers", dev);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AShortcutActsOnlyWithTheDevelopmentSwitch(string scene, Key key, string what, bool dev)
    {
        using var game = Open(scene, dev);
        var before = Read(game, what);
        game.Key(key);
        game.Advance(2f); // a cube out of the factory lands on the totem in that time
        var after = Read(game, what);
        // With the switch on, a change of any size or direction passes; with it off, the two
        // readings must be equal.
        if (dev) Assert.NotEqual(before, after);
        else Assert.Equal(before, after);
    }

    private static HeadlessGame Open(string scene, bool dev)
    {
        switch (scene)
        {
            case "level":
            {
                var store = Ui.HudGame.ConsentGiven();
                store.Save();
                var game = CoreGame.BootMain(store: store, devKeys: dev);
                // Read follows the level's Tower without a null check, so the reading has to wait
                // until the tower is ready.
                LevelGame.WaitForBall(game);
                return game;
            }
            case "bonus":
            {
                var game = Bonus.BonusGame.Boot(devKeys: dev);
                Bonus.BonusGame.StartPlay(game);
                return game;
            }
            // Any name other than "level" and "bonus" ends up here, so a mistyped scene in Cases
            // opens the build scene instead of failing at once.
            default:
                return BuildGame.Open(BuildGame.Store(coins: 50, shards: 50), devKeys: dev).Game;
        }
    }

    private static double Read(HeadlessGame game, string what)
    {
        var gm = CoreGame.Manager;
        // Null when no level manager is current, so only rows that open a level may ask for the
        // bubbles or the balls left.
        var level = gm.CurrentLevelManager as LevelManager;
        // Counts, amounts and the enum state all come back as double, so one pair of asserts
        // serves every row.
        return what switch
        {
            "bubbles standing" => level!.Tower!.Bubbles.Count(b => b != null && b.IsInPlay),
            "score" => gm.CurrentLevelManager!.Score,
            "coins" => gm.Coins,
            "balls left" => level!.BallsLeft,
            "rainbow balls" => gm.GetSpecialBombInventoryCount(SpecialBombType.ALL_COLORS),
            "game state" => (int)gm.CurrentState,
            "shards" => gm.Shards,
            "cubes made" => game.World.FindObjectOfType<TotemBuilder>()!.BuildProgress,
            "debris layers" => game.World.FindObjectOfType<DebrisPileGenerator>()!.count,
            _ => throw new ArgumentException(what),
        };
    }
}
