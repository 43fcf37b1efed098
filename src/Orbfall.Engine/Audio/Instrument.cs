namespace Orbfall.Engine.Audio;

/// <summary>
/// A voice of the music renderer: one or two oscillators (the second detuned, the pair spread
/// across the stereo field), an envelope with a sustain level, a low-pass whose cutoff opens with
/// each note and closes again, and a slow wobble of that cutoff. Times in seconds, levels 0..1.
/// </summary>
/// <param name="Wave">The oscillators' shape.</param>
/// <param name="Attack">Rise to full level.</param>
/// <param name="Decay">Fall from full level to <paramref name="Sustain"/>.</param>
/// <param name="Sustain">Level held while the note lasts (0: a pluck that dies on its own).</param>
/// <param name="Release">Fall to silence after the note ends.</param>
/// <param name="Cutoff">The low-pass's resting cutoff, Hz.</param>
/// <param name="CutoffOpen">Hz the cutoff opens by at the start of a note, closing over <paramref name="CutoffDecay"/>.</param>
/// <param name="Detune">Pitch of the second oscillator against the first, as a fraction (0.006 = 0.6 %); 0 plays one oscillator.</param>
/// <param name="Width">0 (both oscillators in the middle) .. 1 (one hard left, one hard right).</param>
/// <param name="WobbleDepth">How far the slow wobble moves the cutoff, as a fraction of it.</param>
/// <param name="Vibrato">Pitch swing of the slow wobble, as a fraction of the pitch.</param>
public readonly record struct Instrument(
    Waveform Wave,
    float Attack,
    float Decay,
    float Sustain,
    float Release,
    float Cutoff,
    float CutoffOpen = 0f,
    float CutoffDecay = 0.2f,
    float Q = 0.8f,
    float Gain = 1f,
    float Detune = 0f,
    float Width = 0f,
    float Pan = 0f,
    float WobbleDepth = 0f,
    float Vibrato = 0f)
{
    /// <summary>Seconds after a note's end until it is silent.</summary>
    public float Tail => Release + 0.01f;
}
