namespace Orbfall.Game.Core;

/// <summary>
/// The global audio output the sound switch drives. The audio host registers its own as a world
/// service; without one the game manager keeps an <see cref="AudioOutputState"/> so the switch
/// still has something to set.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Master volume 0..1.</summary>
    float Volume { get; set; }

    bool Paused { get; set; }
}
