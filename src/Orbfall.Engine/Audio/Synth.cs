namespace Orbfall.Engine.Audio;

/// <summary>
/// Builds one sound effect by mixing layers (tones, filtered noise, bells, grains of grit) into
/// a buffer of fixed length, then <see cref="Render"/> finishes it into a clip: DC removed, the
/// ends faded to exactly 0 and the peak normalised. Every random choice comes from the seed, so
/// one recipe with one seed always gives the same samples. Times and lengths are in seconds.
/// </summary>
public sealed class Synth
{
    /// <summary>The peak of a finished clip: a little under full scale, so 16-bit conversion never clips.</summary>
    public const float Peak = 0.89f;

    /// <summary>The shortest rise any layer gets, so no layer starts with a step.</summary>
    private const float MinAttack = 0.0015f;

    private readonly float[] _mix;
    private NoiseGenerator _random;

    /// <param name="seconds">The length of the finished clip.</param>
    /// <param name="seed">Seed of the noise and of <see cref="Random"/>.</param>
    public Synth(float seconds, int seed)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"{nameof(Synth)}: the length must be positive.");
        _mix = new float[Math.Max(1, (int)MathF.Round(seconds * AudioClip.SampleRate))];
        _random = new NoiseGenerator(seed);
    }

    /// <summary>The length of the finished clip.</summary>
    public float Length => _mix.Length / (float)AudioClip.SampleRate;

    /// <summary>A seeded value in [min, max), for recipes that scatter their layers.</summary>
    public float Random(float min, float max) => _random.Range(min, max);

    /// <summary>
    /// An oscillator whose frequency glides exponentially from <paramref name="hz"/> to
    /// <paramref name="toHz"/> over the envelope's length, optionally with vibrato and a filter.
    /// </summary>
    /// <param name="vibratoDepth">Frequency swing as a fraction of the frequency (0.01 = 1 %).</param>
    public void Tone(float start, float hz, float toHz, Envelope envelope, float gain = 1f, Waveform wave = Waveform.Sine,
        FilterSweep filter = default, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        envelope = WithMinAttack(envelope);
        var (first, count) = Span(start, envelope.Length);
        if (count <= 0) return;
        // Through a low-pass or band-pass, harmonics two octaves past the cutoff are not heard.
        var topHz = filter.Mode is FilterMode.LowPass or FilterMode.BandPass ? 4f * MathF.Max(filter.FromHz, filter.ToHz) : 0f;
        var osc = new Oscillator(wave, 0f, topHz);
        var vibrato = new Oscillator(Waveform.Sine);
        var freq = (double)hz;
        var freqStep = Math.Pow(Math.Max(toHz, 1f) / Math.Max(hz, 1f), 1.0 / count);
        var sweep = new Sweep(filter, count);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)AudioClip.SampleRate;
            var f = (float)freq;
            if (vibratoDepth != 0f) f *= 1f + vibratoDepth * vibrato.Next(vibratoHz);
            var x = osc.Next(f);
            x = sweep.Process(x);
            _mix[first + i] += x * gain * envelope.At(t);
            freq *= freqStep;
        }
    }

    /// <summary>White noise through a filter sweep, shaped by the envelope.</summary>
    public void Noise(float start, Envelope envelope, float gain = 1f, FilterSweep filter = default)
    {
        envelope = WithMinAttack(envelope);
        var (first, count) = Span(start, envelope.Length);
        if (count <= 0) return;
        var sweep = new Sweep(filter, count);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)AudioClip.SampleRate;
            var x = sweep.Process(_random.Next());
            _mix[first + i] += x * gain * envelope.At(t);
        }
    }

    /// <summary>
    /// A struck, ringing body: sine partials at <paramref name="hz"/> times each ratio, the
    /// higher ones quieter and dying sooner, which is what makes metal and glass sound like
    /// themselves (inharmonic ratios) or like a bell (near-harmonic ones).
    /// </summary>
    /// <param name="decay">Seconds the lowest partial rings.</param>
    public void Bell(float start, float hz, float decay, float gain, ReadOnlySpan<float> ratios)
    {
        for (var p = 0; p < ratios.Length; p++)
        {
            var partialGain = gain / MathF.Pow(p + 1, 0.8f);
            var partialDecay = decay / (1f + 0.45f * p);
            var f = hz * ratios[p];
            if (f >= 0.45f * AudioClip.SampleRate) continue;
            Tone(start, f, f, Envelope.Strike(0.001f, partialDecay, 2.5f), partialGain);
        }
    }

    /// <summary>
    /// <paramref name="count"/> short bursts of band-passed noise scattered over
    /// <paramref name="spread"/> seconds after <paramref name="start"/>, crowded towards the
    /// start and fading towards the end: stones, rubble and shards.
    /// </summary>
    /// <param name="crowding">1 spreads grains evenly; larger values gather them near the start.</param>
    public void Grains(float start, float spread, int count, float minLength, float maxLength, float minHz, float maxHz,
        float gain, float q = 2f, float crowding = 1.5f)
    {
        var logMin = MathF.Log(minHz);
        var logMax = MathF.Log(maxHz);
        for (var g = 0; g < count; g++)
        {
            var at = MathF.Pow(_random.NextUnit(), crowding);
            var length = _random.Range(minLength, maxLength);
            var hz = MathF.Exp(_random.Range(logMin, logMax));
            var level = gain * _random.Range(0.4f, 1f) * (1f - 0.75f * at);
            Noise(start + at * spread, Envelope.Strike(0.001f, length, 3f), level, FilterSweep.BandPass(hz, q));
        }
    }

    /// <summary>
    /// Finishes the sound: removes any DC offset, cuts the inaudible tail (below 1/1000 of the
    /// peak, so a clip lasts as long as it is heard), fades the first millisecond in and the last
    /// four out (so the clip starts and ends at exactly 0), and scales the peak to <see cref="Peak"/>.
    /// A silent mix stays silent and keeps its length.
    /// </summary>
    public AudioClip Render(string name)
    {
        var samples = (float[])_mix.Clone();

        // One-pole DC blocker near 20 Hz: low rumbles keep their body, a drift does not.
        float prevIn = 0f, prevOut = 0f;
        const float r = 0.997f;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var y = x - prevIn + r * prevOut;
            prevIn = x;
            prevOut = y;
            samples[i] = y;
        }

        samples = TrimTail(samples);
        Fade(samples, (int)(0.001f * AudioClip.SampleRate), fromStart: true);
        Fade(samples, (int)(0.004f * AudioClip.SampleRate), fromStart: false);

        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 1e-9f)
        {
            var scale = Peak / peak;
            for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return new AudioClip(name, samples);
    }

    /// <summary>Drops what follows the last sample above 1/1000 of the peak, keeping 10 ms beyond it for the fade.</summary>
    private static float[] TrimTail(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 1e-9f) return samples;
        var last = samples.Length - 1;
        while (last > 0 && MathF.Abs(samples[last]) < peak * 1e-3f) last--;
        var keep = Math.Min(samples.Length, last + 1 + (int)(0.01f * AudioClip.SampleRate));
        return keep == samples.Length ? samples : samples[..keep];
    }

    /// <summary>A raised-cosine fade over <paramref name="length"/> samples at one end; the outermost sample becomes 0.</summary>
    private static void Fade(float[] samples, int length, bool fromStart)
    {
        length = Math.Min(length, samples.Length);
        for (var i = 0; i < length; i++)
        {
            var w = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / Math.Max(1, length));
            if (fromStart) samples[i] *= w;
            else samples[samples.Length - 1 - i] *= w;
        }
    }

    private static Envelope WithMinAttack(Envelope e) => e.Attack >= MinAttack ? e : e with { Attack = MinAttack };

    /// <summary>The samples a layer covers, clipped to the buffer.</summary>
    private (int First, int Count) Span(float start, float length)
    {
        var first = (int)MathF.Round(MathF.Max(0f, start) * AudioClip.SampleRate);
        var count = (int)MathF.Ceiling(length * AudioClip.SampleRate);
        if (first >= _mix.Length) return (first, 0);
        return (first, Math.Min(count, _mix.Length - first));
    }

    /// <summary>A filter sweeping over a layer; recomputes its coefficients every few samples, which is plenty for a glide.</summary>
    private struct Sweep
    {
        private const int Stride = 8;
        private StateVariableFilter _filter;
        private readonly bool _active;
        private readonly float _q;
        private float _cutoff;
        private readonly float _step;
        private int _n;

        public Sweep(FilterSweep shape, int count)
        {
            _active = shape.Mode != FilterMode.None;
            _q = shape.Q;
            _cutoff = shape.FromHz;
            _step = _active ? MathF.Pow(MathF.Max(shape.ToHz, 1f) / MathF.Max(shape.FromHz, 1f), Stride / (float)Math.Max(1, count)) : 1f;
            _filter = new StateVariableFilter(shape.Mode, shape.FromHz, shape.Q);
            _n = 0;
        }

        public float Process(float x)
        {
            if (!_active) return x;
            if (++_n == Stride)
            {
                _n = 0;
                _cutoff *= _step;
                _filter.SetCutoff(_cutoff, _q);
            }
            return _filter.Process(x);
        }
    }
}
