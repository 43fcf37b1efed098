using Orbfall.Engine.Entities;

namespace Orbfall.Game.Bonus;

/// <summary>Sits on a plate's child and names the plate it belongs to.</summary>
public sealed class ShieldPartChild : Component
{
    /// <summary>The plate this child belongs to (authored).</summary>
    internal ShieldPart? shieldPart;

    /// <summary>An animation event hook of the body's appear animation; the spawn sound plays from the builder instead.</summary>
    public void OnPlaySpawnSound() { }
}
