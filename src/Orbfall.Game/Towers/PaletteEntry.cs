using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Towers;

/// <summary>One material of a tower: a colour key and the exact colour of the first pixel that produced it.</summary>
public readonly record struct PaletteEntry(ColorKey Key, Color Color);
