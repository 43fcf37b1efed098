using Orbfall.Engine.Audio;
using Orbfall.Harness;

namespace Orbfall.Engine.Tests.Audio;

/// <summary>The per-sound rules and variants of the output, on simulated time.</summary>
public sealed class SoundRulesTests : IDisposable
{
    private static readonly AudioClip Tick = new("tick", new float[AudioClip.SampleRate]);

    private readonly HeadlessGame _game = new(new HeadlessOptions { Seed = 3, FrameTime = 0.005f });
    private readonly RecordingAudioBackend _backend = new();

    public SoundRulesTests()
    {
        _game.World.Audio.AttachBackend(_backend);
        _game.World.Audio.Bank.Add(Tick);
    }

    public void Dispose() => _game.Dispose();

    private AudioOutput Audio => _game.World.Audio;

    /// <summary>Starts of one sound at the given spacings (seconds) with the given rules: what reached the backend, at what volumes, and what was stopped.</summary>
    private (int Started, float[] Volumes, int Stopped) Burst(SoundRules rules, float spacing, int count)
    {
        Audio.Bank.SetRules(Tick.Name, rules);
        for (var i = 0; i < count; i++)
        {
            Audio.Play(Tick.Name);
            _game.Advance(spacing);
        }
        return (_backend.Started.Count, _backend.Started.Select(s => s.Volume).ToArray(), _backend.Stopped.Count);
    }

    public static TheoryData<string, SoundRules, float, int, int, int> Bursts() => new()
    {
        // no rules: every start sounds
        { "none", default, 0.02f, 10, 10, 0 },
        // a 60 ms gap keeps every third start of a 25 ms burst (at 0, 75, 150 and 225 ms)
        { "gap", new SoundRules(MinGap: 0.06f), 0.025f, 10, 4, 0 },
        // three voices: the fourth start fades out the oldest, and so on
        { "voices", new SoundRules(MaxVoices: 3), 0.1f, 6, 6, 3 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void ABurstOfOneSoundIsThinnedAndCappedByItsRules(string why, SoundRules rules, float spacing, int count, int started, int stopped)
    {
        var result = Burst(rules, spacing, count);

        Assert.True(started == result.Started, $"{why}: {result.Started} started");
        Assert.Equal(stopped, result.Stopped);
        Assert.Equal(count, Audio.Plays.Count); // every start is in the record, dropped or not
        Assert.Equal(count - started, Audio.Plays.Count(p => p.Dropped));
    }

    [Fact]
    public void QuickRepeatsDropALittleEachDownToTheFloorAndARestRestoresTheLevel()
    {
        var volumes = Burst(new SoundRules(RepeatWindow: 0.2f, RepeatDropDb: 2f, MaxDropDb: 5f), 0.1f, 5).Volumes;
        _game.Advance(0.5f);
        Audio.Play(Tick.Name);

        var db = volumes.Append(_backend.Started[^1].Volume).Select(v => 20f * MathF.Log10(v)).ToArray();
        Assert.Equal([0f, -2f, -4f, -5f, -5f, 0f], db.Select(d => MathF.Round(d, 2)).ToArray());
    }

    [Fact]
    public void VariantsNeverRepeatBackToBackAndComeFromTheSoundsOwnSeededStream()
    {
        using var a = new HeadlessGame(new HeadlessOptions { Seed = 11 });
        using var b = new HeadlessGame(new HeadlessOptions { Seed = 11 });
        var playDraw = new Orbfall.Engine.Runtime.GameRandom(11).Value;

        var lengthsA = LengthsOf(a);
        var lengthsB = LengthsOf(b);

        Assert.Equal(lengthsA, lengthsB);
        Assert.Equal(4, lengthsA.Distinct().Count());
        for (var i = 1; i < lengthsA.Length; i++) Assert.NotEqual(lengthsA[i - 1], lengthsA[i]);
        // The play's random source has not moved.
        Assert.Equal(playDraw, a.World.Random.Value);

        int[] LengthsOf(HeadlessGame game)
        {
            var audio = game.World.Audio;
            var lengths = new List<int>();
            var backend = new LengthBackend(lengths);
            audio.AttachBackend(backend);
            audio.Bank.AddVariants("knock", new[] { 0, 1, 2, 3 }.Select(i => new AudioClip("knock", new float[100 + i])).ToArray());
            for (var i = 0; i < 40; i++) audio.Play("knock");
            return lengths.ToArray();
        }
    }

    private sealed class LengthBackend(List<int> lengths) : IAudioBackend
    {
        public int Play(AudioClip clip, float volume, float pitch)
        {
            lengths.Add(clip.SampleCount);
            return lengths.Count;
        }

        public void Stop(int voice) { }

        public void SetMasterVolume(float volume) { }

        public void SetPaused(bool paused) { }

        public void Dispose() { }
    }
}
