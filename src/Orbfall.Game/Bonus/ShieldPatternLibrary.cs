using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Towers;

namespace Orbfall.Game.Bonus;

/// <summary>
/// Reads the shield pattern pictures of the content folder (shield_00.png, shield_01.png, ...)
/// in the ordinal order of their names. A picture that cannot be decoded is skipped with a log
/// line; a missing folder gives an empty list, and the builder then makes no shield.
/// </summary>
public static class ShieldPatternLibrary
{
    /// <summary>Where the game's shield patterns are copied beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "shields");

    public static List<LevelImage> Load(Logger log) => Load(DefaultFolder, log);

    public static List<LevelImage> Load(string folder, Logger log)
    {
        var patterns = new List<LevelImage>();
        if (!Directory.Exists(folder))
        {
            log.Warning($"Shield folder '{folder}' not found; towers get no shields.");
            return patterns;
        }
        var pictures = Directory.GetFiles(folder, "*.png");
        Array.Sort(pictures, StringComparer.Ordinal);
        foreach (var path in pictures)
        {
            if (!BoundedFile.TryReadBytes(path, LevelLibrary.MaxPictureBytes, out var png, out var error))
            {
                log.Warning($"Shield pattern '{Path.GetFileName(path)}' skipped: it cannot be read ({error}).");
                continue;
            }
            try
            {
                patterns.Add(LevelImage.FromPng(png));
            }
            catch (Exception ex)
            {
                // The decoder throws plain exceptions on data it does not understand.
                log.Warning($"Shield pattern '{Path.GetFileName(path)}' skipped: it cannot be read ({ex.Message}).");
            }
        }
        return patterns;
    }
}
