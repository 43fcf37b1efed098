using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Platform;

/// <summary>
/// The haptics stand-in: nothing is felt on a desktop, so every preset played while the global
/// switch is on is recorded and logged. One per world, reached through <see cref="Of"/>.
/// </summary>
public sealed class Haptics
{
    private readonly Logger _log;
    private readonly List<HapticPreset> _played = new();

    public Haptics(Logger log) => _log = log;

    /// <summary>The world's haptics, created on first use.</summary>
    public static Haptics Of(World world)
    {
        var h = world.GetService<Haptics>();
        if (h == null)
        {
            h = new Haptics(world.Log);
            world.SetService(h);
        }
        return h;
    }

    /// <summary>The global switch: while off, <see cref="Play"/> does nothing. The game manager's haptics toggle drives it.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Presets played while enabled, oldest first.</summary>
    public IReadOnlyList<HapticPreset> Played => _played;

    /// <summary>Plays a preset; returns false (and records nothing) while the switch is off.</summary>
    public bool Play(HapticPreset preset)
    {
        if (!Enabled) return false;
        _played.Add(preset);
        _log.Info($"Haptic {preset}");
        return true;
    }

    public void ClearRecord() => _played.Clear();
}
