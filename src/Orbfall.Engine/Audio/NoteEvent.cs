namespace Orbfall.Engine.Audio;

/// <summary>One note of a score: when (beats from the loop's start), how long (beats), which (MIDI number, 69 = A4 = 440 Hz), how hard (0..1) and on which instrument.</summary>
public readonly record struct NoteEvent(float Beat, float Beats, int Note, float Velocity, int Instrument)
{
    /// <summary>Hz of a MIDI note number.</summary>
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
