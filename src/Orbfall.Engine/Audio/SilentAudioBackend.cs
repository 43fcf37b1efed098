namespace Orbfall.Engine.Audio;

/// <summary>The backend of a world without a sound device (tests, headless runs): accepts every call, plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public int Play(AudioClip clip, float volume, float pitch) => 0;

    public void Stop(int voice) { }

    public void SetMasterVolume(float volume) { }

    public void SetPaused(bool paused) { }

    public void Dispose() { }
}
