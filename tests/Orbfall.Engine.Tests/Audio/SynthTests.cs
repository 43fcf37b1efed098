/*
 * Renders short clips with Synth, or runs an oscillator or noise through a StateVariableFilter,
 * and judges the result by measuring samples rather than by comparing with stored audio. Pitch is
 * measured by counting upward zero crossings in UpwardCrossings, filter gain by the peak after
 * settling, and envelopes by their level at chosen times. The remaining tests pin the edges: an
 * empty mix, layers running past the end, seeded noise and lengths that are refused.
 */
using Orbfall.Engine.Audio;

namespace Orbfall.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Triangle, 220f)]
    [InlineData(Waveform.Square, 1000f)]
    [InlineData(Waveform.Saw, 90f)]
    public void AToneHasTheFrequencyAskedFor(Waveform wave, float hz)
    {
        // The clip lasts one second and the envelope fills it (0.01 + 0.98 + 0.01), so the
        // crossing count is the frequency in Hz.
        var s = new Synth(1f, 1);
        s.Tone(0f, hz, hz, Envelope.Note(0.01f, 0.98f, 0.01f), 1f, wave);
        var clip = s.Render("tone");
        // One upward zero crossing per period.
        Assert.InRange(UpwardCrossings(clip.Samples), hz * 0.97f, hz * 1.03f);
    }

    [Fact]
    public void AGlideMovesExponentiallyFromItsStartToItsTarget()
    {
        var s = new Synth(1f, 1);
        s.Tone(0f, 200f, 800f, Envelope.Note(0.01f, 0.98f, 0.01f));
        var samples = s.Render("glide").Samples.ToArray();
        // One crossing in a 0.1 s slice is worth 10 Hz, which is why the ranges below are wide.
        float HzBetween(float from, float to) =>
            UpwardCrossings(samples[(int)(from * AudioClip.SampleRate)..(int)(to * AudioClip.SampleRate)]) / (to - from);
        Assert.InRange(HzBetween(0f, 0.1f), 195f, 235f);     // about 200 * 4^0.05
        Assert.InRange(HzBetween(0.45f, 0.55f), 380f, 420f); // half-way in pitch is 400 Hz, not 500
        Assert.InRange(HzBetween(0.9f, 1f), 700f, 800f);     // about 200 * 4^0.95
    }

    [Theory]
    [InlineData(FilterMode.LowPass, 200f, 4000f, true)]
    [InlineData(FilterMode.LowPass, 4000f, 200f, false)]
    [InlineData(FilterMode.HighPass, 4000f, 200f, true)]
    [InlineData(FilterMode.HighPass, 200f, 4000f, false)]
    [InlineData(FilterMode.BandPass, 1000f, 1000f, true)]
    [InlineData(FilterMode.BandPass, 16000f, 1000f, false)]
    [InlineData(FilterMode.BandPass, 60f, 1000f, false)]
    [InlineData(FilterMode.None, 9000f, 100f, true)]
    public void FiltersPassAndStopTheFrequenciesTheyShould(FilterMode mode, float toneHz, float cutoffHz, bool passes)
    {
        // The filter carries state from sample to sample, so each case starts with a new one.
        var filter = new StateVariableFilter(mode, cutoffHz, 0.707f);
        var osc = new Oscillator(Waveform.Sine);
        var peak = 0f;
        for (var i = 0; i < AudioClip.SampleRate / 2; i++)
        {
            var y = filter.Process(osc.Next(toneHz));
            // Measuring from 0.1 s to 0.5 s still gives the slowest tone, 60 Hz, about 24 periods
            // in which to reach its peak.
            if (i > AudioClip.SampleRate / 10) peak = MathF.Max(peak, MathF.Abs(y)); // past the settling
        }
        if (passes) Assert.InRange(peak, 0.6f, 1.1f);
        else Assert.True(peak < 0.1f, $"{mode} at {cutoffHz} Hz let {toneHz} Hz through at {peak}");
    }

    [Fact]
    public void AFilterSweptEverySampleStaysStable()
    {
        var filter = new StateVariableFilter(FilterMode.BandPass, 20f, 8f);
        var noise = new NoiseGenerator(3);
        for (var i = 0; i < AudioClip.SampleRate; i++)
        {
            // The cutoff climbs from 20 Hz to 20978 Hz over 500 samples and then drops back in one
            // step. The bound also catches not-a-number, since any comparison with it is false.
            filter.SetCutoff(20f + 21000f * (i % 500) / 500f, 8f);
            Assert.True(MathF.Abs(filter.Process(noise.Next())) < 50f);
        }
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]   // half-way up the 0.1 s rise
    [InlineData(0.1f, 1f)]
    [InlineData(0.3f, 1f)]      // holding
    [InlineData(0.4f, 0.25f)]   // half-way down a squared fall: 0.5^2
    [InlineData(0.5f, 0f)]
    [InlineData(9f, 0f)]
    public void AnEnvelopeRisesHoldsAndFallsToExactlyZero(float t, float level)
    {
        // Rise 0.1 s, hold 0.2 s and fall 0.2 s add up to the length of 0.5 s; the last argument
        // is the power of the fall.
        var e = Envelope.Note(0.1f, 0.2f, 0.2f, 2f);
        Assert.Equal(0.5f, e.Length, 5);
        Assert.Equal(level, e.At(t), 4);
    }

    [Fact]
    public void AnEmptyMixRendersAsSilenceOfItsLength()
    {
        var clip = new Synth(0.25f, 1).Render("nothing");
        Assert.Equal(0.25f, clip.Length, 3);
        Assert.All(clip.Samples.ToArray(), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void LayersReachingPastTheEndAreCutAndTheClipStillEndsAtZero()
    {
        var s = new Synth(0.2f, 1);
        // This envelope is still holding when the clip ends at 0.2 s, so the zero in the last
        // sample cannot come from the envelope.
        s.Tone(0.1f, 300f, 300f, Envelope.Note(0.01f, 1f, 0.1f), 1f, Waveform.Square);
        s.Tone(5f, 300f, 300f, Envelope.Strike(0.01f, 0.1f)); // wholly past the end
        var clip = s.Render("cut");
        Assert.Equal(0.2f, clip.Length, 3);
        Assert.Equal(0f, clip.Samples[^1], 4);
        Assert.Equal(0f, clip.Samples[0], 4);
    }

    [Fact]
    public void TheSeedDecidesTheNoise()
    {
        // Each call builds its own Synth, so no generator state carries over between the renders
        // compared.
        static float[] Make(int seed)
        {
            var s = new Synth(0.1f, seed);
            s.Noise(0f, Envelope.Strike(0.01f, 0.08f));
            return s.Render("n").Samples.ToArray();
        }
        Assert.Equal(Make(7), Make(7));
        Assert.NotEqual(Make(7), Make(8));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ASynthNeedsAPositiveLength(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Synth(seconds, 1));

    /// <summary>
    /// A sample of exactly zero counts as arrived, so -, 0, + is one crossing. A wave that starts
    /// at zero does not have its first rise counted.
    /// </summary>
    private static int UpwardCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }
}
