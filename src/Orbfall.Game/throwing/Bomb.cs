using Orbfall.Engine.Entities;
using Orbfall.Game.Core;

namespace Orbfall.Game.Throwing;

/// <summary>The thrown ball. Only its kind lives here so far; flight and hits come with the throwing work.</summary>
public class Bomb : Component
{
    /// <summary>A plain ball or a special one (a rainbow ball matches every colour).</summary>
    public SpecialBombType BombType { get; set; }
}
