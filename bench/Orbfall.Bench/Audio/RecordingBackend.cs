/*
 * Passes backend calls on to the mixer and then logs them as BackendCall entries, stamped by
 * Clock. Play returns and records the mixer's own voice id, which lets a later Stop entry be
 * matched to its Play. SetVolume and SetBusVolume are forwarded without an entry, so the log can't
 * reproduce volume changes made to a running voice or a bus.
 */
using Orbfall.Engine.Audio;

namespace Orbfall.Bench.Audio;

/// <summary>
/// The kind decides how BackendCall.Flag reads: looping for Play, faded for Stop, the paused state
/// for Pause.
/// </summary>
public enum CallKind
{
    Play,
    Stop,
    Volume,
    Pause,
}

/// <summary>One call on the backend, at <see cref="Time"/> seconds of the audio clock.</summary>
public readonly record struct BackendCall(CallKind Kind, double Time, AudioClip? Clip, float Volume, float Pitch, int Voice, bool Flag, AudioBus Bus = AudioBus.Effects);

/// <summary>Hands every call to the mixer and keeps a record of it.</summary>
public sealed class RecordingBackend(AudioMixer mixer) : IAudioBackend
{
    public List<BackendCall> Events { get; } = new();

    /// <summary>
    /// Until this is set, entries are stamped 0, so attach the clock before the first call.
    /// </summary>
    public Func<double> Clock { get; set; } = () => 0;

    public long DroppedPlays { get; set; }

    public int Play(AudioClip clip, float volume, float pitch) => Play(clip, volume, pitch, AudioBus.Effects, false, 0f);

    public int Play(AudioClip clip, float volume, float pitch, AudioBus bus, bool loop, float fadeInSeconds)
    {
        var id = mixer.Play(clip, volume, pitch, bus, loop, fadeInSeconds);
        Events.Add(new BackendCall(CallKind.Play, Clock(), clip, volume, pitch, id, loop, bus));
        return id;
    }

    public void Stop(int voice)
    {
        mixer.Stop(voice);
        Events.Add(new BackendCall(CallKind.Stop, Clock(), null, 0f, 1f, voice, false));
    }

    public void FadeOut(int voice, float seconds)
    {
        mixer.FadeOut(voice, seconds);
        // Logged as a Stop whose flag is true; the fade's length is not kept.
        Events.Add(new BackendCall(CallKind.Stop, Clock(), null, 0f, 1f, voice, true));
    }

    public void SetMasterVolume(float volume)
    {
        mixer.SetMasterVolume(volume);
        Events.Add(new BackendCall(CallKind.Volume, Clock(), null, volume, 1f, 0, false));
    }

    public void SetVolume(int voice, float volume, float seconds) => mixer.SetVolume(voice, volume, seconds);

    public void SetBusVolume(AudioBus bus, float volume, float seconds) => mixer.SetBusVolume(bus, volume, seconds);

    public void SetPaused(bool paused)
    {
        mixer.SetPaused(paused);
        Events.Add(new BackendCall(CallKind.Pause, Clock(), null, 0f, 1f, 0, paused));
    }

    public void Dispose() { }
}
