namespace Orbfall.Game.Core;

/// <summary>The saved record of one bought mine cart.</summary>
public sealed class MineCartData
{
    /// <summary>When the cart was bought: seconds since 1970-01-01 00:00 UTC, with fractions.</summary>
    public double SpawnTime;
}
