using System.Numerics;
using Orbfall.Engine.Input;
using Raylib_cs;

namespace Orbfall.Desktop.Input;

/// <summary>
/// The first gamepad, read through the window library in its standard mapping (the layout of the
/// common console pads): the face buttons by their place (A bottom, B right, X left, Y top), Start,
/// Back, the shoulder buttons, the d-pad and the left stick. Buttons that went down become key
/// presses of the game, held ones are held keys; the stick (its dead zone left out, y turned up)
/// goes to <see cref="InputState.SetStick"/>. With no pad connected nothing is fed.
/// </summary>
internal static class GamepadSampler
{
    private const int Pad = 0;

    /// <summary>Below this the stick counts as at rest (a worn stick rarely rests at zero).</summary>
    public const float DeadZone = 0.2f;

    private static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.RightFaceDown, Key.PadA),
        (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX),
        (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.MiddleLeft, Key.PadBack),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder),
        (GamepadButton.RightTrigger1, Key.PadRightShoulder),
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
    ];

    public static void Sample(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            input.SetStick(Vector2.Zero);
            foreach (var (_, key) in Buttons) input.SetKeyHeld(key, false);
            return;
        }
        foreach (var (button, key) in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, button)) input.PressKey(key);
            input.SetKeyHeld(key, Raylib.IsGamepadButtonDown(Pad, button));
        }
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        input.SetStick(Stick(stick));
    }

    /// <summary>The stick with its dead zone left out and the rest spread over 0..1 again.</summary>
    public static Vector2 Stick(Vector2 raw)
    {
        var length = raw.Length();
        if (!(length > DeadZone)) return Vector2.Zero;
        var scaled = (MathF.Min(length, 1f) - DeadZone) / (1f - DeadZone);
        return raw / length * scaled;
    }
}
