using Raylib_cs;

namespace Orbfall.Desktop.Input;

/// <summary>
/// F12 is the game's screenshot key, but the window library's frame end also saves a
/// "screenshotNNN.png" of its own into the working directory whenever it sees F12 go down, and
/// it has no switch for that at run time. Each frame this tells the library that F12 is already
/// held, so it never sees the key go down; the real presses still reach the library's queue of
/// pressed keys, which is where <see cref="Drain"/> reads them.
/// </summary>
internal static class ScreenshotKey
{
    // The window library's automation event type for a key going down.
    private const uint KeyDownEvent = 2;

    /// <summary>
    /// Reads this frame's pressed keys from the library's queue (which it empties every frame);
    /// true when F12 was among them. Then marks F12 held for the library's own check.
    /// </summary>
    public static unsafe bool Drain()
    {
        var pressed = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key == (int)KeyboardKey.F12) pressed = true;
        var held = new AutomationEvent { Type = KeyDownEvent };
        held.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(held);
        return pressed;
    }
}
