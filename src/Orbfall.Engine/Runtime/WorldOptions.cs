using Orbfall.Engine.Platform;
using Orbfall.Engine.Storage;

namespace Orbfall.Engine.Runtime;

/// <summary>What a host hands to a new <see cref="World"/>; anything left null gets a default.</summary>
public sealed class WorldOptions
{
    public Logger? Log { get; init; }

    /// <summary>Seed of the world's random source; null draws a fresh one.</summary>
    public int? Seed { get; init; }

    public AppEnvironment? App { get; init; }

    /// <summary>The settings store; null gives an in-memory one.</summary>
    public ISettingsStore? Store { get; init; }
}
