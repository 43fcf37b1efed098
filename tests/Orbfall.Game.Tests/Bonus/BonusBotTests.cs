/*
 * Lets the player bot play a whole bonus level with both spawners running, then compares the
 * figures in its log line with the wallet, the crowd sound and the level index.
 */
using System.Text.RegularExpressions;
using Orbfall.Game.Bot;
using Orbfall.Game.Core;
using Orbfall.Game.Presentation;
using Orbfall.Game.Tests.Core;
using static Orbfall.Game.Tests.Bonus.BonusGame;

namespace Orbfall.Game.Tests.Bonus;

public sealed class BonusBotTests
{
    [Fact]
    public void TheBotPopsBalloonsNeverASkullAndTheWalletGainsExactlyTheCoinsThatFlew()
    {
        using var game = Boot(quiet: false, options: new Dictionary<string, string> { [PlayerBot.OptionName] = "true" });
        var wallet = Coins;

        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == GameManager.MainSceneName, 90f), "the bonus level never ended");

        Assert.Equal(0, game.World.Audio.Plays.CountOf(SoundNames.DisappointedCrowd));
        var over = Assert.Single(game.Log.Lines, l => l.StartsWith("Bot: bonus level 4 over", StringComparison.Ordinal));
        var m = Regex.Match(over, @"(\d+) points, (\d+) balloons popped");
        var points = int.Parse(m.Groups[1].Value);
        var popped = int.Parse(m.Groups[2].Value);
        Assert.True(points >= 10, over);
        // A chain pops neighbours without scoring them, so the balloon count may exceed the points
        // but must not fall below them.
        Assert.True(popped >= points, over);
        // Ten coins per balloon and ten per point: 15 balloons and 12 points would add 150 + 120 =
        // 270.
        Assert.Equal(wallet + 10 * popped + 10 * points, Coins);
        Assert.Equal(4, CoreGame.Manager.LevelIndex);
    }
}
