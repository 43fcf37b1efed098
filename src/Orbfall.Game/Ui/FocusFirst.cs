using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ui;

/// <summary>
/// Marks a screen's main control: the keys' focus starts on it when the screen comes up (the win
/// screen's Continue), instead of on the first control in reading order.
/// </summary>
public sealed class FocusFirst : Component
{
}
