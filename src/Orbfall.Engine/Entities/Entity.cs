using System.Numerics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Entities;

/// <summary>
/// A named object in the world with a transform and components. Created through
/// <see cref="World.CreateEntity"/> or <see cref="World.Instantiate(Template)"/>.
/// </summary>
public sealed class Entity
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    internal Entity(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextEntityId();
    }

    public World World { get; }

    /// <summary>Unique within its world, in creation order.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31; see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>Survives plain scene loads (set through <see cref="World.DontDestroyOnLoad"/>).</summary>
    public bool Persistent { get; internal set; }

    /// <summary>The pool this entity was taken from and goes back to, if any.</summary>
    public EntityPool? Pool { get; internal set; }

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this entity and every ancestor is active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public Entity? Parent => Transform.Parent?.Entity;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component. Its creation step runs now, or when the current template or scene build ends.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component and sets its authored values before its creation step runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        using (World.BeginConstruction())
        {
            Attach(c);
            init(c);
        }
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{nameof(AddComponent)}: entity '{Name}' is destroyed.");
        c.Bind(this);
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This entity's component of type T, else the first in its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Entity.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds this entity's components of type T and its descendants' (depth first) to <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => CollectInChildren(into, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Entity.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e != null; e = e.Parent)
        {
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates this entity; children inherit it. Deactivation ends the components' sequences.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        UpdateHierarchyActive();
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (wasActive != ComputeActive()) UpdateHierarchyActive();
    }

    private bool ComputeActive() => _activeSelf && (Parent?.ActiveInHierarchy ?? true);

    private void UpdateHierarchyActive()
    {
        var now = ComputeActive();
        if (now == _activeInHierarchy)
        {
            var under = Transform.Children;
            for (var i = 0; i < under.Count; i++) under[i].Entity.UpdateHierarchyActive();
            return;
        }
        _activeInHierarchy = now;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (now) World.OnComponentActivated(c);
            else World.OnComponentDeactivated(c);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Entity.UpdateHierarchyActive();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, so their destroy notifications still see a live parent.
        var children = Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) children[i].Entity.DestroyNow();
        for (var i = 0; i < _components.Count; i++) World.OnComponentDestroying(_components[i]);
        IsDestroyed = true;
        _activeInHierarchy = false;
        Transform.DetachForDestroy();
        World.OnEntityDestroyed(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => $"{Name} #{Id}";

    /// <summary>Shorthand for <c>Transform.Position</c>.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
