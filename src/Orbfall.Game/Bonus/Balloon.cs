using Orbfall.Engine.Entities;

namespace Orbfall.Game.Bonus;

/// <summary>A rising balloon of the bonus level; the ball pops it with <see cref="Explode"/>.</summary>
public class Balloon : Component
{
    /// <summary>Pops the balloon; <paramref name="byPlayer"/> is true when a thrown ball hit it.</summary>
    public virtual void Explode(bool byPlayer) { }
}
