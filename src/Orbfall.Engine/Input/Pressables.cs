using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Physics;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Input;

/// <summary>
/// The on-screen controls a press can reach right now: entities on the UI camera's layers with a
/// collider and a component that answers presses, whose centre lies on the screen and is not
/// covered by anything in front of it (a press there lands on the control itself). The keyboard
/// and gamepad focus walks these and presses them through the pointer, as a finger would.
/// </summary>
public static class Pressables
{
    private static readonly ConcurrentDictionary<Type, bool> Answers = new();

    /// <summary>True when <paramref name="component"/>'s class answers presses (overrides the pointer-down step).</summary>
    public static bool AnswersPresses(Component component)
    {
        // The type comes straight from the component (whose class keeps its methods when the
        // game is compiled ahead of time), not through a lambda's parameter, which would lose that.
        var type = component.GetType();
        if (Answers.TryGetValue(type, out var answers)) return answers;
        answers = type.GetMethod("OnPointerDown", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null)
            ?.DeclaringType is { } declared && declared != typeof(Component);
        Answers[type] = answers;
        return answers;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the reachable controls (each once, in creation order) and
    /// <paramref name="centres"/> with their screen points (pixels, origin bottom-left).
    /// <paramref name="skip"/> leaves out those it says no to. Both lists are cleared first.
    /// </summary>
    public static void Collect(World world, List<Entity> into, List<Vector2> centres, Func<Entity, bool>? skip = null)
    {
        into.Clear();
        centres.Clear();
        var ui = Camera.UI(world);
        var resolver = world.Pointer.Resolver;
        if (ui == null || !ui.IsActiveAndEnabled || resolver == null) return;
        var width = world.Input.ScreenWidth;
        var height = world.Input.ScreenHeight;
        var live = world.LiveComponents;
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.IsDestroyed || !c.Enabled || !AnswersPresses(c)) continue;
            var e = c.Entity;
            if (!e.ActiveInHierarchy || (ui.CullingMask & (1 << e.Layer)) == 0 || into.Contains(e)) continue;
            var collider = e.GetComponent<Collider>();
            if (collider == null || !collider.Enabled) continue;
            if (skip != null && skip(e)) continue;
            var s = ui.WorldToScreenPoint(collider.WorldCenter);
            var p = new Vector2(s.X, s.Y);
            if (p.X < 0f || p.Y < 0f || p.X >= width || p.Y >= height) continue;
            if (resolver.PickFront(p) != e) continue;
            into.Add(e);
            centres.Add(p);
        }
    }
}
