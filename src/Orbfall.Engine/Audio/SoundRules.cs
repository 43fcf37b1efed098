namespace Orbfall.Engine.Audio;

/// <summary>
/// How often one named sound may start and how many of it may sound at once, so a sound that
/// comes in bursts (coins, pops) reads as a run of notes and not as a rattle. The default value
/// limits nothing.
/// </summary>
/// <param name="MinGap">Seconds: a start this soon after the last start of the same sound is dropped (the last voice stands for it).</param>
/// <param name="MaxVoices">At most this many voices of the sound at once; a further start fades out the oldest. 0: no limit.</param>
/// <param name="RepeatWindow">Seconds: a start this soon after the last one counts as a quick repeat.</param>
/// <param name="RepeatDropDb">Each quick repeat in a row plays this many decibels quieter than the one before.</param>
/// <param name="MaxDropDb">The most a run of quick repeats drops, decibels.</param>
public readonly record struct SoundRules(float MinGap = 0f, int MaxVoices = 0, float RepeatWindow = 0f, float RepeatDropDb = 0f, float MaxDropDb = 0f)
{
    /// <summary>The usual rules for an effect: 60 ms apart, 3 voices, −1 dB a quick repeat down to −6 dB.</summary>
    public static SoundRules Effect(float minGap = 0.06f, int maxVoices = 3, float repeatWindow = 0.25f, float repeatDropDb = 1f, float maxDropDb = 6f) =>
        new(minGap, maxVoices, repeatWindow, repeatDropDb, maxDropDb);
}
