namespace Orbfall.Game.Core;

/// <summary>A global audio output that only holds its values (tests, runs without an audio device).</summary>
public sealed class AudioOutputState : IAudioOutput
{
    private float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Paused { get; set; }
}
