namespace Orbfall.Engine.Audio;

/// <summary>The two groups of voices whose levels the player sets apart: effects and music.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
