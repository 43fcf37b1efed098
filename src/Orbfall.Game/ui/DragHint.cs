using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Game.Ui;

/// <summary>Sways its entity sideways and back, showing the drag gesture of the title prompt.</summary>
public sealed class DragHint : Component
{
    /// <summary>Half the sway, world units.</summary>
    public float amplitude = 1.4f;

    /// <summary>Seconds for one sway there and back.</summary>
    public float period = 1.6f;

    private Vector3 _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        var phase = World.Time.Time / period * MathF.Tau;
        Transform.LocalPosition = _rest + new Vector3(MathF.Sin(phase) * amplitude, MathF.Abs(MathF.Cos(phase)) * 0.15f, 0f);
    }
}
