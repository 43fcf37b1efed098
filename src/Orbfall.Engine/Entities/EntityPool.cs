using System.Numerics;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Entities;

/// <summary>
/// Root entities built from one template and used again: <see cref="Take"/> hands out an idle one
/// (or builds a new one) and <see cref="Return"/> puts it back. A reused entity is activated again
/// and each of its components runs <see cref="Component.OnEnable"/> at once and
/// <see cref="Component.Start"/> before its next frame, as a new one would (not
/// <see cref="Component.Awake"/>), so components reset their state there. Idle entities are
/// inactive and survive scene loads; one in use belongs to its scene and goes with it.
/// </summary>
public sealed class EntityPool
{
    private readonly World _world;
    private readonly Stack<Entity> _idle = new();

    internal EntityPool(World world, Template template)
    {
        _world = world;
        Template = template;
    }

    /// <summary>What new entities are built from.</summary>
    public Template Template { get; }

    /// <summary>Entities waiting to be used again.</summary>
    public int IdleCount => _idle.Count;

    /// <summary>Entities this pool has built.</summary>
    public int CreatedCount { get; private set; }

    /// <summary>An idle entity placed at <paramref name="position"/>, active again, or a new one from the template.</summary>
    public Entity Take(Vector3 position, Quaternion rotation)
    {
        if (PopIdle() is { } e)
        {
            e.Transform.Position = position;
            e.Transform.Rotation = rotation;
            e.SetActive(true);
            return e;
        }
        var fresh = _world.Instantiate(Template, position, rotation);
        fresh.Pool = this;
        CreatedCount++;
        return fresh;
    }

    /// <summary>An idle entity made ready to be used again (still inactive), or null when none is left.</summary>
    private Entity? PopIdle()
    {
        while (_idle.Count > 0)
        {
            var e = _idle.Pop();
            if (e.IsDestroyed) continue;
            e.Persistent = false;
            Rearm(e);
            return e;
        }
        return null;
    }

    /// <summary>
    /// An entity under <paramref name="parent"/> at <paramref name="localPosition"/> and
    /// <paramref name="localRotation"/>, placed there before it is activated: an idle one, or a
    /// new one from the template. Inside a construction scope the creation steps of either wait
    /// for the scope's end, so an entity taken here wakes exactly as one instantiated and placed
    /// there would (a tower's bubbles are taken this way, a few thousand at a time).
    /// </summary>
    public Entity TakeUnder(Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        if (PopIdle() is { } e)
        {
            e.Transform.SetParent(parent, false);
            e.Transform.LocalPosition = localPosition;
            e.Transform.LocalRotation = localRotation;
            e.SetActive(true);
            return e;
        }
        Entity fresh;
        using (_world.BeginConstruction())
        {
            fresh = Template(_world);
            fresh.Transform.SetParent(parent, false);
            fresh.Transform.LocalPosition = localPosition;
            fresh.Transform.LocalRotation = localRotation;
        }
        fresh.Pool = this;
        CreatedCount++;
        return fresh;
    }

    /// <summary>
    /// Builds <paramref name="count"/> entities ahead of their first use and keeps them idle and
    /// inactive. Their components have not woken yet: they run their creation step, the enable
    /// notification and the first-frame step when taken, in the same order and at the same moment
    /// as a new entity's would, so filling a pool ahead of a burst changes nothing of play, only
    /// that the burst's frames build nothing.
    /// </summary>
    public void Prewarm(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Entity e;
            using (_world.BeginConstruction())
            {
                e = Template(_world);
                // Inactive before the construction ends, so nothing of it wakes now.
                e.SetActive(false);
            }
            if (e.Parent != null) e.Transform.SetParent(null, false);
            e.Pool = this;
            e.Persistent = true;
            CreatedCount++;
            _idle.Push(e);
        }
    }

    /// <summary>Deactivates an entity this pool handed out and keeps it for the next <see cref="Take"/>; others are left alone.</summary>
    public void Return(Entity entity)
    {
        if (entity.Pool != this || entity.IsDestroyed || !entity.ActiveSelf) return;
        entity.SetActive(false);
        if (entity.Parent != null) entity.Transform.SetParent(null, false);
        entity.Persistent = true;
        _idle.Push(entity);
    }

    /// <summary>Makes the components of an entity and its children run their first-frame step again.</summary>
    private static void Rearm(Entity e)
    {
        var comps = e.Components;
        for (var i = 0; i < comps.Count; i++) comps[i].Started = false;
        var children = e.Transform.Children;
        for (var i = 0; i < children.Count; i++) Rearm(children[i].Entity);
    }
}
