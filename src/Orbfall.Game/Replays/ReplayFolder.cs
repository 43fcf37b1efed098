using System.Globalization;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;

namespace Orbfall.Game.Replays;

/// <summary>
/// The "replays" folder of the data directory: one file a level, named by the time it ended so
/// that the names sort oldest first, the newest <see cref="Keep"/> kept. A file is written beside
/// its final name and renamed onto it once complete, so a kill mid-write leaves no half replay
/// under a replay's name (only a ".part" that the next save clears away).
/// </summary>
public static class ReplayFolder
{
    /// <summary>The folder's name inside the data directory.</summary>
    public const string Name = "replays";

    /// <summary>How many replays are kept; older ones are removed.</summary>
    public const int Keep = 50;

    private const string PartExtension = ".part";

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, Name);

    /// <summary>The replays of the folder, oldest first (empty when there is none or no folder).</summary>
    public static List<string> List(string dataDirectory)
    {
        var folder = PathIn(dataDirectory);
        if (!Directory.Exists(folder)) return new List<string>();
        try
        {
            var files = Directory.GetFiles(folder, "*" + ReplayFormat.Extension).ToList();
            files.Sort(StringComparer.Ordinal);
            return files;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new List<string>();
        }
    }

    /// <summary>The newest replay, or null.</summary>
    public static string? Latest(string dataDirectory) => List(dataDirectory).LastOrDefault();

    /// <summary>
    /// Writes <paramref name="replay"/> as a new file and removes the oldest beyond <see cref="Keep"/>;
    /// returns its path, or null (with a log line) when it cannot be written.
    /// </summary>
    public static string? Save(string dataDirectory, Replay replay, DateTime utcNow, Logger log)
    {
        var folder = PathIn(dataDirectory);
        var outcome = replay.Outcome.State == GameState.WIN ? "won" : "lost";
        var stem = string.Create(CultureInfo.InvariantCulture,
            $"{utcNow:yyyyMMdd-HHmmss-fff}-level-{replay.LevelIndex + 1:000}{(replay.Scene == GameManager.BonusSceneName ? "-bonus" : "")}-{outcome}");
        string? path = null;
        string? part = null;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, stem + ReplayFormat.Extension);
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}{ReplayFormat.Extension}");
            part = path + PartExtension;
            var bytes = ReplayFormat.Write(replay);
            using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(part, path, overwrite: false);
            Prune(folder, log);
            // Without the file's name: it carries the time, and one seed's runs log the same lines.
            log.Info($"Replay of level {replay.LevelIndex + 1} saved ({bytes.Length} bytes, {replay.Frames.Count} frames).");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning($"Replay of level {replay.LevelIndex + 1} not saved ({ex.Message}).");
            if (part != null)
            {
                try { File.Delete(part); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            return null;
        }
    }

    /// <summary>Removes the oldest replays beyond <see cref="Keep"/> and any ".part" left by a write that never finished.</summary>
    private static void Prune(string folder, Logger log)
    {
        var files = Directory.GetFiles(folder, "*" + ReplayFormat.Extension).ToList();
        files.Sort(StringComparer.Ordinal);
        var old = files.Take(Math.Max(0, files.Count - Keep)).Concat(Directory.GetFiles(folder, "*" + PartExtension));
        foreach (var file in old)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Old replay {Path.GetFileName(file)} could not be removed ({ex.Message}).");
            }
        }
    }
}
