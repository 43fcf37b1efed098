using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Audio;

/// <summary>
/// A world's sound output: the global volume and pause over every source, the record of every
/// play, and the backend that makes the noise (silent until the host attaches a real one).
/// Playback runs on the audio clock, simulated time with the paused stretches left out, so a
/// clip that is playing when the output pauses is still playing when it resumes.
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

    public AudioOutput(World world)
    {
        _world = world;
        Backend = new SilentAudioBackend();
    }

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
    }

    /// <summary>
    /// Starts <paramref name="clip"/> from the beginning and records the play. Sources call this;
    /// game code may call it for a sound without a source (an interface click).
    /// </summary>
    /// <param name="volume">0..1 before the global volume; clamped.</param>
    /// <param name="pitch">Playback speed, clamped to 0.1..4; the voice lasts the clip's length divided by it.</param>
    public AudioVoice Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = ClampVolume(volume);
        pitch = ClampPitch(pitch);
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
        return new AudioVoice(id, Clock + clip.Length / pitch);
    }

    /// <summary>Plays the named effect of the <see cref="Bank"/>.</summary>
    public AudioVoice Play(string clipName, float volume = 1f, float pitch = 1f) => Play(Clip(clipName), volume, pitch);

    /// <summary>Stops a voice early (it ends now on the backend; callers forget it).</summary>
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

    internal static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    internal static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.1f, 4f);
}
