/*
 * Checks two static level rules, ball supply and theme choice, against tables without booting a
 * game.
 */
using Orbfall.Game.Level;

namespace Orbfall.Game.Tests.Level;

public sealed class LevelRulesTests
{
    /// <summary>
    /// The rows fit 1.7 balls a group up to index 9 and 1.2 from index 10, plus 0.2 with the
    /// shield: 10 × 1.4 = 14.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false, 8)]   // 8.5 rounds to even
    [InlineData(15, 0, false, 26)] // 25.5 rounds to even
    [InlineData(5, 9, true, 10)]   // 9.5
    [InlineData(15, 9, true, 28)]  // 28.5
    [InlineData(10, 9, false, 17)]
    [InlineData(10, 10, false, 12)]
    [InlineData(10, 10, true, 14)]
    [InlineData(0, 3, false, 0)]
    public void BallSupplyFollowsTheGroupsTheLevelAndTheShield(int groups, int levelIndex, bool shield, int balls) =>
        Assert.Equal(balls, LevelManager.BallCountFor(groups, levelIndex, shield));

    /// <summary>
    /// The theme does not only climb: it falls from 5 to 4 at index 54.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(13, 1)]
    [InlineData(14, 2)]
    [InlineData(53, 5)]
    [InlineData(54, 4)]
    [InlineData(64, 5)]
    [InlineData(78, 5)]
    [InlineData(79, 6)]
    public void ThemeIndexByLevel(int levelIndex, int theme) => Assert.Equal(theme, LevelManager.ThemeIndexFor(levelIndex));
}
