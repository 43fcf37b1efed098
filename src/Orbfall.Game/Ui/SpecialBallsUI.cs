using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ui;

/// <summary>Marks the group of special-ball buttons; no behaviour of its own.</summary>
public sealed class SpecialBallsUI : Component
{
}
