using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Entities;

/// <summary>
/// A behaviour on an entity. Entry points, in the order the world calls them:
/// <see cref="Awake"/> when created (or first activated), <see cref="OnEnable"/>,
/// <see cref="Start"/> once before its first frame, then every frame <see cref="FixedUpdate"/>
/// per physics step and <see cref="Update"/>; <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// </summary>
/// <remarks>
/// Every component keeps its methods in a build compiled ahead of time, where unreferenced members
/// are trimmed away: <see cref="Invoke(string, float)"/> finds them by name.
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private Entity? _entity;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledNotified;
    internal bool Registered;

    public Entity Entity => _entity ?? throw new InvalidOperationException($"{GetType().Name}: not attached to an entity.");

    public Transform Transform => Entity.Transform;

    public World World => Entity.World;

    public string Name => Entity.Name;

    public string Tag => Entity.Tag;

    public bool IsDestroyed { get; private set; }

    /// <summary>A disabled component gets no per-frame or physics steps; its sequences keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            _entity?.World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active entity, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _entity != null && _entity.ActiveInHierarchy;

    internal void Bind(Entity entity) => _entity = entity;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Creation step: runs once, when the component is created on an active entity (or when it is first activated).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once before the component's first frame.</summary>
    protected internal virtual void Start() { }

    /// <summary>Per-frame step.</summary>
    protected internal virtual void Update() { }

    /// <summary>Per-physics-step step, every 0.02 s of simulated time.</summary>
    protected internal virtual void FixedUpdate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>The pointer went down over this entity's collider.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>The pointer went up after a press that began over this entity's collider.</summary>
    protected internal virtual void OnPointerUp() { }

    /// <summary>A solid collider of this entity started touching another one.</summary>
    protected internal virtual void OnContactStart(Contact contact) { }

    /// <summary>A trigger collider touched this entity's collider, or this entity's trigger touched another.</summary>
    protected internal virtual void OnTriggerStart(Collider other) { }

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => Entity.AddComponent<T>();

    // --- Sequences ---

    /// <summary>Starts a resumable sequence owned by this component; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => World.Sequences.StopAll(this);

    // --- Delayed calls ---

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> simulated seconds, unless this component is gone by then.</summary>
    public void Invoke(Action action, float delay) => World.Delayed.Add(this, action, delay, null);

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after a delay.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null)
        {
            World.Log.Error($"{GetType().Name}.{nameof(Invoke)}: no method '{methodName}'.");
            return;
        }
        World.Delayed.Add(this, () => method.Invoke(this, null), delay, methodName);
    }

    public void CancelInvoke() => World.Delayed.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Delayed.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Delayed.Has(this, methodName);

    // --- Entity helpers ---

    public Entity Instantiate(Template template) => World.Instantiate(template);

    public Entity Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    public void Destroy(Entity entity) => World.Destroy(entity);

    public void Destroy(Entity entity, float delay) => World.Destroy(entity, delay);

    /// <summary>Removes this component alone from its entity.</summary>
    public void DestroySelf() => World.DestroyComponent(this);

    // --- Single instances ---

    /// <summary>
    /// The creation step of a component that exists once for the whole run of its world: when
    /// the world's service registry already holds another live <typeparamref name="T"/>, this
    /// entity is destroyed and the result is false; otherwise this component is registered as
    /// the world's <typeparamref name="T"/>, its entity survives scene loads, and the result is true.
    /// </summary>
    protected bool ClaimSingleInstance<T>() where T : Component
    {
        if (World.GetService<T>() is { IsDestroyed: false } other && other != this)
        {
            Destroy(Entity);
            return false;
        }
        World.SetService((T)this);
        World.DontDestroyOnLoad(Entity);
        return true;
    }

    /// <summary>Unregisters this component as its world's <typeparamref name="T"/> when it is that (its destroy step).</summary>
    protected void ReleaseSingleInstance<T>() where T : Component
    {
        if (World.GetService<T>() == this) World.RemoveService<T>();
    }

    /// <summary>True while this component is its world's registered <typeparamref name="T"/>.</summary>
    protected bool IsSingleInstance<T>() where T : Component => World.GetService<T>() == this;

    /// <summary>
    /// The live single <typeparamref name="T"/> of the <see cref="World.Current"/> world, or null:
    /// what a manager's static <c>Instance</c> returns.
    /// </summary>
    protected static T? SingleInstance<T>() where T : Component =>
        World.Current?.GetService<T>() is { IsDestroyed: false } c ? c : null;
}
