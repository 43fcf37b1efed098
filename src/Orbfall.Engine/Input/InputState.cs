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
    private bool _queuedHeld;
    private readonly Queue<(bool Down, Vector2 Position)> _transitions = new();
    // Sized when made, so the first key of a run allocates nothing in its frame.
    private readonly HashSet<Key> _nextKeys = new(KeysAtOnce);
    private readonly HashSet<Key> _keysDown = new(KeysAtOnce);
    private readonly HashSet<Key> _nextHeld = new(KeysAtOnce);
    private readonly HashSet<Key> _keysHeld = new(KeysAtOnce);
    private const int KeysAtOnce = 8;
    private Vector2 _nextStick;

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer moved by this many pixels since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>A component of the game drives the pointer itself (a check scene's scripted finger): the host then leaves the pointer alone.</summary>
    public bool Scripted { get; set; }

    /// <summary>Window (screen) size in pixels.</summary>
    public int ScreenWidth { get; set; } = 720;

    public int ScreenHeight { get; set; } = 1280;

    /// <summary>
    /// Sets the pointer for the next frame. <paramref name="pressed"/> and <paramref name="released"/>
    /// report button changes the host saw since its last call; with both, the order follows
    /// <paramref name="held"/> (released in the end: a press then a release). A change of
    /// <paramref name="held"/> alone counts as a press or a release too. Every change is kept, in
    /// order, and the frames hand them out one per frame, so a tap shorter than a frame is a press
    /// in one frame and its release in the next.
    /// </summary>
    public void SetPointer(Vector2 position, bool held, bool pressed = false, bool released = false)
    {
        _nextPosition = position;
        if (pressed && released)
        {
            Queue(!held, position);
            Queue(held, position);
        }
        else if (pressed) Queue(true, position);
        else if (released) Queue(false, position);
        Queue(held, position);
    }

    /// <summary>Keeps a change of the button; one that would not change it (a press while held) is dropped.</summary>
    private void Queue(bool down, Vector2 position)
    {
        if (down == _queuedHeld) return;
        _queuedHeld = down;
        _transitions.Enqueue((down, position));
    }

    /// <summary>A key goes down in the next frame.</summary>
    public void PressKey(Key key) => _nextKeys.Add(key);

    /// <summary>True in the frame in which <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>Holds <paramref name="key"/> down from the next frame on (or lets it go); the host reports the keys it tracks every frame.</summary>
    public void SetKeyHeld(Key key, bool held)
    {
        if (held) _nextHeld.Add(key);
        else _nextHeld.Remove(key);
    }

    /// <summary>True while <paramref name="key"/> is held, and in the frame it went down (a tap quicker than a frame counts as held for that frame).</summary>
    public bool GetKey(Key key) => _keysHeld.Contains(key) || _keysDown.Contains(key);

    /// <summary>Sets the gamepad's left stick for the next frame: x right, y up, each -1..1 (the host leaves out its dead zone).</summary>
    public void SetStick(Vector2 stick) => _nextStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    /// <summary>The gamepad's left stick this frame: x right, y up, each -1..1; zero with no gamepad.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>
    /// True while the game moves the pointer from the keys or the gamepad (and holds it for an aim):
    /// the host then leaves the pointer alone until the mouse itself moves or clicks.
    /// </summary>
    public bool PointerFromKeys { get; set; }

    /// <summary>
    /// The keys and the gamepad may move the pointer (true unless the pointer comes from a
    /// recording, which already holds what the keys did with it).
    /// </summary>
    public bool KeysMovePointer { get; set; } = true;

    /// <summary>The keys that went down in this frame.</summary>
    public IReadOnlyCollection<Key> KeysDown => _keysDown;

    /// <summary>
    /// Puts the pointer at <paramref name="position"/>, held or not, as if it had been there all
    /// along: no press or release follows from it and changes still waiting are dropped. A replay
    /// starts its level with the pointer where the recorded run had it.
    /// </summary>
    public void ResetPointer(Vector2 position, bool held)
    {
        _transitions.Clear();
        _nextPosition = PointerPosition = position;
        PointerDelta = Vector2.Zero;
        _queuedHeld = PointerHeld = held;
        PointerPressedThisFrame = PointerReleasedThisFrame = false;
    }

    /// <summary>
    /// The development shortcuts listen here: they act only when the run was started for
    /// development (with --dev, inside an authoring editor, or a test that asks for them).
    /// </summary>
    public bool DevelopmentKeys { get; set; }

    /// <summary>True in the frame in which <paramref name="key"/> went down, when <see cref="DevelopmentKeys"/> are on.</summary>
    public bool GetDevKeyDown(Key key) => DevelopmentKeys && _keysDown.Contains(key);

    internal void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        var position = _nextPosition;
        if (_transitions.TryDequeue(out var change))
        {
            PointerHeld = change.Down;
            if (change.Down) PointerPressedThisFrame = true;
            else PointerReleasedThisFrame = true;
            // A change still waiting behind this one happened where its own position says.
            if (_transitions.Count > 0) position = change.Position;
        }
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        _keysDown.Clear();
        foreach (var k in _nextKeys) _keysDown.Add(k);
        _nextKeys.Clear();
        _keysHeld.Clear();
        foreach (var k in _nextHeld) _keysHeld.Add(k);
        Stick = _nextStick;
    }

    internal void EndFrame() { }
}
