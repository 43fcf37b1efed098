using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Entities;

/// <summary>
/// Calls into components with their faults contained: an entry that throws is logged as
/// "Type.Entry on 'entity' failed: ..." and the caller goes on with the next component. The one
/// place the frame run, the pointer delivery and the contact and trigger notifications do this.
/// </summary>
internal static class ComponentCalls
{
    /// <summary>Runs <paramref name="entry"/> of <paramref name="c"/> with <paramref name="arg"/>; a fault is logged and contained.</summary>
    public static void Run<TArg>(Logger log, Component c, TArg arg, Action<Component, TArg> entry, string what)
    {
        try
        {
            entry(c, arg);
        }
        catch (Exception ex)
        {
            log.Error($"{c.GetType().Name}.{what} on '{c.Entity.Name}' failed: {ex}");
        }
    }

    /// <summary>Runs <paramref name="entry"/> on each active and enabled component of <paramref name="e"/>, each fault contained.</summary>
    public static void OnActive<TArg>(Logger log, Entity e, TArg arg, Action<Component, TArg> entry, string what)
    {
        var comps = e.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled) Run(log, c, arg, entry, what);
        }
    }
}
