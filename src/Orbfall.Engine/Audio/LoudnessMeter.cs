namespace Orbfall.Engine.Audio;

/// <summary>
/// Perceived loudness, in LUFS, the way broadcast meters weigh it: each channel through the
/// K-weighting (a high shelf of about +4 dB above 1.7 kHz and a high-pass near 38 Hz), then the
/// mean square over a window. A short effect is measured by its loudest 400 ms window (its
/// momentary maximum), since it is over before a longer average means anything.
/// </summary>
public static class LoudnessMeter
{
    /// <summary>The window of the momentary loudness, seconds.</summary>
    public const float MomentaryWindow = 0.4f;

    /// <summary>What silence measures (no window holds any energy).</summary>
    public const float Silence = -120f;

    /// <summary>The loudest 400 ms window of a mono signal (windows start every 10 ms; a signal shorter than a window is measured as if followed by silence).</summary>
    public static float MaxMomentary(ReadOnlySpan<float> mono, float gain = 1f) => MaxMomentary(mono, 1, gain);

    /// <summary>
    /// The loudest 400 ms window of a signal of <paramref name="channels"/> interleaved channels,
    /// the channels' energies added. With <paramref name="highPassHz"/> set the signal first goes
    /// through a steep (24 dB an octave) high-pass there: what a small speaker that plays nothing
    /// below that frequency makes of it.
    /// </summary>
    public static float MaxMomentary(ReadOnlySpan<float> samples, int channels, float gain = 1f, float highPassHz = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        var frames = samples.Length / channels;
        if (frames == 0) return Silence;
        var energy = Weighted(samples, channels, gain, highPassHz);
        var window = (int)(MomentaryWindow * AudioClip.SampleRate);
        var hop = AudioClip.SampleRate / 100;
        // Running sum of the weighted squares, so each window costs two lookups.
        var best = 0.0;
        var sum = 0.0;
        var prefix = new double[frames + 1];
        for (var i = 0; i < frames; i++)
        {
            sum += energy[i];
            prefix[i + 1] = sum;
        }
        for (var start = 0; start == 0 || start + window <= frames; start += hop)
        {
            var end = Math.Min(frames, start + window);
            best = Math.Max(best, prefix[end] - prefix[start]);
            if (end == frames) break;
        }
        return ToLufs(best / window);
    }

    /// <summary>The loudness of the whole signal as one window (its mean square over its length), for loops and long runs.</summary>
    public static float Integrated(ReadOnlySpan<float> samples, int channels, float gain = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        var frames = samples.Length / channels;
        if (frames == 0) return Silence;
        var energy = Weighted(samples, channels, gain);
        var sum = 0.0;
        foreach (var e in energy) sum += e;
        return ToLufs(sum / frames);
    }

    /// <summary>Per frame, the K-weighted squares of every channel added together.</summary>
    private static double[] Weighted(ReadOnlySpan<float> samples, int channels, float gain, float highPassHz = 0f)
    {
        var frames = samples.Length / channels;
        var energy = new double[frames];
        for (var c = 0; c < channels; c++)
        {
            var k = KWeighting.Create();
            var hp1 = new StateVariableFilter(FilterMode.HighPass, MathF.Max(highPassHz, 10f));
            var hp2 = hp1;
            for (var i = 0; i < frames; i++)
            {
                var x = samples[i * channels + c] * gain;
                if (highPassHz > 0f) x = hp2.Process(hp1.Process(x));
                var y = k.Process(x);
                energy[i] += y * y;
            }
        }
        return energy;
    }

    private static float ToLufs(double meanSquare) =>
        meanSquare <= 1e-12 ? Silence : (float)(-0.691 + 10.0 * Math.Log10(meanSquare));

    /// <summary>The two filters of the K-weighting at the clips' sample rate.</summary>
    private struct KWeighting
    {
        private Biquad _shelf;
        private Biquad _highPass;

        public static KWeighting Create()
        {
            double fs = AudioClip.SampleRate;
            // High shelf: +4 dB above about 1.7 kHz, the head's own boost.
            const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
            var k = Math.Tan(Math.PI * f0 / fs);
            var vh = Math.Pow(10.0, gainDb / 20.0);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1.0 + k / q + k * k;
            var shelf = new Biquad(
                (vh + vb * k / q + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
            // High-pass near 38 Hz: what the ear barely hears counts for little.
            const double f1 = 38.13547087602444, q1 = 0.5003270373238773;
            var k1 = Math.Tan(Math.PI * f1 / fs);
            var d = 1.0 + k1 / q1 + k1 * k1;
            var highPass = new Biquad(1.0, -2.0, 1.0, 2.0 * (k1 * k1 - 1.0) / d, (1.0 - k1 / q1 + k1 * k1) / d);
            return new KWeighting { _shelf = shelf, _highPass = highPass };
        }

        public double Process(double x) => _highPass.Process(_shelf.Process(x));
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _z1;
        private double _z2;

        public double Process(double x)
        {
            var y = b0 * x + _z1;
            _z1 = b1 * x - a1 * y + _z2;
            _z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
