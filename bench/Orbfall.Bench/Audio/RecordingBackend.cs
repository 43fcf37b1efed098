using Orbfall.Engine.Audio;

namespace Orbfall.Bench.Audio;

public enum CallKind
{
    Play,
    Stop,
    Volume,
    Pause,
}

/// <summary>One call on the backend, at <see cref="Time"/> seconds of the audio clock.</summary>
public readonly record struct BackendCall(CallKind Kind, double Time, AudioClip? Clip, float Volume, float Pitch, int Voice, bool Flag);

/// <summary>A backend that makes no sound and keeps every call, for mixing afterwards.</summary>
public sealed class RecordingBackend : IAudioBackend
{
    private int _next;

    public List<BackendCall> Events { get; } = new();

    public Func<double> Clock { get; set; } = () => 0;

    public int Play(AudioClip clip, float volume, float pitch)
    {
        var id = ++_next;
        Events.Add(new BackendCall(CallKind.Play, Clock(), clip, volume, pitch, id, false));
        return id;
    }

    public void Stop(int voice) => Events.Add(new BackendCall(CallKind.Stop, Clock(), null, 0f, 1f, voice, false));

    public void SetMasterVolume(float volume) => Events.Add(new BackendCall(CallKind.Volume, Clock(), null, volume, 1f, 0, false));

    public void SetPaused(bool paused) => Events.Add(new BackendCall(CallKind.Pause, Clock(), null, 0f, 1f, 0, paused));

    public void Dispose() { }
}
