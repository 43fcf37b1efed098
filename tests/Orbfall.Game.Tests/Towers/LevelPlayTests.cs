/*
 * Checks the authored levels at two depths. The first test raises each design in turn in one
 * shared TowerWorld and looks for bubbles, colour groups and bubbles that fall at once. The others
 * boot the real main scene through TowerGame.Start, which returns only when a tower with groups
 * stands, and then read the level, score and shards through GameManager.Instance.
 */
using Orbfall.Game.Core;
using Orbfall.Game.Templates;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Towers;

/// <summary>The authored levels on the real tower, and "MainScene" played through the pointer.</summary>
public class LevelPlayTests
{
    [Fact]
    public void EveryAuthoredLevelBuildsWithTwoGroupsOrMoreButTheOneColourFirstAndNothingUnsupported()
    {
        using var w = new TowerWorld();
        var designs = TowerTemplate.Designs(w.Game.Log);
        Assert.True(designs.Count >= 30);
        foreach (var design in designs)
        {
            var tower = w.Build(design, intro: true);
            Assert.True(tower.Bubbles.Count > 0, design.Name);
            Assert.True(tower.Groups.Count >= (design == designs[0] ? 1 : 2), $"{design.Name}: {tower.Groups.Count} group");
            // Falls keeps counting over all the designs, so only the difference across the
            // connection check belongs to this tower.
            var falls = w.Falls;
            tower.CheckBallsConnectedToGround();
            Assert.True(w.Falls == falls, $"{design.Name}: {w.Falls - falls} bubbles unsupported at the start");
            w.Game.World.Destroy(tower.Entity);
            w.Game.Frame();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void TheLevelFlagPicksAndSavesTheLevelTheSceneBuilds(int level)
    {
        using var game = TowerGame.Start(level);
        var tower = TowerGame.TowerOf(game)!;
        Assert.Equal(level, tower.LevelDataIndex);
        Assert.Equal(level, GameManager.Instance!.LevelIndex);
        Assert.Equal(level, game.World.Store.GetInt("Level"));
        Assert.Same(TowerTemplate.Designs(game.Log)[level], tower.CurrentLevelData);
    }

    [Fact]
    public void ThrownBallsExplodeChainsThatScoreAndLeaveShards()
    {
        // The bot plays through the pointer exactly as a person would.
        using var game = TowerGame.Start(0, autoplay: true);
        var tower = TowerGame.TowerOf(game)!;
        Assert.True(game.RunUntil(() => TowerGame.Level.Score >= 10, 60f), $"score stayed at {TowerGame.Level.Score}");
        Assert.True(tower.Bubbles.Count(b => b.HasExploded) >= 10);
        // The score comes first and the shards get up to 2 s more, because the two are counted
        // separately.
        Assert.True(game.RunUntil(() => TowerGame.Level.LevelShardsCollected >= 10, 2f));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Orbfall.Engine.Runtime.LogLevel.Error);
    }
}
