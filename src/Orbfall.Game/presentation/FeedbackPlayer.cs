using Orbfall.Engine.Audio;
using Orbfall.Engine.Entities;

namespace Orbfall.Game.Presentation;

/// <summary>
/// An authored effect player: one or more synthesized effects started together by a single
/// <see cref="Play"/>, each with a little authored volume and pitch variation so that a sound
/// heard many times in a row does not sound mechanical.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    /// <summary>Names of the effects in the <see cref="SoundBank"/>, all started by one play.</summary>
    public List<string> Sounds { get; } = new();

    /// <summary>Volume 0..1 before the global volume.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Each play draws its pitch from 1 ± this (0 = always as made).</summary>
    public float PitchVariation { get; set; }

    /// <summary>Plays made so far; a sound switched off still counts, the player still runs.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Starts every effect of this player from its beginning.</summary>
    public void Play()
    {
        if (IsDestroyed) return;
        PlayCount++;
        var pitch = PitchVariation > 0f ? World.Random.Range(1f - PitchVariation, 1f + PitchVariation) : 1f;
        for (var i = 0; i < Sounds.Count; i++) World.Audio.Play(Sounds[i], Volume, pitch);
    }
}
