using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Throwing;

/// <summary>
/// The dotted aiming arc: a row of sphere markers, which are also the path entity's children in
/// the same order. The finger tool places them and reads them back as the flight path. A correct
/// aim shows solid, larger dots; any other aim faint, thinner ones. Shown and hidden by activating
/// the path entity.
/// </summary>
public sealed class TrajectoryPath : Component
{
    /// <summary>Marker radius (before the marker's own scale) on a correct aim.</summary>
    public const float CorrectRadius = 1f;

    /// <summary>Marker radius on any other aim.</summary>
    public const float IncorrectRadius = 0.8f;

    /// <summary>Marker alpha on a correct aim.</summary>
    public const float CorrectAlpha = 1f;

    /// <summary>Marker alpha on any other aim.</summary>
    public const float IncorrectAlpha = 0.4f;

    private bool _correctThrow;

    /// <summary>Colour of every marker; its alpha is replaced by the mark's.</summary>
    internal Color _grey = new(0.85f, 0.85f, 0.85f);

    /// <summary>Width of each dot's dark rim, in marker radii (before the marker's scale).</summary>
    public const float OutlineWidth = 0.34f;

    /// <summary>Colour of the dots' rims; its alpha follows the mark's.</summary>
    public static readonly Color OutlineColor = new(0.08f, 0.09f, 0.2f);

    /// <summary>A dark rim round each marker, same order as <see cref="_spheres"/> (optional): a pale arc reads on any sky.</summary>
    internal List<Arc> _outlines = new();

    /// <summary>The markers, first (at the thrower) to last; authored by the template.</summary>
    internal List<SphereMarker> _spheres = new();

    /// <summary>Number of markers.</summary>
    public int NumberOfPoints => _spheres.Count;

    /// <summary>Whether the aim meets a bubble of the ball's colour (or a balloon). A change refreshes the markers.</summary>
    public bool CorrectThrow
    {
        get => _correctThrow;
        set
        {
            if (_correctThrow == value) return;
            _correctThrow = value;
            Refresh();
        }
    }

    /// <summary>The colour-assist symbol every marker carries (the ball's colour).</summary>
    public MaterialSymbol Symbol
    {
        get => _spheres.Count > 0 ? _spheres[0].Symbol : MaterialSymbol.None;
        set
        {
            for (var i = 0; i < _spheres.Count; i++) _spheres[i].Symbol = value;
        }
    }

    /// <summary>Moves marker <paramref name="pointIndex"/> to world position <paramref name="pos"/>; an index out of range is ignored.</summary>
    public void SetPointPos(int pointIndex, Vector3 pos)
    {
        if ((uint)pointIndex >= (uint)_spheres.Count) return;
        _spheres[pointIndex].Transform.Position = pos;
    }

    /// <summary>
    /// Hides the rims of the markers within <paramref name="radius"/> of <paramref name="centre"/>
    /// (the ball in hand, which hides those dots): a rim is drawn over everything and would ring
    /// the ball instead.
    /// </summary>
    public void HideRimsNear(Vector3 centre, float radius)
    {
        var r2 = radius * radius;
        for (var i = 0; i < _outlines.Count && i < _spheres.Count; i++)
        {
            var show = Vector3.DistanceSquared(_spheres[i].Transform.Position, centre) > r2;
            if (_outlines[i].Enabled != show) _outlines[i].Enabled = show;
        }
    }

    // Also at creation: the path is first created when the player first aims, and its markers
    // must show the mark in that very frame.
    protected override void Awake() => Refresh();

    protected override void Start() => Refresh();

    private void Refresh()
    {
        var alpha = _correctThrow ? CorrectAlpha : IncorrectAlpha;
        var radius = _correctThrow ? CorrectRadius : IncorrectRadius;
        var color = new Color(_grey.R, _grey.G, _grey.B, alpha);
        for (var i = 0; i < _spheres.Count; i++)
        {
            _spheres[i].Color = color;
            _spheres[i].Radius = radius;
        }
        // The rim sits on the dot's edge, its inner half over the dot: a dark outline.
        var rim = OutlineColor.WithAlpha(0.85f * alpha);
        for (var i = 0; i < _outlines.Count; i++)
        {
            _outlines[i].Radius = radius;
            _outlines[i].Color = rim;
        }
    }
}
