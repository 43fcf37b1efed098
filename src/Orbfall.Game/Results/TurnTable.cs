using System.Numerics;
using Orbfall.Engine.Entities;

namespace Orbfall.Game.Results;

/// <summary>Turns its entity slowly back and forth about the vertical, so a shown model reads as solid.</summary>
public sealed class TurnTable : Component
{
    /// <summary>Largest turn either way, degrees.</summary>
    internal float amplitude = 25f;

    /// <summary>Seconds of one full swing there and back.</summary>
    internal float period = 3f;

    private Quaternion _rest = Quaternion.Identity;
    private float _time;

    protected override void Start() => _rest = Transform.LocalRotation;

    protected override void Update()
    {
        _time += World.Time.DeltaTime;
        var angle = amplitude * MathF.Sin(_time * MathF.Tau / period) * MathF.PI / 180f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * _rest;
    }
}
