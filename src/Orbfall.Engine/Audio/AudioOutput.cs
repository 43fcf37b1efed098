using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Audio;

/// <summary>
/// A world's sound output: the global volume and pause over every source, the record of every
/// play, and the backend that makes the noise (silent until the host attaches a real one).
/// Playback runs on the audio clock, simulated time with the paused stretches left out, so a
/// clip that is playing when the output pauses is still playing when it resumes.
/// Each named sound follows its <see cref="SoundRules"/> from the <see cref="Bank"/> (gap, voices,
/// quieter quick repeats) and picks one of its variants from <see cref="Random"/>, a seeded
/// stream of its own, so sound never draws from the play's random source. Effects and music go
/// to their own buses, with levels of their own under the global volume.
/// Reached as <see cref="World.Audio"/>.
/// </summary>
public sealed class AudioOutput
{
    private readonly World _world;
    private readonly Dictionary<string, AudioClip> _missing = new(StringComparer.Ordinal);
    private float _volume = 1f;
    private bool _paused;
    private double _pausedAt;
    private double _pausedTotal;
    private readonly Dictionary<string, SoundState> _states = new(StringComparer.Ordinal);
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private float _musicDuck = 1f;

    public AudioOutput(World world)
    {
        _world = world;
        Backend = new SilentAudioBackend();
        Random = new GameRandom(unchecked(world.Random.Seed * 31 + 0x50D));
    }

    /// <summary>The seeded source of every sound's variation (variant, pitch), apart from the play's own random source.</summary>
    public GameRandom Random { get; }

    /// <summary>Starts dropped because they came sooner than their sound's gap.</summary>
    public long DroppedPlays { get; private set; }

    /// <summary>Voices faded out because their sound had all its voices sounding.</summary>
    public long StolenVoices { get; private set; }

    /// <summary>The effects bus level 0..1 under the global volume (the player's effects slider).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            var v = ClampVolume(value);
            if (v == _effectsVolume) return;
            _effectsVolume = v;
            Backend.SetBusVolume(AudioBus.Effects, v, BusRampSeconds);
        }
    }

    /// <summary>The music bus level 0..1 under the global volume (the player's music slider).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            var v = ClampVolume(value);
            if (v == _musicVolume) return;
            _musicVolume = v;
            Backend.SetBusVolume(AudioBus.Music, v * _musicDuck, BusRampSeconds);
        }
    }

    /// <summary>The share 0..1 of <see cref="MusicVolume"/> the music plays at now (below 1 while something ducks it).</summary>
    public float MusicDuck => _musicDuck;

    /// <summary>Moves the music under (or back up to) <paramref name="level"/> of its volume over <paramref name="seconds"/>.</summary>
    public void DuckMusic(float level, float seconds)
    {
        var v = ClampVolume(level);
        if (v == _musicDuck) return;
        _musicDuck = v;
        Backend.SetBusVolume(AudioBus.Music, _musicVolume * v, seconds);
    }

    /// <summary>Seconds a slider's change takes to reach the output, so dragging does not crackle.</summary>
    private const float BusRampSeconds = 0.05f;

    /// <summary>The backend in use; <see cref="SilentAudioBackend"/> unless the host attached another.</summary>
    public IAudioBackend Backend { get; private set; }

    /// <summary>The named effects this world can play; the game fills it.</summary>
    public SoundBank Bank { get; } = new();

    /// <summary>Every play, for tests and diagnostics.</summary>
    public AudioPlayLog Plays { get; } = new();

    /// <summary>
    /// The global volume 0..1 (values outside are clamped; not-a-number counts as 0). At 0 nothing
    /// is heard, but sources still play, end and are recorded as usual.
    /// </summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            Backend.SetMasterVolume(Audible);
        }
    }

    /// <summary>
    /// Holds every voice where it is. While paused the audio clock stands still, so playing
    /// sources stay playing, and plays started now begin when the output resumes.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            var now = _world.Time.TimeAsDouble;
            if (value) _pausedAt = now;
            else _pausedTotal += now - _pausedAt;
            _paused = value;
            Backend.SetPaused(value);
        }
    }

    /// <summary>
    /// Nothing is heard while true, whatever <see cref="Volume"/> says; the world sets it while its
    /// window is out of focus (a game in the background keeps quiet). Sources play on as usual.
    /// </summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (value == _muted) return;
            _muted = value;
            Backend.SetMasterVolume(Audible);
        }
    }

    private bool _muted;

    /// <summary>The volume the backend plays at: <see cref="Volume"/>, or 0 while <see cref="Muted"/>.</summary>
    private float Audible => _muted ? 0f : _volume;

    /// <summary>Seconds of unpaused simulated time since the world started; voices end on this clock.</summary>
    public double Clock => (_paused ? _pausedAt : _world.Time.TimeAsDouble) - _pausedTotal;

    /// <summary>Hands playback to <paramref name="backend"/> (the host calls this once its window is open) and brings it up to the current volume and pause.</summary>
    public void AttachBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        backend.SetMasterVolume(Audible);
        backend.SetPaused(_paused);
        backend.SetBusVolume(AudioBus.Effects, _effectsVolume, 0f);
        backend.SetBusVolume(AudioBus.Music, _musicVolume * _musicDuck, 0f);
    }

    /// <summary>
    /// Starts <paramref name="clip"/> from the beginning on the effects bus and records the play,
    /// under its sound's <see cref="SoundRules"/>: too soon after the last start it is recorded
    /// as dropped and the last voice is returned; a quick repeat plays a little quieter; with all
    /// of the sound's voices taken the oldest fades out. Sources call this; game code may call it
    /// for a sound without a source (an interface click).
    /// </summary>
    /// <param name="volume">0..1 before the global volume; clamped.</param>
    /// <param name="pitch">Playback speed, clamped to 0.1..4; the voice lasts the clip's length divided by it.</param>
    public AudioVoice Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = ClampVolume(volume);
        pitch = ClampPitch(pitch);
        var rules = Bank.RulesFor(clip.Name);
        var now = Clock;
        SoundState? state = null;
        if (rules != default)
        {
            if (!_states.TryGetValue(clip.Name, out state)) _states[clip.Name] = state = new SoundState();
            var since = now - state.LastStart;
            if (rules.MinGap > 0f && since < rules.MinGap)
            {
                DroppedPlays++;
                Plays.Add(new AudioPlay(clip.Name, volume, pitch, _world.Time.TimeAsDouble, _volume, _paused, Dropped: true));
                return state.LastVoice;
            }
            state.Repeats = rules.RepeatWindow > 0f && since < rules.RepeatWindow ? state.Repeats + 1 : 0;
            var dropDb = MathF.Min(rules.MaxDropDb, state.Repeats * rules.RepeatDropDb);
            if (dropDb > 0f) volume *= MathF.Pow(10f, -dropDb / 20f);
            if (rules.MaxVoices > 0)
            {
                state.Voices.RemoveAll(v => v.EndsAt <= now);
                while (state.Voices.Count >= rules.MaxVoices)
                {
                    Stop(state.Voices[0]);
                    state.Voices.RemoveAt(0);
                    StolenVoices++;
                }
            }
        }
        Plays.Add(new AudioPlay(clip.Name, volume, pitch, _world.Time.TimeAsDouble, _volume, _paused));
        var id = 0;
        try
        {
            id = Backend.Play(clip, volume, pitch);
        }
        catch (Exception ex)
        {
            // A broken device must not take the game down; the play still counts as made.
            _world.Log.Error($"Audio: playing '{clip.Name}' failed: {ex.Message}");
        }
        var voice = new AudioVoice(id, now + clip.Length / pitch);
        if (state != null)
        {
            state.LastStart = now;
            state.LastVoice = voice;
            if (rules.MaxVoices > 0) state.Voices.Add(voice);
        }
        return voice;
    }

    /// <summary>Plays the named effect of the <see cref="Bank"/>, one of its variants drawn from <see cref="Random"/>.</summary>
    public AudioVoice Play(string clipName, float volume = 1f, float pitch = 1f) => Play(PickVariant(clipName), volume, pitch);

    /// <summary>
    /// Starts <paramref name="clip"/> on <paramref name="bus"/> without the sound rules (music, stings),
    /// looping when <paramref name="loop"/> is set, rising over <paramref name="fadeInSeconds"/>.
    /// A looping voice plays until it is stopped.
    /// </summary>
    public AudioVoice PlayOn(AudioBus bus, AudioClip clip, float volume, bool loop, float fadeInSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = ClampVolume(volume);
        Plays.Add(new AudioPlay(clip.Name, volume, 1f, _world.Time.TimeAsDouble, _volume, _paused));
        var id = 0;
        try
        {
            id = Backend.Play(clip, volume, 1f, bus, loop, fadeInSeconds);
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Audio: playing '{clip.Name}' failed: {ex.Message}");
        }
        return new AudioVoice(id, loop ? double.PositiveInfinity : Clock + clip.Length);
    }

    /// <summary>Moves one voice's own level 0..1 over <paramref name="seconds"/> (the music under a fanfare).</summary>
    public void SetVolume(AudioVoice voice, float volume, float seconds)
    {
        if (voice.BackendId != 0) Backend.SetVolume(voice.BackendId, ClampVolume(volume), seconds);
    }

    /// <summary>Fades a voice out over <paramref name="seconds"/> and ends it.</summary>
    public void FadeOut(AudioVoice voice, float seconds)
    {
        if (voice.BackendId != 0) Backend.FadeOut(voice.BackendId, seconds);
    }

    /// <summary>Stops a voice early (it fades out within milliseconds on the backend; callers forget it).</summary>
    public void Stop(AudioVoice voice)
    {
        if (voice.BackendId != 0) Backend.Stop(voice.BackendId);
    }

    /// <summary>True while <paramref name="voice"/> has not reached its end on the audio clock.</summary>
    public bool IsPlaying(AudioVoice voice) => voice.EndsAt > Clock;

    /// <summary>
    /// The named effect from the <see cref="Bank"/>. An unknown name logs one line (once per
    /// name) and gives a short silent clip of that name, so the game goes on.
    /// </summary>
    public AudioClip Clip(string name)
    {
        if (Bank.TryGet(name, out var clip)) return clip;
        if (_missing.TryGetValue(name, out clip)) return clip;
        _world.Log.Warning($"Audio: no sound named '{name}'; it plays as silence.");
        clip = AudioClip.Silent(name);
        _missing[name] = clip;
        return clip;
    }

    /// <summary>One of the variants of <paramref name="clip"/> when the bank holds it as a sound with several; otherwise the clip itself.</summary>
    public AudioClip VariantOf(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var variants = Bank.Variants(clip.Name);
        return variants.Count > 1 && ReferenceEquals(variants[0], clip) ? PickVariant(clip.Name) : clip;
    }

    /// <summary>One of the named effect's variants, never the same one twice in a row when it has several.</summary>
    private AudioClip PickVariant(string name)
    {
        var variants = Bank.Variants(name);
        if (variants.Count <= 1) return Clip(name);
        if (!_states.TryGetValue(name, out var state)) _states[name] = state = new SoundState();
        int pick;
        if (state.LastVariant < 0) pick = Random.Range(0, variants.Count);
        else
        {
            pick = Random.Range(0, variants.Count - 1);
            if (pick >= state.LastVariant) pick++;
        }
        state.LastVariant = pick;
        return variants[pick];
    }

    /// <summary>What the rules remember of one named sound.</summary>
    private sealed class SoundState
    {
        public double LastStart = double.NegativeInfinity;
        public AudioVoice LastVoice;
        public int Repeats;
        public int LastVariant = -1;
        public readonly List<AudioVoice> Voices = new(4);
    }

    internal static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    internal static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.1f, 4f);
}
