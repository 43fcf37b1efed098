namespace Orbfall.Engine.Rendering;

/// <summary>Where a label's text sits around its entity's position; vertically it is always centred.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
