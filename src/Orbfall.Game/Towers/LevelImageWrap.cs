namespace Orbfall.Game.Towers;

/// <summary>How a level picture answers a column read at or beyond its right edge.</summary>
public enum LevelImageWrap
{
    /// <summary>The picture repeats horizontally: column x reads column x mod width.</summary>
    Repeat = 0,

    /// <summary>Columns past the edge read the last column.</summary>
    Clamp = 1,
}
