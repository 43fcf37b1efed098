namespace Orbfall.Engine.Audio;

/// <summary>
/// A phase accumulator giving one sample of a <see cref="Waveform"/> per call, at a frequency
/// that may change every sample. The square and the saw are band-limited: they are summed from
/// their harmonics up to just under the Nyquist frequency (each next harmonic from the two
/// before it, one multiply-add apiece), the topmost ones faded in and out as a glide brings them
/// near it, so no harmonic folds back as a tone that is not in the note.
/// </summary>
public struct Oscillator
{
    // Harmonics above this fraction of the sample rate are left out; those between the fade
    // start and it come in gradually, so a glide does not switch one on with a tick.
    private const double TopFraction = 0.45;
    private const double FadeFraction = 0.40;

    private double _phase;
    private readonly double _topHz;

    /// <param name="topHz">
    /// The highest harmonic to sum, Hz (0: up to the sample rate's limit). A tone that goes
    /// through a low-pass anyway needs none far above its cutoff, and each costs a little.
    /// </param>
    public Oscillator(Waveform shape, float startPhase = 0f, float topHz = 0f)
    {
        Shape = shape;
        _phase = startPhase - Math.Floor(startPhase);
        var limit = TopFraction * AudioClip.SampleRate;
        _topHz = topHz > 0f ? Math.Min(topHz, limit) : limit;
    }

    public Waveform Shape { get; }

    /// <summary>The current sample in about -1..1, then advances by <paramref name="hz"/> / <see cref="AudioClip.SampleRate"/> of a period.</summary>
    public float Next(float hz)
    {
        var p = (float)_phase;
        var value = Shape switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            // Starts at 0 going up, like the sine, so a tone begins without a step.
            Waveform.Triangle => p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f,
            // Up at phase 0, down at one half.
            Waveform.Square => (float)Harmonics(_phase, hz, _topHz, oddOnly: true),
            // Rises from 0 and jumps down at one half (so it too starts at 0).
            _ => (float)Harmonics(_phase, hz, _topHz, oddOnly: false),
        };
        _phase += hz / (double)AudioClip.SampleRate;
        if (_phase >= 1.0) _phase -= Math.Floor(_phase);
        return value;
    }

    /// <summary>
    /// The square ((4/π) Σ sin kθ / k over odd k) or the saw ((2/π) Σ (−1)^(k+1) sin kθ / k)
    /// at phase <paramref name="phase"/>, with the harmonics the sample rate can carry.
    /// </summary>
    private static double Harmonics(double phase, float hz, double top, bool oddOnly)
    {
        var f = Math.Abs((double)hz);
        if (f < 1e-3) return 0;
        var fadeFrom = top * (FadeFraction / TopFraction);
        var count = (int)(top / f);
        var theta = phase * 2 * Math.PI;
        var c2 = 2 * Math.Cos(theta);
        double previous = 0, current = Math.Sin(theta), sum = 0;
        for (var k = 1; k <= count; k++)
        {
            if (!oddOnly || (k & 1) == 1)
            {
                var fk = k * f;
                var weight = fk <= fadeFrom ? 1.0 : (top - fk) / (top - fadeFrom);
                var term = weight * current / k;
                sum += oddOnly ? term : ((k & 1) == 1 ? term : -term);
            }
            var next = c2 * current - previous;
            previous = current;
            current = next;
        }
        return (oddOnly ? 4 / Math.PI : 2 / Math.PI) * sum;
    }
}
