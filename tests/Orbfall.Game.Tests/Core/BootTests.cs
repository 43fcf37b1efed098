/*
 * Drives the boot from its first scene towards "MainScene" on a headless game and checks when the
 * attribution service connects and when the scene changes. BootFromTheStart hands each test a game
 * together with a fetch that stays pending until Deliver is called, so the test decides whether
 * the configuration comes early, late or not at all. The tests then step game time and read the
 * connection count, the active scene and the log.
 */
using Orbfall.Engine.Platform;
using Orbfall.Game.Core;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Core;

public class BootTests
{
    private const string Fallback = "DIDN'T GET REMOTE CONFIG IN TIME. INITING ANYWAY";

    private static (HeadlessGame Game, CoreGame.ManualFetch Fetch) BootFromTheStart()
    {
        var fetch = new CoreGame.ManualFetch();
        var game = CoreGame.Create(fetch.Fetch);
        game.Boot(GameSetup.FirstScene);
        return (game, fetch);
    }

    private static int Connections(HeadlessGame game) => AttributionService.Of(game.World).ConnectCount;

    [Fact]
    public void RemoteConfigAtOneSecondConnectsAtOnceAndActivatesTheMainScene()
    {
        var (game, fetch) = BootFromTheStart();
        // A variable from a deconstruction cannot carry "using" itself, so this second one
        // disposes the game when the test ends.
        using var _ = game;
        game.Advance(1f);
        Assert.Equal(0, Connections(game));
        Assert.Equal("Boot", game.World.Scenes.ActiveSceneName);

        fetch.Deliver("""{"forceATT":"true"}""");
        game.Frames(3);

        Assert.Equal(1, Connections(game));
        Assert.True(game.Log.Contains("FORCEATT:true"));
        Assert.Equal("MainScene", game.World.Scenes.ActiveSceneName);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(game.World.FindObjectOfType<AttributionConnector>()); // survives the load
        Assert.Null(game.World.FindObjectOfType<Loader>());

        // Takes the run past the five-second mark, where a fallback still pending would show up as
        // a log line or a second connection.
        game.Advance(6f);
        Assert.False(game.Log.Contains(Fallback));
        Assert.Equal(1, Connections(game));
    }

    [Fact]
    public void WithoutRemoteConfigTheBootGoesOnAfterFiveSeconds()
    {
        var (game, _) = BootFromTheStart();
        using var __ = game;
        // The two steps stand on either side of the five-second limit: nothing may happen by 4.9
        // s, and at 5.1 s the fallback must have fired.
        game.Advance(4.9f);
        Assert.Equal(0, Connections(game));
        Assert.False(game.Log.Contains(Fallback));
        Assert.Equal("Boot", game.World.Scenes.ActiveSceneName);

        game.Advance(0.2f);
        game.Frames(2);

        Assert.Single(game.Log.Lines, l => l == Fallback);
        Assert.Equal(1, Connections(game));
        Assert.False(game.Log.Contains("FORCEATT:"));
        Assert.Equal("MainScene", game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void RemoteConfigAfterTheFallbackDoesNotConnectAgainButReachesTheGame()
    {
        var (game, fetch) = BootFromTheStart();
        using var _ = game;
        game.Advance(5.5f);
        Assert.Equal(1, Connections(game));

        fetch.Deliver("""{"forceATT":"true","intBonusInterval":"3"}""");
        game.Frame();
        // Called by hand to apply the remote values, which is how the late interval of 3 reaches
        // the manager.
        CoreGame.Manager.OnSceneIsReady();

        Assert.Equal(1, Connections(game));
        Assert.False(game.Log.Contains("FORCEATT:"));
        Assert.Equal(3, CoreGame.Manager.BonusLevelInterval);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(3f, 3.1f)]
    public void TheMainSceneWaitsForTheMinimumTime(float minTime, float activeBy)
    {
        var (game, fetch) = BootFromTheStart();
        using var _ = game;
        game.World.FindObjectOfType<Loader>()!.minTimeSeconds = minTime;
        fetch.Deliver("{}");

        // With a minimum of 3 this stops at 3.0 s, still in "Boot", and the next 0.1 s must bring
        // the change. With 0 it advances by nothing and the check is skipped.
        game.Advance(activeBy - 0.1f);
        if (minTime > 0f) Assert.Equal("Boot", game.World.Scenes.ActiveSceneName);
        game.Advance(0.1f);
        Assert.Equal("MainScene", game.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void AnUninitialisedConnectorKeepsTheBootScene()
    {
        var (game, fetch) = BootFromTheStart();
        using var _ = game;
        game.World.FindObjectOfType<Loader>()!.connector = null;
        fetch.Deliver("{}");

        game.Advance(8f);

        Assert.Equal("Boot", game.World.Scenes.ActiveSceneName);
        var logo = game.World.FindByName("LoadingLogo")!.Transform;
        var up = logo.Up;
        game.Advance(0.25f);
        // Between unit vectors a distance of 0.5 is a turn of about 29 degrees.
        Assert.True(System.Numerics.Vector3.Distance(up, logo.Up) > 0.5f, "the logo stopped spinning");
    }

    [Fact]
    public void TheConnectorConnectsAgainWhenFocusReturnsOnlyOnceInitialised()
    {
        var (game, fetch) = BootFromTheStart();
        using var _ = game;
        game.World.Time.SetFocus(false);
        game.World.Time.SetFocus(true);
        Assert.Equal(0, Connections(game));

        fetch.Deliver("{}");
        game.Frames(3);
        game.World.Time.SetFocus(false);
        game.World.Time.SetFocus(true);

        // One connection comes from the boot and one from the focus returning after it; the
        // earlier focus change added none.
        Assert.Equal(2, Connections(game));
        Assert.Equal("desktop", AttributionService.Of(game.World).AppStore);
    }
}
