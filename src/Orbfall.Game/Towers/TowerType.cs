namespace Orbfall.Game.Towers;

/// <summary>The shell shape of a tower.</summary>
public enum TowerType
{
    /// <summary>Circular shells.</summary>
    CYLINDER = 0,

    /// <summary>Square shells.</summary>
    SQUARE = 1,
}
