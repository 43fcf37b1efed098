using Orbfall.Engine.Audio;

namespace Orbfall.Engine.Tests.Audio;

/// <summary>The mixer as the device pulls it: sums, levels, fades, the limiter.</summary>
public sealed class AudioMixerTests
{
    private static AudioClip Constant(float level, float seconds, string name = "dc")
    {
        var s = new float[(int)(seconds * AudioClip.SampleRate)];
        Array.Fill(s, level);
        return new AudioClip(name, s);
    }

    private static AudioClip Sine(float hz, float level, float seconds, string name = "sine")
    {
        var s = new float[(int)(seconds * AudioClip.SampleRate)];
        for (var i = 0; i < s.Length; i++) s[i] = level * MathF.Sin(MathF.Tau * hz * i / AudioClip.SampleRate);
        return new AudioClip(name, s);
    }

    private static float[] Render(AudioMixer mixer, float seconds)
    {
        var buffer = new float[2 * (int)(seconds * AudioClip.SampleRate)];
        // In device-sized pieces, as the stream asks.
        for (var at = 0; at < buffer.Length; at += 2048) mixer.Render(buffer.AsSpan(at, Math.Min(2048, buffer.Length - at)));
        return buffer;
    }

    private static float Peak(float[] s) => s.Max(MathF.Abs);

    private static float LargestStep(float[] stereo)
    {
        var step = 0f;
        for (var i = 2; i < stereo.Length; i += 2) step = MathF.Max(step, MathF.Abs(stereo[i] - stereo[i - 2]));
        return step;
    }

    public static TheoryData<int, float> PileUps() => new()
    {
        { 1, 0.9f },    // one clip just over the ceiling
        { 6, 0.89f },   // a chain's worth of crashes in one frame
        { 40, 0.89f },  // far more than anything plays
    };

    [Theory]
    [MemberData(nameof(PileUps))]
    public void HoweverManyVoicesSoundAtOnceNoSampleLeavesPastTheCeiling(int voices, float level)
    {
        var mixer = new AudioMixer();
        var clip = Sine(180f, level, 0.5f);
        for (var i = 0; i < voices; i++) mixer.Play(clip, 1f, 1f + 0.01f * i);

        var output = Render(mixer, 0.6f);

        Assert.True(Peak(output) <= PeakLimiter.Ceiling + 1e-4f, $"peak {Peak(output)}");
        Assert.Equal(0, mixer.Stats.SamplesOverFullScale);
        Assert.Equal(0, mixer.Stats.HardCuts);
    }

    [Fact]
    public void AQuietVoicePassesTheLimiterUntouchedOnlyDelayed()
    {
        var mixer = new AudioMixer();
        var clip = Sine(440f, 0.8f, 0.2f);
        mixer.Play(clip, 1f, 1f);

        var output = Render(mixer, 0.25f);

        var delay = (int)(PeakLimiter.LookAheadSeconds * AudioClip.SampleRate);
        for (var i = 0; i < clip.FrameCount - 1; i += 97)
        {
            Assert.Equal(clip.Samples[i] * AudioMixer.CentreGain, output[2 * (i + delay)], 4);
            Assert.Equal(clip.Samples[i] * AudioMixer.CentreGain, output[2 * (i + delay) + 1], 4);
        }
        Assert.Equal(1f, mixer.Stats.LowestLimiterGain);
    }

    public static TheoryData<string> EarlyEnds() => new() { "stop", "steal", "pause" };

    /// <summary>A voice at a steady level that ends early ramps down instead of stepping to silence.</summary>
    [Theory]
    [MemberData(nameof(EarlyEnds))]
    public void AVoiceEndedEarlyFadesOutWithoutAStep(string how)
    {
        var mixer = new AudioMixer();
        // Eases in, so only the end is in question; the quietest voice, so the one a steal takes.
        var id = mixer.Play(Constant(1f, 2f, "held"), 0.5f, 1f, AudioBus.Effects, false, 0.05f);
        Render(mixer, 0.2f);

        if (how == "stop") mixer.Stop(id);
        else if (how == "pause") mixer.SetPaused(true);
        else for (var i = 0; i < AudioMixer.MaxVoices; i++) mixer.Play(Constant(0.0001f, 2f, "filler" + i), 1f, 1f);
        var after = Render(mixer, 0.05f);

        // 0.5 over 8 ms of fade is about 0.0014 a sample; a cut would be 0.5 at once.
        Assert.True(LargestStep(after) < 0.01f, $"step {LargestStep(after)}");
        Assert.True(MathF.Abs(after[^2]) < (how == "steal" ? 0.01f : 1e-4f), $"still sounding: {after[^2]}");
        Assert.Equal(0, mixer.Stats.HardCuts);
    }

    [Fact]
    public void AStolenVoiceMakesRoomForTheNewOneAndAPauseHoldsVoicesWhereTheyAre()
    {
        var mixer = new AudioMixer();
        for (var i = 0; i < AudioMixer.MaxVoices + 5; i++) mixer.Play(Constant(0.001f, 1f, "v" + i), 1f, 1f);
        Assert.Equal(5, mixer.Stats.Stolen);

        mixer.SetPaused(true);
        Render(mixer, 0.05f);
        var voices = mixer.ActiveVoices;
        Render(mixer, 2f); // longer than every clip: held, not finished
        Assert.Equal(voices, mixer.ActiveVoices);
        mixer.SetPaused(false);
        Render(mixer, 1.1f);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void BusAndMasterLevelsScaleTheirVoicesAndALoopRunsOnAcrossItsJoin()
    {
        var mixer = new AudioMixer();
        // A loop of exactly ten periods: seamless when read across the join.
        var loop = Sine(441f, 0.4f, 10f / 441f, "loop");
        mixer.Play(loop, 1f, 1f, AudioBus.Music, true, 0f);
        mixer.SetBusVolume(AudioBus.Music, 0.5f, 0f);
        mixer.SetMasterVolume(0.5f);
        Render(mixer, 0.1f); // the levels' short ramps are over

        var output = Render(mixer, 0.5f);

        Assert.Equal(0.1f * AudioMixer.CentreGain, Peak(output), 2);
        // The sine at 441 Hz moves at most 2π·441/44100·0.1 ≈ 0.0063 a sample; a join would jump.
        Assert.True(LargestStep(output) < 0.007f, $"step {LargestStep(output)}");
        Assert.Equal(1, mixer.ActiveVoices);
    }
}
