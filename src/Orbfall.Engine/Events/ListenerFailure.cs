using Orbfall.Engine.Entities;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Events;

/// <summary>
/// What happens when a listener throws: the exception is logged (in the owner's world log, or on
/// standard error for a listener without an owner) and the raise goes on with the next listener,
/// as a failing component step does not stop the frame.
/// </summary>
internal static class ListenerFailure
{
    public static void Report(Exception ex, Delegate handler, Component? owner)
    {
        var where = $"{handler.Method.DeclaringType?.Name}.{handler.Method.Name}";
        if (owner != null && TryLog(owner, $"Event listener {where} of '{SafeName(owner)}' failed: {ex}")) return;
        Logger.WriteUnowned($"[ERROR] Event listener {where} failed: {ex}");
    }

    private static string SafeName(Component owner)
    {
        try
        {
            return owner.Name;
        }
        catch (InvalidOperationException)
        {
            return owner.GetType().Name;
        }
    }

    private static bool TryLog(Component owner, string line)
    {
        try
        {
            owner.World.Log.Error(line);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // not attached to an entity
        }
    }
}
