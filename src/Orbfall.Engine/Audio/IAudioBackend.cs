namespace Orbfall.Engine.Audio;

/// <summary>
/// What actually makes the sound. <see cref="AudioOutput"/> decides what plays and keeps the
/// record; a backend only turns its calls into noise. All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> from its beginning; returns a voice id for <see cref="Stop"/>, 0 when nothing started.</summary>
    /// <param name="volume">0..1, before the master volume.</param>
    /// <param name="pitch">Playback speed, 1 = as made; also shifts the pitch.</param>
    int Play(AudioClip clip, float volume, float pitch);

    /// <summary>Stops a voice early; an id that has finished or been reused is ignored.</summary>
    void Stop(int voice);

    /// <summary>The global volume 0..1 over every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Holds (true) or continues (false) every voice where it is; voices started while paused wait too.</summary>
    void SetPaused(bool paused);
}
