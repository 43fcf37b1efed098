/*
 * Stands in for a sound device in the audio tests, keeping calls in order in public lists for the
 * assertions to read.
 */
using Orbfall.Engine.Audio;

namespace Orbfall.Engine.Tests.Audio;

/// <summary>A backend that writes down every call, and can be told to fail.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private int _nextVoice;

    public List<(string Clip, float Volume, float Pitch, int Voice)> Started { get; } = new();

    public List<int> Stopped { get; } = new();

    public List<float> MasterVolumes { get; } = new();

    public List<bool> PauseCalls { get; } = new();

    public bool FailPlays { get; set; }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        // Throws before a number is taken or an entry added, so a failed play leaves no trace
        // here.
        if (FailPlays) throw new InvalidOperationException("device lost");
        // Incremented first, so voices run 1, 2, 3.
        var id = ++_nextVoice;
        Started.Add((clip.Name, volume, pitch, id));
        return id;
    }

    public void Stop(int voice) => Stopped.Add(voice);

    public void SetMasterVolume(float volume) => MasterVolumes.Add(volume);

    public void SetPaused(bool paused) => PauseCalls.Add(paused);

    public void Dispose() { }
}
