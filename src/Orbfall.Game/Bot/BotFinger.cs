using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Bot;

/// <summary>The bots' finger: a press at a screen point, held for a few frames, then lifted where it went down.</summary>
internal sealed class BotFinger
{
    private int _heldFor = -1;
    private Vector2 _at;

    /// <summary>The finger is down (between <see cref="Press"/> and the frame <see cref="Hold"/> lifts it).</summary>
    public bool IsDown => _heldFor >= 0;

    /// <summary>Puts the finger down at <paramref name="at"/> (pixels, origin bottom-left).</summary>
    public void Press(World world, Vector2 at)
    {
        _at = at;
        _heldFor = 0;
        world.Input.SetPointer(at, true, pressed: true);
    }

    /// <summary>
    /// Puts the finger down on <paramref name="control"/> where the UI camera shows it; false
    /// (nothing pressed) when the control is missing or hidden, or there is no UI camera.
    /// </summary>
    public bool PressControl(World world, Component? control) => PressControl(world, control?.Entity);

    /// <summary>As <see cref="PressControl(World, Component?)"/>, for the control's entity.</summary>
    public bool PressControl(World world, Entity? control)
    {
        if (control == null || !control.ActiveInHierarchy) return false;
        var ui = Camera.UI(world);
        if (ui == null) return false;
        var s = ui.WorldToScreenPoint(control.Transform.Position);
        Press(world, new Vector2(s.X, s.Y));
        return true;
    }

    /// <summary>Drags the finger, still down, to <paramref name="at"/>.</summary>
    public void Move(World world, Vector2 at)
    {
        _at = at;
        world.Input.SetPointer(at, true);
    }

    /// <summary>Lifts the finger at <paramref name="at"/>.</summary>
    public void Lift(World world, Vector2 at)
    {
        _at = at;
        _heldFor = -1;
        world.Input.SetPointer(at, false, released: true);
    }

    /// <summary>One more frame down; after <paramref name="holdFrames"/> frames the finger lifts and the result is true.</summary>
    public bool Hold(World world, int holdFrames)
    {
        _heldFor++;
        if (_heldFor < holdFrames)
        {
            world.Input.SetPointer(_at, true);
            return false;
        }
        world.Input.SetPointer(_at, false, released: true);
        _heldFor = -1;
        return true;
    }
}
