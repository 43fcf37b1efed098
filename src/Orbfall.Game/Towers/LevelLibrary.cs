using System.Text.Json;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Game.Towers;

/// <summary>
/// Reads the level designs of the content folder: each level is a PNG picture and a JSON
/// settings file of the same name beside it (level_001.png with level_001.json), taken in
/// the ordinal order of the picture names. A level whose picture or settings are missing,
/// unreadable or fail <see cref="LevelCheck"/> is skipped with a log line naming it; when the
/// folder is missing or yields no level, the list holds one built-in level, so the game always
/// has one to play.
/// </summary>
public static class LevelLibrary
{
    /// <summary>Where the game's level designs are copied beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Name of the built-in level used when no designs can be read.</summary>
    public const string FallbackName = "builtin";

    /// <summary>A settings file larger than this is not a level's and is not read.</summary>
    public const int MaxSettingsBytes = 64 * 1024;

    /// <summary>A picture file larger than this is not a level's and is not read.</summary>
    public const int MaxPictureBytes = 1024 * 1024;

    /// <summary>Loads the designs of <see cref="DefaultFolder"/>.</summary>
    public static List<LevelData> Load(Logger log) => Load(DefaultFolder, log);

    /// <summary>Loads every level of <paramref name="folder"/> in order; never returns an empty list.</summary>
    public static List<LevelData> Load(string folder, Logger log)
    {
        var levels = new List<LevelData>();
        if (!Directory.Exists(folder))
        {
            log.Warning($"Level folder '{folder}' not found; using the built-in level.");
            levels.Add(Fallback());
            return levels;
        }

        var pictures = Directory.GetFiles(folder, "*.png");
        Array.Sort(pictures, StringComparer.Ordinal);
        foreach (var picture in pictures)
        {
            var level = TryLoad(picture, log);
            if (level != null) levels.Add(level);
        }

        foreach (var settings in Directory.GetFiles(folder, "*.json"))
            if (!File.Exists(Path.ChangeExtension(settings, ".png")))
                log.Warning($"Level '{Path.GetFileNameWithoutExtension(settings)}' skipped: settings without a picture.");

        if (levels.Count == 0)
        {
            log.Warning($"No level could be read from '{folder}'; using the built-in level.");
            levels.Add(Fallback());
        }
        return levels;
    }

    /// <summary>Reads one level from its picture and the settings beside it; null (with a log line) when either is missing or bad.</summary>
    public static LevelData? TryLoad(string picturePath, Logger log)
    {
        var name = Path.GetFileNameWithoutExtension(picturePath);
        var settingsPath = Path.ChangeExtension(picturePath, ".json");
        if (!File.Exists(settingsPath))
        {
            log.Warning($"Level '{name}' skipped: its settings file {Path.GetFileName(settingsPath)} is missing.");
            return null;
        }

        LevelSettings? settings;
        if (!BoundedFile.TryReadText(settingsPath, MaxSettingsBytes, out var json, out var readError))
        {
            log.Warning($"Level '{name}' skipped: its settings cannot be read ({readError}).");
            return null;
        }
        try
        {
            settings = JsonSerializer.Deserialize(json, LevelSettingsJson.Default.LevelSettings);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            log.Warning($"Level '{name}' skipped: its settings cannot be read ({ex.Message}).");
            return null;
        }
        if (settings == null)
        {
            log.Warning($"Level '{name}' skipped: its settings file is empty.");
            return null;
        }
        if (LevelCheck.SettingsProblem(settings) is { } badSettings)
        {
            log.Warning($"Level '{name}' skipped: {badSettings}.");
            return null;
        }

        if (!BoundedFile.TryReadBytes(picturePath, MaxPictureBytes, out var png, out readError))
        {
            log.Warning($"Level '{name}' skipped: its picture cannot be read ({readError}).");
            return null;
        }
        if (LevelCheck.PictureProblem(png) is { } badPicture)
        {
            log.Warning($"Level '{name}' skipped: {badPicture}.");
            return null;
        }
        LevelImage image;
        try
        {
            image = LevelImage.FromPng(png);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder throws plain exceptions on data it does not understand.
            log.Warning($"Level '{name}' skipped: its picture cannot be decoded ({ex.Message}).");
            return null;
        }
        var level = settings.ToLevelData(image, name);
        level.ContentHash = LevelContent.Hash(json, png);
        if ((LevelCheck.SizeProblem(image.Width, image.Height) ?? LevelCheck.TowerProblem(level)) is { } badTower)
        {
            log.Warning($"Level '{name}' skipped: {badTower}.");
            return null;
        }
        return level;
    }

    /// <summary>
    /// The built-in level: a one-shell cylinder 20 bubbles around, in four horizontal bands of
    /// two alternating colours, every bubble held up by the bubble below it.
    /// </summary>
    public static LevelData Fallback()
    {
        var coral = new Color(0.95f, 0.40f, 0.35f);
        var teal = new Color(0.15f, 0.65f, 0.70f);
        var image = LevelImage.Create(20, TowerLayout.RowsPerShell, (_, y) => (y / 4) % 2 == 0 ? coral : teal);
        return new LevelData { ImageData = image, Name = FallbackName, ContentHash = LevelContent.Hash(FallbackName, []) };
    }
}
