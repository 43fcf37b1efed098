using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Scenes;

/// <summary>
/// Scenes registered by name with a builder. A plain load happens at the end of the current
/// frame: every entity not marked persistent is destroyed, then the builder runs. A background
/// load holds its activation until allowed, and is polled once per frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private string? _pending;
    private SceneLoadOperation? _background;

    internal SceneManager(World world) => _world = world;

    /// <summary>Name of the scene built last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>
    /// When true, a full garbage collection starts between the old scene's teardown and the new
    /// scene's build, and runs in the background beside the build. A level builds thousands of
    /// objects that all live on; a collection that the last scene's garbage makes due would
    /// otherwise land in the middle of that build, in the new level's first frame. The hosts turn
    /// it on; tests that load many scenes side by side leave it off.
    /// </summary>
    public bool CollectBetweenScenes { get; set; }

    /// <summary>Collections started between scenes so far (each then runs on in the background).</summary>
    public int CollectionsStarted { get; private set; }

    /// <summary>
    /// Raised when a scene is about to be built, with its name: the scene before it is gone (but
    /// for what survives loads) and nothing of the new one exists yet.
    /// </summary>
    public event Action<string>? SceneBuilding;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Forgets a scene, so loading it by name finds nothing (a game setup without that scene).</summary>
    public void Unregister(string name) => _builders.Remove(name);

    public IEnumerable<string> RegisteredNames => _builders.Keys;

    /// <summary>Asks for a plain load of <paramref name="name"/> at the end of this frame; the last ask of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"Scene '{name}' is not registered; staying in '{ActiveSceneName}'.");
            return;
        }
        _pending = name;
    }

    /// <summary>Starts a background load; it activates at the end of the first frame at which <see cref="SceneLoadOperation.AllowSceneActivation"/> is true and loading is done.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"Scene '{name}' is not registered; background load ignored.");
            op.Fail();
            return op;
        }
        _background = op;
        return op;
    }

    /// <summary>Builds a scene now, outside the frame (hosts and tests use it to boot).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"{nameof(LoadNow)}: scene '{name}' is not registered.", nameof(name));
        _world.MakeCurrent();
        Build(name);
    }

    internal void EndOfFrame()
    {
        if (_background != null)
        {
            var op = _background;
            if (op.Progress < 0.9f) op.Progress = 0.9f; // loading takes one frame
            else if (op.AllowSceneActivation)
            {
                _background = null;
                Build(op.SceneName);
                op.Complete();
            }
        }
        if (_pending != null)
        {
            var name = _pending;
            _pending = null;
            Build(name);
        }
    }

    private void Build(string name)
    {
        _world.DestroySceneEntities();
        // In the background: the collection runs beside the new scene's build instead of pausing it
        // (a blocking one cost a level start of the largest tower more than its whole build).
        if (CollectBetweenScenes)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            CollectionsStarted++;
        }
        ActiveSceneName = name;
        SceneBuilding?.Invoke(name);
        using (_world.BeginConstruction()) _builders[name](_world);
        SceneLoaded?.Invoke(name);
    }
}
