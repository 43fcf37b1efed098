namespace Orbfall.Game.Core;

/// <summary>Kinds of special ball; the inventory is saved under the value's name ("ALL_COLORS").</summary>
public enum SpecialBombType
{
    NONE = 0,
    ALL_COLORS = 1,
}
