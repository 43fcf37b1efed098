using Orbfall.Engine.Audio;

namespace Orbfall.Engine.Tests.Audio;

/// <summary>
/// Square and saw tones carry only their own harmonics: every harmonic above the Nyquist
/// frequency would otherwise fold back to a frequency that is no harmonic of the note.
/// </summary>
public sealed class AliasingTests
{
    private const int N = AudioClip.SampleRate; // one second: 1 Hz apart

    // The coin's two notes (B5, E6), and a high saw as the brass and crowd use.
    public static TheoryData<Waveform, float> Notes() => new()
    {
        { Waveform.Square, 987.77f },
        { Waveform.Square, 1318.51f },
        { Waveform.Saw, 1318.51f },
        { Waveform.Saw, 2637.02f },
    };

    [Theory]
    [MemberData(nameof(Notes))]
    public void TheStrongestFoldedHarmonicIsMoreThan50DBUnderTheNote(Waveform wave, float hz)
    {
        var osc = new Oscillator(wave);
        var x = new float[N];
        for (var i = 0; i < N; i++)
        {
            var w = 0.5f - 0.5f * MathF.Cos(MathF.Tau * i / (N - 1)); // Hann window
            x[i] = osc.Next(hz) * w;
        }
        var note = Magnitude(x, hz);

        const float nyquist = AudioClip.SampleRate / 2f;
        var worst = 0.0;
        var worstHz = 0f;
        for (var k = 2; k * hz < 20 * AudioClip.SampleRate; k++)
        {
            var f = k * hz;
            if (f < nyquist) continue; // a true harmonic
            // Where the harmonic lands after folding.
            var folded = f % AudioClip.SampleRate;
            if (folded > nyquist) folded = AudioClip.SampleRate - folded;
            // Skip landings on or beside a true harmonic: those are not heard as a new tone.
            var nearest = MathF.Round(folded / hz) * hz;
            if (MathF.Abs(folded - nearest) < 30f || folded < 40f) continue;
            var m = Magnitude(x, folded);
            if (m > worst) (worst, worstHz) = (m, folded);
        }

        var db = 20 * Math.Log10(worst / note);
        Assert.True(db < -50, $"{wave} at {hz} Hz: a fold at {worstHz:0} Hz is {db:0.0} dB under the note");
    }

    /// <summary>The size of the component at <paramref name="hz"/> (Goertzel).</summary>
    private static double Magnitude(float[] x, float hz)
    {
        var w = 2 * Math.PI * hz / AudioClip.SampleRate;
        var c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            var s0 = v + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2);
    }
}
