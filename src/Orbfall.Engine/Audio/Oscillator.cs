namespace Orbfall.Engine.Audio;

/// <summary>A phase accumulator giving one sample of a <see cref="Waveform"/> per call, at a frequency that may change every sample.</summary>
public struct Oscillator
{
    private double _phase;

    public Oscillator(Waveform shape, float startPhase = 0f)
    {
        Shape = shape;
        _phase = startPhase - Math.Floor(startPhase);
    }

    public Waveform Shape { get; }

    /// <summary>The current sample in -1..1, then advances by <paramref name="hz"/> / <see cref="AudioClip.SampleRate"/> of a period.</summary>
    public float Next(float hz)
    {
        var p = (float)_phase;
        var value = Shape switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            // Starts at 0 going up, like the sine, so a tone begins without a step.
            Waveform.Triangle => p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f,
            Waveform.Square => p < 0.5f ? 1f : -1f,
            _ => p < 0.5f ? 2f * p : 2f * p - 2f,
        };
        _phase += hz / (double)AudioClip.SampleRate;
        if (_phase >= 1.0) _phase -= Math.Floor(_phase);
        return value;
    }
}
