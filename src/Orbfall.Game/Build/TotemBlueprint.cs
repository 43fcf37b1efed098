using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Game.Build;

/// <summary>
/// The totem's building order (authored): decimal integers separated by ",", one per cube;
/// entry p is the building step at which the p-th created cube shows.
/// </summary>
public sealed class TotemBlueprint
{
    /// <summary>The blueprint the game ships, copied beside the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "totem", "totem_blueprint.txt");

    public string BuildingOrder { get; set; } = "";

    /// <summary>The building order in creation order, 0 to <paramref name="cubes"/> − 1: the totem rises cube after cube.</summary>
    public static TotemBlueprint InCreationOrder(int cubes) =>
        new() { BuildingOrder = string.Join(",", Enumerable.Range(0, Math.Max(0, cubes))) };

    /// <summary>
    /// Reads a blueprint file; one that is missing or unreadable gives the creation order for
    /// <paramref name="cubes"/> cubes, with a log line, so the totem still builds.
    /// </summary>
    public static TotemBlueprint Load(string path, int cubes, Logger log)
    {
        if (BoundedFile.TryReadText(path, MaxFileBytes, out var text, out var error)) return new TotemBlueprint { BuildingOrder = text };
        log.Warning($"Totem blueprint '{path}' cannot be read ({error}); building in creation order.");
        return InCreationOrder(cubes);
    }

    /// <summary>The largest blueprint read, bytes: room for far more cubes than a totem has.</summary>
    public const int MaxFileBytes = 256 * 1024;
}
