using System.Numerics;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Towers;

/// <summary>
/// Where one bubble of a tower goes and what it looks like, as <see cref="TowerLayout"/>
/// computes it. Positions are local to the unrotated tower, whose axis is the vertical line
/// through its origin.
/// </summary>
public readonly record struct BubblePlacement
{
    /// <summary>The entity name: "bubble_{j}:{r}" on a cylinder, "bubble_{shell}:{side}:{j}:{r}" on a square.</summary>
    public required string Name { get; init; }

    public required Vector3 Position { get; init; }

    /// <summary>Unit horizontal direction from the tower's axis to the bubble; zero on the axis.</summary>
    public required Vector3 Forward { get; init; }

    /// <summary>0 is the outermost shell.</summary>
    public required int Shell { get; init; }

    /// <summary>Row 0..12 within the shell; also the bubble's height.</summary>
    public required int Row { get; init; }

    /// <summary>Cylinder: column in the row. Square: index along the side.</summary>
    public required int Column { get; init; }

    /// <summary>Square: side 0..3. Cylinder: −1.</summary>
    public required int Side { get; init; }

    /// <summary>The picture pixel read, before any horizontal wrap.</summary>
    public required int PixelX { get; init; }

    public required int PixelY { get; init; }

    /// <summary>The colour of the bubble's material: the first pixel of the picture with the same key.</summary>
    public required Color Color { get; init; }

    public required ColorKey ColorKey { get; init; }

    /// <summary>Position of this bubble among its shell's bubbles, in creation order from 0.</summary>
    public required int IndexInShell { get; init; }

    /// <summary>Cylinder: seconds before the intro drop starts (0.5 + 0.15·k/(Wl + 13)). Square: 0, squares have no drop.</summary>
    public required float IntroDelay { get; init; }
}
