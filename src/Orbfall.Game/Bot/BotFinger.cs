using System.Numerics;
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
