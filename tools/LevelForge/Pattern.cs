namespace Orbfall.LevelForge;

/// <summary>
/// Colour-index patterns over picture coordinates (x right, y up from the bottom row). Each
/// gives chunky patches (bands, stripes, blocks, diagonal spirals) rather than noise; the
/// design takes the index modulo its number of colours.
/// </summary>
public delegate int Pattern(int x, int y);
