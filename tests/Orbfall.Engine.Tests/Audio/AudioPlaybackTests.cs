/*
 * Plays clips through sources and the world's audio output in a headless game, and compares three
 * views of the result: the output's play record, the source's IsPlaying and the calls a recording
 * backend received. Whether a source is playing follows simulated time, not the backend, so tests
 * advance the game to let a clip end. The backend is attached before each test body and at once
 * receives the current volume and pause state, which is why some checks skip its first entry. It
 * numbers its voices from 1 in the order they start, and the stop checks refer to those numbers.
 */
using Orbfall.Engine.Audio;
using Orbfall.Engine.Runtime;
using Orbfall.Harness;

namespace Orbfall.Engine.Tests.Audio;

/// <summary>Sources and the global output over simulated time, with a backend that records what it is asked.</summary>
public sealed class AudioPlaybackTests : IDisposable
{
    // Half a second and a quarter of a second of samples (content does not matter here).
    private static readonly AudioClip Beep = new("beep", new float[AudioClip.SampleRate / 2]);
    private static readonly AudioClip Blip = new("blip", new float[AudioClip.SampleRate / 4]);

    private readonly HeadlessGame _game = new(new HeadlessOptions { Seed = 1 });
    private readonly RecordingAudioBackend _backend = new();

    public AudioPlaybackTests() => Audio.AttachBackend(_backend);

    private AudioOutput Audio => _game.World.Audio;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds a source on a new entity, with its properties set in the AddComponent callback. A
    /// null clip falls back to Beep, so a test that wants a source without a clip has to clear it
    /// afterwards.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, float volume = 1f, float pitch = 1f)
    {
        var e = _game.World.CreateEntity("Speaker");
        return e.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip ?? Beep;
            s.Volume = volume;
            s.Pitch = pitch;
        });
    }

    /// <summary>
    /// The main play is audible at 0.5 * 0.8 = 0.4. The one-shot multiplies its own scale into the
    /// source volume, 0.5 * 0.5 = 0.25, and takes over the source's pitch.
    /// </summary>
    [Fact]
    public void PlaysRecordClipSourceVolumePitchGlobalVolumeAndTimeAndReachTheBackend()
    {
        var source = Source(Beep, volume: 0.5f, pitch: 1.5f);
        Audio.Volume = 0.8f;
        // Moves the clock off zero, so that the recorded time is a real check.
        _game.Advance(1f);

        source.Play();
        source.PlayOneShot(Blip, 0.5f);

        Assert.Equal(2, Audio.Plays.Count);
        var main = Audio.Plays[0];
        Assert.Equal(("beep", 0.5f, 1.5f, 0.8f, false), (main.ClipName, main.Volume, main.Pitch, main.GlobalVolume, main.Paused));
        Assert.Equal(_game.World.Time.TimeAsDouble, main.Time);
        Assert.Equal(0.4f, main.AudibleVolume, 5);
        var shot = Audio.Plays[1];
        Assert.Equal(("blip", 0.25f, 1.5f), (shot.ClipName, shot.Volume, shot.Pitch));

        // The backend gets the play's own volume; the global one goes to it as the master volume.
        Assert.Equal([("beep", 0.5f, 1.5f, 1), ("blip", 0.25f, 1.5f, 2)], _backend.Started);
        Assert.Equal(0.8f, _backend.MasterVolumes[^1]);
    }

    /// <summary>
    /// Volume is held to 0..1 and pitch to 0.1..4. NaN becomes silence for a volume but normal
    /// speed, 1, for a pitch. The global volume follows the same rule as a source's.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 0.1f)]
    [InlineData(2f, 1f, 10f, 4f)]
    [InlineData(float.NaN, 0f, float.NaN, 1f)]
    [InlineData(0.3f, 0.3f, 0.7f, 0.7f)]
    public void VolumesAndPitchesAreKeptInRange(float volume, float keptVolume, float pitch, float keptPitch)
    {
        var source = Source(volume: volume, pitch: pitch);
        Audio.Volume = volume;
        Assert.Equal((keptVolume, keptPitch, keptVolume), (source.Volume, source.Pitch, Audio.Volume));
    }

    [Fact]
    public void WithTheGlobalVolumeAtZeroSourcesStillPlayEndAndAreRecorded()
    {
        var source = Source();
        Audio.Volume = 0f;

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, Audio.Plays.Last!.Value.GlobalVolume);
        Assert.Equal(0f, Audio.Plays.Last!.Value.AudibleVolume);
        Assert.Single(_backend.Started);
        // 0.6 s outlasts the 0.5 s clip: a muted play still takes its full time and then ends.
        _game.Advance(0.6f);
        Assert.False(source.IsPlaying);

        Audio.Volume = 1f;
        source.Play();
        Assert.Equal(1f, Audio.Plays.Last!.Value.AudibleVolume);
        Assert.Equal([0f, 1f], _backend.MasterVolumes.Skip(1)); // after the attach
    }

    /// <summary>
    /// Beep lasts 0.5 s, so pitch 2 gives 0.5 / 2 = 0.25 s and pitch 0.5 gives 1 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void ASourcePlaysForTheClipLengthDividedByItsPitch(float pitch, float seconds)
    {
        var source = Source(Beep, pitch: pitch);
        // A frame passes first to show that a source with a clip does not start by itself.
        _game.Frame();
        Assert.False(source.IsPlaying);

        source.Play();
        // Checks 2/60 s before the expected end and then 1/60 s after it, which leaves a margin
        // for frame rounding on both sides.
        _game.Advance(seconds - 2f / 60f);
        Assert.True(source.IsPlaying);
        _game.Advance(3f / 60f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PausingHoldsPlayingSourcesAndPlaysStartedMeanwhileUntilTheResume()
    {
        var source = Source(Beep);
        source.Play();
        _game.Advance(0.2f);

        Audio.Paused = true;
        // Four times the clip's length, so the source would have ended long ago if the pause did
        // not hold it.
        _game.Advance(2f);
        Assert.True(source.IsPlaying);
        var late = Source(Blip);
        late.Play();
        Assert.True(Audio.Plays.Last!.Value.Paused);

        Audio.Paused = false;
        Assert.Equal([true, false], _backend.PauseCalls.Skip(1));
        // At 0.22 s after the resume, 0.08 s of Beep and 0.03 s of Blip are left; the next 0.12 s
        // ends both.
        _game.Advance(0.22f);
        Assert.True(source.IsPlaying);  // 0.3 s were left when the pause began
        Assert.True(late.IsPlaying);    // 0.25 s long, started at the resume
        _game.Advance(0.12f);
        Assert.False(source.IsPlaying);
        Assert.False(late.IsPlaying);
    }

    /// <summary>
    /// The voices in order are 1 for the first main play, 2 for the one-shot, 3 for the restarted
    /// main play and 4 for the second one-shot.
    /// </summary>
    [Fact]
    public void PlayRestartsTheMainClipAndStopEndsEverythingTheSourcePlays()
    {
        var source = Source(Beep);
        source.Play();
        _game.Advance(0.4f);
        source.PlayOneShot(Blip);
        source.Play();
        Assert.Equal([1], _backend.Stopped);      // the first main play was cut off
        // Long enough for the 0.25 s one-shot to run out, so the later Stop has only voices 3 and
        // 4 to end.
        _game.Advance(0.3f);
        Assert.True(source.IsPlaying);            // restarted 0.3 s ago, 0.5 s long

        source.PlayOneShot(Blip);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal([1, 3, 4], _backend.Stopped); // the ended one-shot (2) needs no stop
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClip()
    {
        var source = Source(Beep);
        source.Play();
        // Unlike Play, a one-shot cuts nothing off, even when it uses the same clip as the main
        // play.
        source.PlayOneShot(Beep);
        source.PlayOneShot(Beep, 0.2f);
        Assert.Equal(3, _backend.Started.Count);
        Assert.Empty(_backend.Stopped);
        Assert.Equal(3, Audio.Plays.CountOf("beep"));
    }

    /// <summary>
    /// The one long clip sits between two runs of 40 short ones, so the source must keep track of
    /// it however many plays come before or after: 40 + 1 + 40 = 81.
    /// </summary>
    [Fact]
    public void ABurstOfOneShotsWhilePausedKeepsTheSourcePlayingUntilTheLongestEnds()
    {
        var source = Source(Beep);
        Audio.Paused = true;
        for (var i = 0; i < 40; i++) source.PlayOneShot(Blip);
        source.PlayOneShot(Beep);
        for (var i = 0; i < 40; i++) source.PlayOneShot(Blip);
        Audio.Paused = false;

        Assert.Equal(81, Audio.Plays.CountOf("blip") + Audio.Plays.CountOf("beep"));
        // The Blips ended at 0.25 s, so only Beep, with 0.1 s left, can keep the source playing.
        _game.Advance(0.4f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stop must still know the voice of the long clip after the burst, or it would go on
        // sounding.
        Assert.Contains(_backend.Started.Single(s => s.Clip == "beep").Voice, _backend.Stopped);
    }

    [Fact]
    public void ADisabledOrInactiveSourceStopsAndDoesNotPlay()
    {
        var source = Source(Beep);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.Equal([1], _backend.Stopped);

        // Refused because the component is disabled; the one-shot below is refused because its
        // entity is inactive. Each refusal logs a line and leaves the play record at the first
        // play alone.
        source.Play();
        var other = Source(Beep);
        other.Entity.SetActive(false);
        other.PlayOneShot(Blip);

        Assert.Single(Audio.Plays);
        Assert.Equal(2, _game.Log.Lines.Count(l => l.Contains("disabled or inactive")));
    }

    [Fact]
    public void MissingClipsAndUnknownNamesPlayNothingAudibleAndLog()
    {
        var source = Source();
        source.Clip = null;
        source.Play();
        Assert.Empty(Audio.Plays);
        Assert.Contains(_game.Log.Lines, l => l.Contains("AudioSource.Play on 'Speaker': no clip."));

        // Playing by an unknown name is recorded each time, so tests can count it, but logged
        // once. A source without a clip, as above, records nothing.
        Audio.Play("kazoo");
        Audio.Play("kazoo");
        Assert.Equal(2, Audio.Plays.CountOf("kazoo"));
        Assert.Single(_game.Log.Lines, l => l.Contains("no sound named 'kazoo'"));
        var coin = new AudioClip("coin", [0f, 0.5f, 0f]);
        Audio.Bank.Add(coin);
        // A clip added to the bank is found by its own name, as the same instance.
        Assert.Same(coin, Audio.Clip("coin"));
    }

    [Fact]
    public void AFailingBackendIsLoggedAndTheGameGoesOn()
    {
        var source = Source(Beep);
        _backend.FailPlays = true;
        source.Play();
        _game.Frames(3);
        // The source keeps its own time, so game logic that waits for the sound behaves as if it
        // were heard.
        Assert.True(source.IsPlaying);
        Assert.Contains(_game.Log.Lines, l => l.Contains("Audio: playing 'beep' failed: device lost"));
        source.Stop(); // nothing to stop on the backend
        Assert.Empty(_backend.Stopped);
    }

    [Fact]
    public void ABackendAttachedLaterStartsAtTheCurrentVolumeAndPause()
    {
        Audio.Volume = 0.25f;
        Audio.Paused = true;
        var late = new RecordingAudioBackend();
        Audio.AttachBackend(late);
        Assert.Same(late, Audio.Backend);
        // Exactly one call of each kind: the state is handed over on attaching, with no default
        // sent first.
        Assert.Equal([0.25f], late.MasterVolumes);
        Assert.Equal([true], late.PauseCalls);
    }

    /// <summary>
    /// The record holds a fixed number of plays and drops the oldest, while Total goes on counting.
    /// After ten plays too many, the oldest one left is play 10, whose volume is 0.10.
    /// </summary>
    [Fact]
    public void ThePlayRecordKeepsTheNewestPlaysAndCountsThemAll()
    {
        var capacity = Audio.Plays.Capacity;
        // Each play's volume names it: play i has volume (i mod 100) / 100.
        for (var i = 0; i < capacity + 10; i++) Audio.Play(Blip, volume: i % 100 / 100f);
        Assert.Equal(capacity, Audio.Plays.Count);
        Assert.Equal(capacity + 10, Audio.Plays.Total);
        Assert.Equal(0.10f, Audio.Plays[0].Volume);  // the ten oldest have left
        Assert.Equal((capacity + 9) % 100 / 100f, Audio.Plays[^1].Volume);
        Assert.Equal(Audio.Plays[^1], Audio.Plays.Last);
        Audio.Plays.Clear();
        Assert.Empty(Audio.Plays);
        // Last is null on an empty record, so it can be read without checking the count.
        Assert.Null(Audio.Plays.Last);
    }

    [Fact]
    public void TheWorldStartsWithASilentOutputAtFullVolume()
    {
        // A world of its own, because the game's world already has the recording backend attached.
        using var world = new World(new WorldOptions { Seed = 3 });
        Assert.IsType<SilentAudioBackend>(world.Audio.Backend);
        Assert.Equal(1f, world.Audio.Volume);
        Assert.False(world.Audio.Paused);
        // The silent backend hands out no voice, shown by id 0, yet the play call still returns a
        // record.
        Assert.Equal(0, world.Audio.Play(Beep).BackendId);
    }
}
