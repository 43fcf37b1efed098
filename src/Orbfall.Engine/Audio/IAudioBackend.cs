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

    /// <summary>
    /// Starts <paramref name="clip"/> on <paramref name="bus"/>, looping from its end to its
    /// start when <paramref name="loop"/> is set, rising from silence over
    /// <paramref name="fadeInSeconds"/> (0: at once). A backend without buses plays effects as
    /// <see cref="Play(AudioClip, float, float)"/> and nothing else.
    /// </summary>
    int Play(AudioClip clip, float volume, float pitch, AudioBus bus, bool loop, float fadeInSeconds) =>
        bus == AudioBus.Effects && !loop ? Play(clip, volume, pitch) : 0;

    /// <summary>Stops a voice early, with a fade of a few milliseconds so it ends without a click; an id that has finished or been reused is ignored.</summary>
    void Stop(int voice);

    /// <summary>Fades a voice out over <paramref name="seconds"/> and ends it.</summary>
    void FadeOut(int voice, float seconds) => Stop(voice);

    /// <summary>Moves one voice's own level 0..1 to <paramref name="volume"/> over <paramref name="seconds"/> (a duck under another sound).</summary>
    void SetVolume(int voice, float volume, float seconds) { }

    /// <summary>Moves one bus's level 0..1 to <paramref name="volume"/> over <paramref name="seconds"/>.</summary>
    void SetBusVolume(AudioBus bus, float volume, float seconds) { }

    /// <summary>The global volume 0..1 over every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Holds (true) or continues (false) every voice where it is; voices started while paused wait too.</summary>
    void SetPaused(bool paused);
}
