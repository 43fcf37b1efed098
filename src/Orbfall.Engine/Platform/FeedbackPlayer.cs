using System.Numerics;
using Orbfall.Engine.Entities;
using Orbfall.Engine.Tweening;

namespace Orbfall.Engine.Platform;

/// <summary>
/// An authored list of small effects played by one call: synthesized sounds (each play draws a
/// little pitch variation, from the sound's own random stream, so a sound heard many times in a
/// row does not sound mechanical and the play's random draws stay as they are), a
/// scale punch on a transform and a haptic preset; each part is optional.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    /// <summary>Names of effects in the sound bank, all started by one play.</summary>
    public List<string> Sounds { get; } = new();

    /// <summary>Volume 0..1 before the global volume.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Each play draws its pitch from 1 ± this (0: always as made).</summary>
    public float PitchVariation { get; set; }

    /// <summary>When set, plays close together climb its notes as one gesture (times the pitch variation).</summary>
    public Audio.ScaleRun? Run { get; set; }

    /// <summary>Punched on every play, or null.</summary>
    public Transform? PunchTarget { get; set; }

    /// <summary>Added to the scale at the height of the punch.</summary>
    public Vector3 PunchAmount { get; set; } = new(-0.12f, -0.12f, 0f);

    /// <summary>Seconds.</summary>
    public float PunchDuration { get; set; } = 0.2f;

    /// <summary>Played on every play (the haptics switch still applies), or null.</summary>
    public HapticPreset? Haptic { get; set; }

    /// <summary>Plays made so far; a play with the sound switched off still counts.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays every effect of this player from its beginning.</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        PlayCount++;
        if (Sounds.Count > 0)
        {
            var pitch = PitchVariation > 0f ? World.Audio.Random.Range(1f - PitchVariation, 1f + PitchVariation) : 1f;
            if (Run != null) pitch *= Run.Next(World.Audio.Clock);
            for (var i = 0; i < Sounds.Count; i++) World.Audio.Play(Sounds[i], Volume, pitch);
        }
        if (PunchTarget is { Entity.IsDestroyed: false } t) t.TweenPunchScale(PunchAmount, PunchDuration, vibrato: 4);
        if (Haptic is { } preset) Haptics.Of(World).Play(preset);
    }
}
