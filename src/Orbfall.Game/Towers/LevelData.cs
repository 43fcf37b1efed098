namespace Orbfall.Game.Towers;

/// <summary>
/// One authored tower level: its picture and the shape settings the tower is built with.
/// Loaded from content/levels by <see cref="LevelLibrary"/>; the tower builds it through
/// <see cref="TowerLayout"/>, and the totem builder reads its twist and bulge settings.
/// </summary>
public sealed class LevelData
{
    /// <summary>The level picture; every used pixel becomes one bubble of that pixel's colour.</summary>
    public required LevelImage ImageData { get; set; }

    /// <summary>The shape, twist, bulge, shield and start rotation (the level's JSON file).</summary>
    public LevelSettings Settings { get; set; } = new();

    /// <summary>The asset's name (its file name without extension), for log lines.</summary>
    public string Name { get; set; } = "";

    /// <summary>
    /// SHA-256 (hex) of what the level was read from, its settings and its picture as they are on
    /// disk; a replay refuses to play a level whose files have changed since. Empty when the level
    /// was made in code.
    /// </summary>
    public string ContentHash { get; set; } = "";
}
