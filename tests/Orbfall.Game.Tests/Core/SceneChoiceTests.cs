using Orbfall.Game.Core;

namespace Orbfall.Game.Tests.Core;

/// <summary>The next level's scene when the scene it would choose is not part of the game.</summary>
public class SceneChoiceTests
{
    [Fact]
    public void ABonusIndexWithoutABonusSceneOpensTheLevelSceneAndSaysSo()
    {
        using var game = CoreGame.AsShipped();
        game.Boot(GameManager.MainSceneName);
        game.Frame();
        var gm = CoreGame.Manager;
        gm.PlayBonusLevel = true;
        gm.BonusLevelInterval = 5;
        var before = gm.CurrentLevelManager;

        gm.LevelIndex = 4;
        game.Frames(3);

        Assert.Equal(GameManager.MainSceneName, game.World.Scenes.ActiveSceneName);
        Assert.Contains(game.Log.Lines, l => l.Contains("'BonusLevel' is not available") && l.Contains("MainScene"));
        Assert.True(game.RunUntil(() => GameManager.Instance?.CurrentLevelManager is { CurrentBomb: not null } l && l != before, 10f),
            "the next level did not start");
        Assert.Equal(4, gm.LevelIndex);
    }
}
