using System.Numerics;
using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Input;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Scenes;
using Orbfall.Engine.Storage;
using Orbfall.Engine.Tweening;

namespace Orbfall.Engine.Runtime;

/// <summary>
/// Everything that lives in one run of the game: entities, time, the frame loop, physics,
/// tweens, scenes, input, the settings store and the platform services. The desktop host and
/// the headless harness both drive it through <see cref="Step"/>.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<Entity> _entities = new();

    // The cameras Camera.Main and Camera.UI found last (they check that each still holds).
    internal Rendering.Camera? MainCameraSeen;
    internal Rendering.Camera? UICameraSeen;

    private readonly List<Component> _live = new();
    private List<Component> _startQueue = new();
    private List<Component> _startWork = new();
    private readonly List<(Component Component, bool Awake)> _pendingCreation = new();
    private static readonly AsyncLocal<World?> Ambient = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly Dictionary<Template, EntityPool> _pools = new();
    private int _constructionDepth;
    private int _nextEntityId;
    private int _destroyedSinceCompact;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Logger();
        Random = new GameRandom(options.Seed ?? GameRandom.FreshSeed());
        App = options.App ?? new AppEnvironment();
        Store = options.Store ?? SqliteSettingsStore.InMemory(Log);
        Time = new GameTime();
        Input = new InputState { DevelopmentKeys = App.DevelopmentKeys || App.IsEditor };
        Sequences = new SequenceRunner(this);
        Delayed = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Pointer = new PointerDispatcher(this);
        Audio = new AudioOutput(this);
        // A window in the background keeps quiet until it has the focus again.
        Time.FocusChanged += focused => Audio.Muted = !focused;
        MakeCurrent();
    }

    /// <summary>
    /// The world this flow of control last built, stepped or loaded a scene in. The run-wide
    /// accessors (a manager's <c>Instance</c>) and the class-wide events resolve against it, so
    /// worlds side by side (parallel tests) each see their own. Flows into tasks started from
    /// here; null before any world exists.
    /// </summary>
    public static World? Current => Ambient.Value;

    /// <summary>Makes this the <see cref="Current"/> world of the calling flow.</summary>
    public void MakeCurrent()
    {
        if (Ambient.Value != this) Ambient.Value = this;
    }

    public Logger Log { get; }
    public GameRandom Random { get; }
    public AppEnvironment App { get; }
    public ISettingsStore Store { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCalls Delayed { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public PointerDispatcher Pointer { get; }

    /// <summary>The global sound output: volume, pause, the record of plays and the playback backend.</summary>
    public Audio.AudioOutput Audio { get; }

    /// <summary>
    /// Raised in every frame once <see cref="Input"/> holds the frame's pointer and keys, before
    /// anything reacts to them: the input exactly as it reached the game (a replay records it here).
    /// </summary>
    public event Action? InputTaken;

    /// <summary>Raised at the very end of every frame, after scene changes and after the store has committed.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised once per frame after scene changes and just before the store commits, so writes made here join this frame's transaction.</summary>
    public event Action? FrameEnding;

    /// <summary>Every live entity, in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<Entity> Entities => _entities;

    /// <summary>Components whose creation step has run and that are not destroyed (may hold destroyed ones until the frame ends).</summary>
    public IReadOnlyList<Component> LiveComponents => _live;

    internal int NextEntityId() => ++_nextEntityId;

    /// <summary>Bumped by every transform change; physics compares it to skip syncing when nothing moved.</summary>
    internal int TransformEpoch;

    // --- Services ---

    /// <summary>Registers a run-wide service of this world (renderer metrics, ad network, the game's single managers, ...).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Removes the service registered as <typeparamref name="T"/>, if any.</summary>
    public void RemoveService<T>() where T : class => _services.Remove(typeof(T));

    // --- Creation ---

    public Entity CreateEntity(string name = "Entity", Transform? parent = null)
    {
        var e = new Entity(this, name);
        _entities.Add(e);
        if (parent != null) e.Transform.SetParent(parent, false);
        return e;
    }

    /// <summary>Builds an entity from a template; the creation steps of its components run when the template returns.</summary>
    public Entity Instantiate(Template template)
    {
        using (BeginConstruction()) return template(this);
    }

    public Entity Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (BeginConstruction())
        {
            var e = template(this);
            if (parent != null) e.Transform.SetParent(parent, false);
            e.Transform.Position = position;
            e.Transform.Rotation = rotation;
            return e;
        }
    }

    /// <summary>
    /// While the returned scope is open, creation steps of new components wait; they run in
    /// creation order when the outermost scope closes. Templates and scene builds use it.
    /// </summary>
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    private sealed class ConstructionScope(World world) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            world.EndConstruction();
        }
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Creation steps may add components themselves; those join the end of the list.
        for (var i = 0; i < _pendingCreation.Count; i++)
        {
            var c = _pendingCreation[i].Component;
            if (!c.IsDestroyed && c.Entity.ActiveInHierarchy) Activate(c);
        }
        _pendingCreation.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (_constructionDepth > 0)
        {
            _pendingCreation.Add((c, true));
            return;
        }
        if (c.Entity.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            _live.Add(c);
            c.Registered = true;
            Run(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || !c.Entity.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Run(c, static x => x.OnEnable(), "OnEnable");
        }
        QueueStart(c);
    }

    /// <summary>
    /// Makes room for <paramref name="components"/> more components to wake or be enabled within
    /// one frame and for <paramref name="destroys"/> more delayed destroys. A scene that knows a
    /// burst is coming (a tower's collapse enables a body on every bubble and removes each three
    /// seconds later) calls it beforehand, so the burst's frames grow no lists. Capacity only.
    /// </summary>
    public void ReserveForBurst(int components, int destroys)
    {
        if (components > 0)
        {
            _live.EnsureCapacity(_live.Count + components);
            _startQueue.EnsureCapacity(_startQueue.Count + components);
            _startWork.EnsureCapacity(_startWork.Count + components);
        }
        if (destroys > 0) Delayed.ReserveDestroys(destroys);
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    internal void OnComponentActivated(Component c)
    {
        if (c.IsDestroyed) return;
        if (_constructionDepth > 0 && !c.Awoken)
        {
            // Runs when the scope closes: a component made in this scope is waiting already; one
            // made earlier and never woken (built ahead, inactive, in a pool) joins the wait.
            // A second entry for the same component is a no-op when the scope closes.
            _pendingCreation.Add((c, true));
            return;
        }
        Activate(c);
    }

    internal void OnComponentDeactivated(Component c)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        Sequences.StopAll(c);
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Run(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || !c.Entity.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Run(c, static x => x.OnEnable(), "OnEnable");
            QueueStart(c);
        }
        else if (!c.Enabled && c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Run(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void OnComponentDestroying(Component c)
    {
        if (c.IsDestroyed) return;
        Sequences.StopAll(c);
        Delayed.Cancel(c, null);
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Run(c, static x => x.OnDisable(), "OnDisable");
        }
        if (c.Awoken) Run(c, static x => x.OnDestroy(), "OnDestroy");
        c.MarkDestroyed();
        _destroyedSinceCompact++;
    }

    internal void OnEntityDestroyed(Entity e) => _destroyedSinceCompact++;

    // --- Destruction ---

    /// <summary>Destroys an entity and its children now: disable and destroy notifications run, it leaves physics and searches.</summary>
    public void Destroy(Entity? entity)
    {
        if (entity == null || entity.IsDestroyed) return;
        entity.DestroyNow();
    }

    /// <summary>Destroys an entity after <paramref name="delay"/> simulated seconds.</summary>
    public void Destroy(Entity entity, float delay)
    {
        if (delay <= 0f) Destroy(entity);
        else Delayed.AddDestroy(entity, delay);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        OnComponentDestroying(c);
        c.Entity.RemoveComponent(c);
    }

    /// <summary>Hands an entity taken from a pool back to it; destroys any other.</summary>
    public void Release(Entity entity)
    {
        if (entity.Pool != null) entity.Pool.Return(entity);
        else Destroy(entity);
    }

    /// <summary>This world's pool of entities built from <paramref name="template"/>, made on first use.</summary>
    public EntityPool Pool(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new EntityPool(this, template);
        return pool;
    }

    /// <summary>Marks a root entity (or the root above it) to survive plain scene loads.</summary>
    public void DontDestroyOnLoad(Entity entity)
    {
        var root = entity;
        while (root.Parent != null) root = root.Parent;
        root.Persistent = true;
    }

    // --- Searches ---

    public Entity? FindWithTag(string tag)
    {
        foreach (var e in _entities)
            if (!e.IsDestroyed && e.ActiveInHierarchy && e.Tag == tag) return e;
        return null;
    }

    public List<Entity> FindAllWithTag(string tag)
    {
        var list = new List<Entity>();
        foreach (var e in _entities)
            if (!e.IsDestroyed && e.ActiveInHierarchy && e.Tag == tag) list.Add(e);
        return list;
    }

    public Entity? FindByName(string name)
    {
        foreach (var e in _entities)
            if (!e.IsDestroyed && e.ActiveInHierarchy && e.Name == name) return e;
        return null;
    }

    /// <summary>The first live component of type T on an active entity.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var e in _entities)
        {
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) continue;
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var e in _entities)
        {
            if (e.IsDestroyed || (!includeInactive && !e.ActiveInHierarchy)) continue;
            e.GetComponents(list);
        }
        return list;
    }

    // --- The frame ---

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds: input dispatch, first-frame steps,
    /// physics steps, per-frame steps, sequences, tweens, delayed calls, end-of-frame scene change.
    /// </summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        MakeCurrent();
        FrameAllocations.Begin();
        Time.BeginFrame(deltaTime);
        Input.BeginFrame();
        InputTaken?.Invoke();
        Pointer.Dispatch();
        FrameAllocations.Mark("input");

        RunStarts();
        FrameAllocations.Mark("first-frame steps");

        var steps = Time.TakeFixedSteps();
        for (var s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            for (var i = 0; i < _live.Count; i++)
            {
                var c = _live[i];
                if (c.Started && c.EnabledNotified && !c.IsDestroyed) Run(c, static x => x.FixedUpdate(), "FixedUpdate");
                if (FrameAllocations.Enabled) FrameAllocations.Mark("FixedUpdate", c);
            }
            Physics.Step(Time.FixedDeltaTime);
            Time.AdvanceFixed();
            Time.InFixedStep = false;
        }

        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (c.Started && c.EnabledNotified && !c.IsDestroyed) Run(c, static x => x.Update(), "Update");
            if (FrameAllocations.Enabled) FrameAllocations.Mark("Update", c);
        }

        Sequences.Resume();
        FrameAllocations.Mark("sequences");
        Tweens.Advance(Time.DeltaTime, Time.MenuDeltaTime);
        FrameAllocations.Mark("tweens");
        Delayed.RunDue();
        FrameAllocations.Mark("delayed calls");
        Scenes.EndOfFrame();
        Compact();
        Input.EndFrame();
        FrameAllocations.Mark("scene change, compaction");
        FrameEnding?.Invoke();
        FrameAllocations.Mark("frame ending");
        // Everything written during the frame is committed together.
        if (Store.IsDirty) Store.Save();
        FrameEnded?.Invoke();
        FrameAllocations.Mark("save, frame ended");
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        (_startQueue, _startWork) = (_startWork, _startQueue);
        for (var i = 0; i < _startWork.Count; i++)
        {
            var c = _startWork[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.EnabledNotified) continue; // queued again when enabled or activated
            c.Started = true;
            Run(c, static x => x.Start(), "Start");
        }
        _startWork.Clear();
    }

    private void Compact()
    {
        if (_destroyedSinceCompact == 0) return;
        _destroyedSinceCompact = 0;
        _live.RemoveAll(static c => c.IsDestroyed);
        _entities.RemoveAll(static e => e.IsDestroyed);
    }

    /// <summary>Runs a component entry; an exception is logged with the component's name and the frame goes on.</summary>
    private void Run(Component c, Action<Component> entry, string what) =>
        ComponentCalls.Run(Log, c, entry, static (x, e) => e(x), what);

    /// <summary>Destroys every entity that is not persistent (the first half of a plain scene load).</summary>
    internal void DestroySceneEntities()
    {
        for (var i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (!e.IsDestroyed && e.Parent == null && !e.Persistent) e.DestroyNow();
        }
    }

    /// <summary>Destroys everything, persistent entities included, and closes the store.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        for (var i = 0; i < _entities.Count; i++)
        {
            var e = _entities[i];
            if (!e.IsDestroyed && e.Parent == null) e.DestroyNow();
        }
        Compact();
        Physics.Dispose();
        Store.Dispose();
        _disposed = true;
    }
}
