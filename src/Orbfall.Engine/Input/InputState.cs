using System.Numerics;

namespace Orbfall.Engine.Input;

/// <summary>
/// The primary pointer and the keys that went down, for the current frame. The host (or a test
/// script) feeds the next frame's state with <see cref="SetPointer"/> and <see cref="PressKey"/>;
/// the world turns it into this frame's values when the frame begins.
/// Positions are pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class InputState
{
    private Vector2 _nextPosition;
    private bool _nextHeld;
    private bool _queuedPress;
    private bool _queuedRelease;
    private readonly HashSet<Key> _nextKeys = new();
    private readonly HashSet<Key> _keysDown = new();

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer moved by this many pixels since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Window (screen) size in pixels.</summary>
    public int ScreenWidth { get; set; } = 720;

    public int ScreenHeight { get; set; } = 1280;

    /// <summary>Sets the pointer for the next frame. A press and a release within one host frame both count.</summary>
    public void SetPointer(Vector2 position, bool held, bool pressed = false, bool released = false)
    {
        _nextPosition = position;
        if (pressed && !_nextHeld) _queuedPress = true;
        if (released) _queuedRelease = true;
        _nextHeld = held;
    }

    /// <summary>A key goes down in the next frame.</summary>
    public void PressKey(Key key) => _nextKeys.Add(key);

    /// <summary>True in the frame in which <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    internal void BeginFrame()
    {
        var wasHeld = PointerHeld;
        PointerDelta = _nextPosition - PointerPosition;
        PointerPosition = _nextPosition;
        PointerPressedThisFrame = (!wasHeld && _nextHeld) || (_queuedPress && !wasHeld);
        PointerReleasedThisFrame = (wasHeld && !_nextHeld) || (_queuedRelease && (wasHeld || PointerPressedThisFrame) && !_nextHeld);
        PointerHeld = _nextHeld;
        if (PointerPressedThisFrame && _queuedRelease && !_nextHeld)
        {
            // Press and release between two frames: press now, release next frame.
            PointerHeld = true;
            PointerReleasedThisFrame = false;
            _queuedRelease = true;
            _queuedPress = false;
        }
        else
        {
            _queuedPress = false;
            _queuedRelease = false;
        }
        _keysDown.Clear();
        foreach (var k in _nextKeys) _keysDown.Add(k);
        _nextKeys.Clear();
    }

    internal void EndFrame() { }
}
