using Orbfall.Engine.Platform;
using Orbfall.Game.Core;

namespace Orbfall.Game.Tests.Core;

/// <summary>A start with no remote-configuration source at all: nothing to wait for.</summary>
public class BootWithoutSourceTests
{
    [Fact]
    public void TheBootGoesOnAsSoonAsTheMainSceneIsLoaded()
    {
        using var game = CoreGame.AsShipped();
        game.Boot(GameSetup.FirstScene);

        // Only the logo's own shortest showing, no wait for a fetch on top of it.
        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveSceneName == GameManager.MainSceneName, Orbfall.Game.Scenes.BootScene.BootMinimumSeconds + 0.2f),
            "the boot waited although there was nothing to fetch");
        Assert.Equal(1, AttributionService.Of(game.World).ConnectCount);
        Assert.True(game.Log.Contains("Remote config: no source given"));
        Assert.True(game.Log.Contains("FORCEATT:false"));

        game.Advance(6f);
        Assert.False(game.Log.Contains("DIDN'T GET REMOTE CONFIG IN TIME"));
        Assert.Equal(1, AttributionService.Of(game.World).ConnectCount);
    }
}
