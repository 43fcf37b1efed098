using System.Text.Json;
using System.Text.Json.Serialization;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Towers;
using StbImageWriteSharp;

namespace Orbfall.LevelForge;

/// <summary>
/// Writes the authored levels (PNG + JSON settings) and shield patterns into the game's
/// content folder, reads them back through the game's own loader, and checks every level:
/// it builds, has at least two colour groups (the first level, a one-colour lesson, one), and no
/// bubble hangs unsupported at the start. Its table gives each level's groups, balls, the share one
/// hit can clear at best and the hits a player needs who always takes the biggest clearing.
/// Usage: levelforge [content folder] (default: src/Orbfall.Game/Content under the current folder).
/// Exit code 1 when a check fails.
/// levelforge record RECORD.tsv FOLDER [MODELS]: writes the difficulty table (record.md) and its
/// chart (record.png) into FOLDER from the bot's record, for every player model in it or only for
/// MODELS (comma-separated: novice, casual, expert, perfect).
/// </summary>
public static class Program
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static int Main(string[] args)
    {
        if (args.Length is 3 or 4 && args[0] == "record") return WriteRecord(args[1], args[2], args.Length == 4 ? args[3] : null);
        var content = args.Length > 0 ? args[0] : Path.Combine("src", "Orbfall.Game", "Content");
        var levelsFolder = Path.Combine(content, "levels");
        var shieldsFolder = Path.Combine(content, "shields");
        Directory.CreateDirectory(levelsFolder);
        Directory.CreateDirectory(shieldsFolder);
        foreach (var old in Directory.GetFiles(levelsFolder, "level_*.*")) File.Delete(old);
        foreach (var old in Directory.GetFiles(shieldsFolder, "shield_*.png")) File.Delete(old);

        for (var i = 0; i < Designs.All.Count; i++)
        {
            var design = Designs.All[i];
            var name = $"level_{i + 1:000}";
            File.WriteAllBytes(Path.Combine(levelsFolder, name + ".png"), Picture(design.Width, design.Height, design.ColorAt));
            File.WriteAllText(Path.Combine(levelsFolder, name + ".json"), JsonSerializer.Serialize(design.Settings, JsonOptions) + "\n");
        }
        for (var i = 0; i < ShieldDesigns.All.Count; i++)
        {
            var rows = ShieldDesigns.All[i];
            File.WriteAllBytes(Path.Combine(shieldsFolder, $"shield_{i:00}.png"),
                Picture(rows[0].Length, rows.Length, (x, y) => ShieldDesigns.CellColor(rows[rows.Length - 1 - y][x])));
        }

        return Check(levelsFolder) ? 0 : 1;
    }

    private static int WriteRecord(string tsv, string folder, string? modelList)
    {
        var models = modelList?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (models?.FirstOrDefault(m => Orbfall.Game.Bot.PlayerModel.Find(m) == null) is { } unknown)
        {
            Console.Error.WriteLine($"levelforge: '{unknown}' is no player model (novice, casual, expert, perfect)");
            return 1;
        }
        if (!File.Exists(tsv))
        {
            Console.Error.WriteLine($"levelforge: no record at {tsv}");
            return 1;
        }
        var levels = RecordChart.Read(tsv, models);
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"levelforge: no results in {tsv}");
            return 1;
        }
        var seeds = string.Join(",", File.ReadLines(tsv).Select(l => l.Split('\t')).Where(f => f.Length > 1).Select(f => f[1]).Distinct());
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "record.md"), RecordChart.Table(levels, seeds));
        File.WriteAllBytes(Path.Combine(folder, "record.png"), RecordChart.Chart(levels));
        foreach (var m in RecordChart.Present(levels))
            Console.WriteLine($"{m}: {levels.Count} levels, {levels.Sum(l => l.Of(m)?.Wins ?? 0)} of {levels.Sum(l => l.Of(m)?.Tries ?? 0)} first tries won");
        return 0;
    }

    /// <summary>Encodes a picture given per pixel with y counted from the bottom.</summary>
    private static byte[] Picture(int width, int height, Func<int, int, Rgb> colorAt)
    {
        var rgba = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
            for (var x = 0; x < width; x++)
            {
                var c = colorAt(x, height - 1 - row);
                var i = (row * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        return EncodePng(width, height, rgba);
    }

    /// <summary>A PNG of RGBA pixels given row by row from the top.</summary>
    internal static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    private static bool Check(string levelsFolder)
    {
        var log = new Logger();
        var levels = LevelLibrary.Load(levelsFolder, log);
        var ok = true;
        foreach (var line in log.Lines)
        {
            Console.WriteLine("LOG " + line);
            ok = false;
        }

        Console.WriteLine($"{"level",-10} {"type",-8} {"size",-6} {"shell",5} {"bubbles",7} {"cols",4} {"groups",6} {"balls",5} {"1-hit",6} {"hits",4}  shield");
        for (var index = 0; index < levels.Count; index++)
        {
            var level = levels[index];
            var stats = LevelStats.Of(level);
            var balls = Orbfall.Game.Level.LevelManager.BallCountFor(stats.Groups, index, level.Settings.ShieldPattern >= 0);
            Console.WriteLine($"{level.Name,-10} {level.Settings.Type,-8} {level.ImageData.Width + "x" + level.ImageData.Height,-6} {stats.Shells,5} {stats.Bubbles,7} {stats.Colors,4} {stats.Groups,6} {balls,5} {stats.BestSingleHit,6:P0} {stats.GreedyHits,4}  {(level.Settings.ShieldPattern >= 0 ? level.Settings.ShieldPattern.ToString() : "-")}   {Designs.All[index].Note}");
            // The first level is the one-colour lesson; every other level needs a choice of colour.
            if (stats.Groups < (index == 0 ? 1 : 2) || stats.Unsupported > 0 || stats.Bubbles == 0)
            {
                Console.WriteLine($"  FAIL {level.Name}: {stats.Groups} groups, {stats.Unsupported} unsupported, {stats.Bubbles} bubbles");
                ok = false;
            }
        }
        return ok;
    }
}
