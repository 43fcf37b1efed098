using Orbfall.Engine.Entities;

namespace Orbfall.Engine.Audio;

/// <summary>
/// Plays clips for its entity through the world's <see cref="AudioOutput"/>: one main clip that
/// <see cref="Play"/> restarts, and any number of overlapping one-shots. Disabling the component
/// or deactivating its entity stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots tracked at once; beyond that the one ending soonest is forgotten (it still sounds out).</summary>
    private const int MaxTrackedOneShots = 32;

    private readonly List<AudioVoice> _oneShots = new(8);
    private AudioVoice _main;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>The clip <see cref="Play"/> starts; null plays nothing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0..1 (clamped), before the global volume; applies to plays started afterwards.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = AudioOutput.ClampVolume(value);
    }

    /// <summary>Playback speed 0.1..4 (clamped), 1 = as made; applies to plays started afterwards, one-shots included.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = AudioOutput.ClampPitch(value);
    }

    /// <summary>True while the main clip or any one-shot has not reached its end on the audio clock.</summary>
    public bool IsPlaying
    {
        get
        {
            var audio = World.Audio;
            if (audio.IsPlaying(_main)) return true;
            for (var i = 0; i < _oneShots.Count; i++)
                if (audio.IsPlaying(_oneShots[i])) return true;
            return false;
        }
    }

    /// <summary>
    /// Starts <see cref="Clip"/> from its beginning (or one of its variants, when the bank holds
    /// the clip with variants), fading out the main clip if it is still playing (one-shots go on).
    /// </summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        if (Clip == null)
        {
            World.Log.Warning($"AudioSource.Play on '{Name}': no clip.");
            return;
        }
        var audio = World.Audio;
        if (audio.IsPlaying(_main)) audio.Stop(_main);
        _main = audio.Play(audio.VariantOf(Clip), _volume, _pitch);
    }

    /// <summary>Plays <paramref name="clip"/> over whatever is playing, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay(nameof(PlayOneShot))) return;
        var audio = World.Audio;
        // Forget the one-shots that have ended, so the list stays as long as the overlap.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!audio.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
        var voice = audio.Play(clip, _volume * AudioOutput.ClampVolume(volumeScale), _pitch);
        if (_oneShots.Count < MaxTrackedOneShots)
        {
            _oneShots.Add(voice);
            return;
        }
        // A burst while the clock stands still (paused) must not grow the list without end.
        var soonest = 0;
        for (var i = 1; i < _oneShots.Count; i++)
            if (_oneShots[i].EndsAt < _oneShots[soonest].EndsAt) soonest = i;
        if (voice.EndsAt > _oneShots[soonest].EndsAt) _oneShots[soonest] = voice;
    }

    /// <summary>Stops the main clip and every tracked one-shot.</summary>
    public void Stop()
    {
        var audio = World.Audio;
        if (audio.IsPlaying(_main)) audio.Stop(_main);
        _main = default;
        for (var i = 0; i < _oneShots.Count; i++)
            if (audio.IsPlaying(_oneShots[i])) audio.Stop(_oneShots[i]);
        _oneShots.Clear();
    }

    protected internal override void OnDisable() => Stop();

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        World.Log.Warning($"AudioSource.{what} on '{Name}': the source is disabled or inactive; nothing plays.");
        return false;
    }
}
