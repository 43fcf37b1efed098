using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ui;

/// <summary>
/// Marks a pressable entity that the keyboard and gamepad focus passes over: the hidden corners
/// of the title screen, a dim that only closes what lies over it.
/// </summary>
public sealed class NotFocusable : Component
{
}
