using Orbfall.Engine.Entities;

namespace Orbfall.Game.Bonus;

/// <summary>A plate of a shield around a tower; the ball calls <see cref="OnHit"/> when it strikes one.</summary>
public class ShieldPart : Component
{
    /// <summary>The plate's reaction to a ball; it also reports the throw as a miss.</summary>
    public virtual void OnHit() { }

    /// <summary>The plate drops off the tower (the level manager drops every plate at a win).</summary>
    public virtual void Fall() { }
}
