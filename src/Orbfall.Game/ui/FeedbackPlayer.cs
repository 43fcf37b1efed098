using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Tweening;

namespace Orbfall.Game.Ui;

/// <summary>
/// An authored list of small effects played by one call: a scale punch on a transform and a
/// haptic preset, each optional. Stands in for a phone's feedback library.
/// </summary>
public sealed class FeedbackPlayer
{
    /// <summary>Punched on every play, or null.</summary>
    public Transform? PunchTarget { get; init; }

    /// <summary>Added to the scale at the height of the punch.</summary>
    public Vector3 PunchAmount { get; init; } = new(-0.12f, -0.12f, 0f);

    /// <summary>Seconds.</summary>
    public float PunchDuration { get; init; } = 0.2f;

    /// <summary>Played on every play (the haptics switch still applies), or null.</summary>
    public HapticPreset? Haptic { get; init; }

    /// <summary>Times played since creation.</summary>
    public int PlayCount { get; private set; }

    public void Play(World world)
    {
        PlayCount++;
        if (PunchTarget is { Entity.IsDestroyed: false } t) t.TweenPunchScale(PunchAmount, PunchDuration, vibrato: 4);
        if (Haptic is { } preset) Haptics.Of(world).Play(preset);
    }
}
