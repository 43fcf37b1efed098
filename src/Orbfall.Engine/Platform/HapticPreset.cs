namespace Orbfall.Engine.Platform;

/// <summary>The haptic pulses the game plays; a phone would map each to its own vibration pattern.</summary>
public enum HapticPreset
{
    SoftImpact,
    MediumImpact,
    HeavyImpact,
    Success,
}
