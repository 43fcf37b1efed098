namespace Orbfall.Engine.Audio;

/// <summary>One recorded start of a clip.</summary>
/// <param name="ClipName">Name of the clip played.</param>
/// <param name="Volume">The play's own volume 0..1 (source volume times the one-shot scale), before the global volume.</param>
/// <param name="Pitch">Playback speed, 1 = as made.</param>
/// <param name="Time">Simulated seconds since the world started.</param>
/// <param name="GlobalVolume">The global output volume at that moment (0 when sound is off).</param>
/// <param name="Paused">The global output was paused, so the clip waits for the resume.</param>
/// <param name="Dropped">The start came sooner than its sound's gap allows, so nothing new sounded.</param>
public readonly record struct AudioPlay(string ClipName, float Volume, float Pitch, double Time, float GlobalVolume, bool Paused, bool Dropped = false)
{
    /// <summary>What reaches the speaker: own volume times global volume (the pause aside).</summary>
    public float AudibleVolume => Volume * GlobalVolume;
}
