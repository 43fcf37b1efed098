using Orbfall.Engine.Runtime;

namespace Orbfall.Game.Replays;

/// <summary>
/// The results screens' way to ask the host to show a replay: a host that can show one (the
/// window) enables this service on its world; the "Watch replay" button appears only then, and
/// its press leaves the replay here for the host to take at the end of the frame.
/// </summary>
public sealed class ReplayWatch
{
    private Replay? _requested;

    /// <summary>The world's watch service, or null when its host cannot show replays.</summary>
    public static ReplayWatch? Of(World world) => world.GetService<ReplayWatch>();

    /// <summary>Makes replays watchable in <paramref name="world"/> (once).</summary>
    public static ReplayWatch Enable(World world)
    {
        var watch = Of(world);
        if (watch != null) return watch;
        watch = new ReplayWatch();
        world.SetService(watch);
        return watch;
    }

    /// <summary>Asks for <paramref name="replay"/> to be shown; a later ask in the same frame wins.</summary>
    public void Request(Replay replay) => _requested = replay;

    /// <summary>The replay asked for since the last call, if any (the host takes it once).</summary>
    public bool TryTake(out Replay replay)
    {
        replay = _requested!;
        _requested = null;
        return replay != null;
    }
}
