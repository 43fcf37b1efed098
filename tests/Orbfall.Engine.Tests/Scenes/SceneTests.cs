/*
 * Checks how scenes replace each other in a World. WithScenes registers two builders, each
 * creating one named entity whose Probe writes its callbacks to a shared journal, so tests can see
 * from outside when a scene was built or torn down. LoadNow switches at once, LoadScene waits for
 * the next Step, and LoadSceneAsync also waits until activation is allowed.
 */
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tests.Entities;

namespace Orbfall.Engine.Tests.Scenes;

public class SceneTests
{
    private static World WithScenes(List<string> journal)
    {
        var world = new World();
        // The label is the prefix of the journal entries, which is how "one.OnDestroy" is told
        // from the other scene's.
        world.Scenes.Register("One", w => w.CreateEntity("one-thing").AddComponent<Probe>(p => { p.Label = "one"; p.Journal = journal; }));
        world.Scenes.Register("Two", w => w.CreateEntity("two-thing").AddComponent<Probe>(p => { p.Label = "two"; p.Journal = journal; }));
        return world;
    }

    [Fact]
    public void APlainLoadEndsWithTheFrameAndKeepsPersistentEntities()
    {
        var journal = new List<string>();
        using var world = WithScenes(journal);
        world.Scenes.LoadNow("One");
        var keeper = world.CreateEntity("keeper");
        var child = world.CreateEntity("keeper-child", keeper.Transform);
        world.DontDestroyOnLoad(child); // marks the root
        world.Step(0.02f);

        // Only a request: the old scene stays active and intact until the coming Step completes.
        world.Scenes.LoadScene("Two");
        Assert.Equal("One", world.Scenes.ActiveSceneName);
        Assert.NotNull(world.FindByName("one-thing"));
        world.Step(0.02f);
        Assert.Equal("Two", world.Scenes.ActiveSceneName);
        Assert.Null(world.FindByName("one-thing"));
        Assert.Contains("one.OnDestroy", journal);
        Assert.False(keeper.IsDestroyed);
        // Marking the child protected its root, and the root kept the whole tree alive.
        Assert.False(child.IsDestroyed);
        Assert.NotNull(world.FindByName("two-thing"));
    }

    [Fact]
    public void AHostCanCollectGarbageAfterTheOldSceneIsGoneAndBeforeTheNewOneBuilds()
    {
        var journal = new List<string>();
        using var world = WithScenes(journal);
        // Starts at -1 so that a builder that never ran cannot be mistaken for one that saw no
        // collection.
        var collections = -1;
        var oldSceneGone = false;
        world.Scenes.Register("Three", w =>
        {
            collections = w.Scenes.CollectionsStarted;
            oldSceneGone = journal.Contains("one.OnDestroy");
        });
        world.Scenes.LoadNow("One");
        // The switch made by LoadNow came before the option was set and so started no collection.
        Assert.Equal(0, world.Scenes.CollectionsStarted);
        // From here a switch destroys the old scene, starts a collection, then runs the builder;
        // the values captured inside the builder prove that order.
        world.Scenes.CollectBetweenScenes = true;
        world.Scenes.LoadScene("Three");
        world.Step(0.02f);
        Assert.True(oldSceneGone);
        // The collection runs in the background (the collector's own count may lag, or fold it into
        // one already under way): what the scene switch owes is to have started it by then.
        Assert.Equal(1, collections);
    }

    [Fact]
    public void ABackgroundLoadWaitsForActivation()
    {
        var journal = new List<string>();
        using var world = WithScenes(journal);
        world.Scenes.LoadNow("One");
        var op = world.Scenes.LoadSceneAsync("Two");
        // However many frames pass, progress holds at 0.9 and the old scene stays until activation
        // is allowed.
        for (var i = 0; i < 5; i++) world.Step(0.02f);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("One", world.Scenes.ActiveSceneName);

        op.AllowSceneActivation = true;
        world.Step(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal("Two", world.Scenes.ActiveSceneName);
        Assert.Null(world.FindByName("one-thing"));
    }

    [Fact]
    public void AnUnknownSceneIsRefusedWithALogLine()
    {
        using var world = WithScenes(new List<string>());
        world.Scenes.LoadNow("One");
        world.Scenes.LoadScene("Nowhere");
        world.Step(0.02f);
        Assert.Equal("One", world.Scenes.ActiveSceneName);
        Assert.True(world.Log.Contains("Scene 'Nowhere' is not registered"));
        // The background form reports an unknown name through the returned operation and does not
        // throw.
        Assert.True(world.Scenes.LoadSceneAsync("Nowhere").Failed);
    }
}
