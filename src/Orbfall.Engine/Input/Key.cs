namespace Orbfall.Engine.Input;

/// <summary>Keys the game reacts to: the keyboard (play, menus, development shortcuts, window keys) and the gamepad's buttons.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    /// <summary>The gamepad's buttons in the standard layout: A, B, X, Y by their place (bottom, right, left, top).</summary>
    PadA, PadB, PadX, PadY,
    PadStart, PadBack,
    PadLeftShoulder, PadRightShoulder,
    PadUp, PadDown, PadLeft, PadRight,

    /// <summary>Either shift key (Shift+Tab steps the focus back).</summary>
    Shift,
}
