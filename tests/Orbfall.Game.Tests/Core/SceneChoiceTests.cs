/*
 * Boots the game as shipped, moves it to a bonus level's index and checks that the bonus scene
 * opens and hands out a ball.
 */
using Orbfall.Game.Core;

namespace Orbfall.Game.Tests.Core;

/// <summary>The next level's scene in the game as shipped, with its own bonus scene.</summary>
public class SceneChoiceTests
{
    [Fact]
    public void ABonusIndexOpensTheBonusSceneAndTheShippedSceneHasBonusLevelsOn()
    {
        using var game = CoreGame.AsShipped();
        game.Boot(GameManager.MainSceneName);
        game.Frame();
        var gm = CoreGame.Manager;
        Assert.True(gm.PlayBonusLevel);
        Assert.Equal(5, gm.BonusLevelInterval);

        // Indexes count from zero, so 4 is the fifth level, matching the interval of 5. Setting it
        // is enough to change the scene.
        gm.LevelIndex = 4;
        game.Frames(3);

        Assert.Equal(GameManager.BonusSceneName, game.World.Scenes.ActiveSceneName);
        Assert.True(game.RunUntil(() => GameManager.Instance?.CurrentLevelManager is Orbfall.Game.Bonus.BonusLevelManager { CurrentBomb: not null }, 10f),
            "the bonus level did not start");
        Assert.Equal(4, gm.LevelIndex);
    }
}
