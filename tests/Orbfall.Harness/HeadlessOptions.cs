using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Harness;

/// <summary>How a <see cref="HeadlessGame"/> is set up.</summary>
public sealed class HeadlessOptions
{
    public float FrameTime { get; init; } = 1f / 60f;

    public int Seed { get; init; } = 12345;

    /// <summary>A data directory to use; null makes a temporary one that is deleted at the end.</summary>
    public string? DataDirectory { get; init; }

    public SystemLanguage SystemLanguage { get; init; } = SystemLanguage.English;

    public bool IsEditor { get; init; }

    /// <summary>The development shortcuts answer their keys (off by default, as in a player's game).</summary>
    public bool DevKeys { get; init; }

    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();

    /// <summary>A store to use instead of a fresh in-memory one.</summary>
    public ISettingsStore? Store { get; init; }

    public int ScreenWidth { get; init; } = 720;

    public int ScreenHeight { get; init; } = 1280;

    /// <summary>Runs on the new world before anything else: register scenes, services, resolvers.</summary>
    public Action<World>? Setup { get; init; }
}
