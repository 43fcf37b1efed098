using Raylib_cs;

namespace Orbfall.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, read from the window library's queue of pressed keys,
/// so a tap quicker than a frame is not lost. F12 is the game's screenshot key, but the library's
/// frame end also saves a "screenshotNNN.png" of its own into the working directory whenever it
/// sees F12 go down, and it has no switch for that at run time: each frame this tells the library
/// that F12 is already held, so it never sees the key go down, while the real presses still reach
/// the queue.
/// </summary>
internal static class KeyPresses
{
    // The window library's automation event type for a key going down.
    private const uint KeyDownEvent = 2;

    private static readonly List<KeyboardKey> Pressed = new();

    /// <summary>
    /// The keys pressed since the last frame, in order, from the library's queue (which it
    /// empties every frame); then marks F12 held for the library's own check. The list is reused.
    /// </summary>
    public static unsafe IReadOnlyList<KeyboardKey> Drain()
    {
        Pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) Pressed.Add((KeyboardKey)key);
        var held = new AutomationEvent { Type = KeyDownEvent };
        held.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(held);
        return Pressed;
    }
}
