using System.Numerics;

namespace Orbfall.Engine.Input;

/// <summary>
/// The pointer as the keyboard and the gamepad move it: a tap on a point, or a press held, moved
/// and let go. It only feeds <see cref="InputState.SetPointer"/>, the path the mouse takes, so
/// everything downstream (press targets, the input manager's events, the aiming tools, recordings
/// of the input) sees a pointer like any other. While it drives, <see cref="InputState.PointerFromKeys"/>
/// tells the host to leave the pointer alone until the mouse itself moves or clicks.
/// </summary>
public sealed class KeyPointer(InputState input)
{
    /// <summary>The pointer is held down by the keys (an aim in progress).</summary>
    public bool Holding { get; private set; }

    /// <summary>Where the keys put the pointer last, pixels with the origin bottom-left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>A press and its release at <paramref name="at"/>: down in the next frame, up in the one after.</summary>
    public void Tap(Vector2 at)
    {
        if (Holding) return;
        Position = at;
        input.PointerFromKeys = true;
        input.SetPointer(at, false, pressed: true, released: true);
    }

    /// <summary>Puts the pointer down at <paramref name="at"/> and keeps it down.</summary>
    public void Press(Vector2 at)
    {
        if (Holding) return;
        Holding = true;
        Position = at;
        input.PointerFromKeys = true;
        input.SetPointer(at, true, pressed: true);
    }

    /// <summary>Moves the held (or resting) pointer to <paramref name="at"/>.</summary>
    public void MoveTo(Vector2 at)
    {
        Position = at;
        input.PointerFromKeys = true;
        input.SetPointer(at, Holding);
    }

    /// <summary>Lets go of a held pointer where it is.</summary>
    public void Release()
    {
        if (!Holding) return;
        Holding = false;
        input.SetPointer(Position, false, released: true);
    }

    /// <summary>The mouse took the pointer over: nothing is held by the keys any more.</summary>
    public void Forget() => Holding = false;
}
