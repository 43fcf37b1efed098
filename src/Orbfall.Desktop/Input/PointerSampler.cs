using System.Numerics;
using Orbfall.Engine.Input;
using Orbfall.Engine.Runtime;
using Raylib_cs;

namespace Orbfall.Desktop.Input;

/// <summary>
/// Feeds the game's pointer from the mouse once per frame. The button's presses and releases come
/// from <see cref="X11ButtonEvents"/> where the X server offers them, so none is lost between two
/// frames; otherwise from the window library's per-frame state.
/// </summary>
public sealed class PointerSampler : IDisposable
{
    private readonly X11ButtonEvents? _events;
    private readonly List<bool> _changes = new();
    private bool _held;

    public PointerSampler(Logger log)
    {
        _events = X11ButtonEvents.TryOpen(out var reason);
        if (_events == null) log.Info($"Mouse: button changes are read once per frame ({reason}).");
    }

    /// <summary>
    /// Hands the mouse to <paramref name="input"/>. <paramref name="position"/> is the window
    /// library's position in the game's pixels (origin bottom-left), used where the server cannot
    /// be asked.
    /// </summary>
    public void Sample(InputState input, Vector2 position)
    {
        if (_events == null)
        {
            var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            if (KeysKeepPointer(input, position, pressed || released)) return;
            input.SetPointer(position, Raylib.IsMouseButtonDown(MouseButton.Left) || _heldForKeys, pressed, released);
            _heldForKeys = false;
            return;
        }
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var inside = Raylib.IsCursorOnScreen();
        if (_events.TryGetPointer(out var sx, out var sy))
        {
            var window = Raylib.GetWindowPosition();
            var x = sx - window.X;
            var y = sy - window.Y;
            inside = x >= 0 && y >= 0 && x < w && y < h;
            position = new Vector2(x, h - y);
        }
        _changes.Clear();
        _events.Drain(_changes);
        bool? ours = null;
        var clicked = false;
        foreach (var down in _changes)
        {
            if (down == _held) continue;
            // The server reports clicks anywhere on the screen: a press counts only over our
            // window, and only where no other window lies over it; the release of a press we
            // took counts wherever it happens.
            if (down && !(inside && (ours ??= _events.PointerIsOverOwnWindow()))) continue;
            if (!clicked && KeysKeepPointer(input, position, true)) return;
            clicked = true;
            _held = down;
            input.SetPointer(position, down, pressed: down, released: !down);
        }
        if (!clicked && KeysKeepPointer(input, position, false)) return;
        input.SetPointer(position, _held || _heldForKeys);
        _heldForKeys = false;
    }

    /// <summary>
    /// True when the keys or the gamepad drive the pointer and the mouse has neither moved nor
    /// clicked since: the mouse then leaves the pointer where the keys put it. Otherwise the mouse
    /// takes the pointer back.
    /// </summary>
    private bool KeysKeepPointer(InputState input, Vector2 position, bool clicked)
    {
        var moved = position != _lastPosition;
        _lastPosition = position;
        if (input.PointerFromKeys && !moved && !clicked) return true;
        // A mouse that only moves while the keys hold an aim keeps it held for this frame: the
        // game drops the aim first, so letting go in the next frame throws nothing.
        _heldForKeys = input.PointerFromKeys && input.PointerHeld && !clicked;
        input.PointerFromKeys = false;
        return false;
    }

    private bool _heldForKeys;

    private Vector2 _lastPosition = new(float.NaN, float.NaN);

    public void Dispose() => _events?.Dispose();
}
