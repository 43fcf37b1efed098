using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Rendering;

namespace Orbfall.Game.Ui;

/// <summary>
/// Sways its entity sideways and back, showing the drag gesture of the title prompt. The hint is
/// a pale disc, which vanishes against a pale ground (snow, sand), so before the first frame it
/// gives each of its discs a dark rim and the hint a soft drop shadow: light on dark where the
/// ground is dark, a dark edge where it is light.
/// </summary>
public sealed class DragHint : Component
{
    /// <summary>Half the sway, world units.</summary>
    internal float amplitude = 1.4f;

    /// <summary>Seconds for one sway there and back.</summary>
    internal float period = 1.6f;

    /// <summary>The rim drawn around each disc of the hint.</summary>
    internal Color outlineColor = new(0.05f, 0.07f, 0.16f, 0.75f);

    /// <summary>Thickness of the rim, world units.</summary>
    internal float outlineWidth = 0.07f;

    /// <summary>The drop shadow under the hint's own disc.</summary>
    internal Color shadowColor = new(0.05f, 0.07f, 0.16f, 0.35f);

    /// <summary>Where the shadow falls, world units from the hint's centre.</summary>
    internal Vector2 shadowOffset = new(0.06f, -0.1f);

    private Vector3 _rest;

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        AddOutlines();
    }

    protected override void Update()
    {
        var phase = World.Time.Time / period * MathF.Tau;
        Transform.LocalPosition = _rest + new Vector3(MathF.Sin(phase) * amplitude, MathF.Abs(MathF.Cos(phase)) * 0.15f, 0f);
    }

    private void AddOutlines()
    {
        var own = Entity.GetComponent<Disc>();
        var discs = Entity.GetComponentsInChildren<Disc>(true);
        foreach (var disc in discs)
        {
            // Hint pieces sit a hair apart in depth; the rim goes just in front of its disc.
            var rim = World.CreateEntity("Outline", disc.Transform);
            rim.Layer = disc.Entity.Layer;
            rim.Transform.LocalPosition = new Vector3(0f, 0f, -0.0002f);
            var radius = disc.Radius;
            var color = outlineColor.WithAlpha(outlineColor.A * Math.Clamp(disc.Color.A * 1.5f, 0.4f, 1f));
            rim.AddComponent<Arc>(a => { a.Radius = radius + outlineWidth * 0.5f; a.Width = outlineWidth; a.Color = color; });
        }
        if (own == null) return;
        var shadow = World.CreateEntity("Shadow", Transform);
        shadow.Layer = Entity.Layer;
        // Behind the hint's discs and their ring, in front of what is behind the prompt.
        shadow.Transform.LocalPosition = new Vector3(shadowOffset.X, shadowOffset.Y, 0.002f);
        var r = own.Radius + outlineWidth;
        var c = shadowColor;
        shadow.AddComponent<Disc>(d => { d.Radius = r; d.Color = c; });
    }
}
