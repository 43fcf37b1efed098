using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Game.Replays;

/// <summary>
/// One zip to attach to a bug report: the newest replay of the data directory, the log (its
/// home-folder paths shortened to "~", so no user name goes along), the settings store's game
/// keys (<see cref="GameKeys"/>: progress, wallet, switches; nothing personal) and a short note
/// of the game's version and the system. Written beside its final name and renamed onto it, so
/// a zip under that name is always whole.
/// </summary>
public static class BugReport
{
    /// <summary>The folder of the data directory that the debug menu writes reports into.</summary>
    public const string FolderName = "bug-reports";

    /// <summary>The most of one log file that goes into a report (its end, the newest lines).</summary>
    public const int MaxLogBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Writes the report into <paramref name="folder"/> (made if missing): the newest replay of
    /// <paramref name="dataDirectory"/>, the log file <paramref name="logFile"/> and the one it was
    /// rotated to (when there is a log file), the game keys of <paramref name="store"/>. Returns
    /// the zip's path, or null with <paramref name="error"/>.
    /// </summary>
    public static string? Write(string folder, string dataDirectory, string? logFile, ISettingsStore store, DateTime utcNow, Logger log, out string error)
    {
        error = "";
        string? part = null;
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"orbfall-bug-report-{utcNow:yyyyMMdd-HHmmss}.zip"));
            for (var n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"orbfall-bug-report-{utcNow:yyyyMMdd-HHmmss}-{n}.zip"));
            part = path + ".part";
            using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
                {
                    var replay = ReplayFolder.Latest(dataDirectory);
                    var replayNote = "none: no level has ended yet";
                    if (replay != null)
                    {
                        if (BoundedFile.TryReadBytes(replay, ReplayFormat.MaxFileBytes, out var bytes, out var readError))
                        {
                            Add(zip, "replay/" + Path.GetFileName(replay), bytes);
                            replayNote = Path.GetFileName(replay);
                        }
                        else
                        {
                            replayNote = $"{Path.GetFileName(replay)} could not be read ({readError})";
                        }
                    }
                    foreach (var file in logFile == null ? [] : new[] { logFile, logFile + ".1" })
                    {
                        if (File.Exists(file) && ReadTail(file) is { } text) Add(zip, Path.GetFileName(file), Encoding.UTF8.GetBytes(WithoutHome(text)));
                    }
                    Add(zip, "settings.json", SettingsJson(store));
                    Add(zip, "about.txt", Encoding.UTF8.GetBytes(About(utcNow, replayNote)));
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(part, path);
            log.Info($"Bug report saved: {path}");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            log.Warning($"Bug report not saved ({ex.Message}).");
            if (part != null)
            {
                try { File.Delete(part); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            return null;
        }
    }

    /// <summary>The game keys as a JSON object of numbers and texts.</summary>
    public static byte[] SettingsJson(ISettingsStore store)
    {
        var output = new MemoryStream();
        using (var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var k in GameKeys.Read(store))
            {
                if (k.Text != null) json.WriteString(k.Key, k.Text);
                else json.WriteNumber(k.Key, k.Number);
            }
            json.WriteEndObject();
        }
        return output.ToArray();
    }

    private static string About(DateTime utcNow, string replay) =>
        string.Create(CultureInfo.InvariantCulture, $"""
            Orbfall {ReplayRecorder.GameVersion}
            written {utcNow:yyyy-MM-dd HH:mm:ss} UTC
            system {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}
            replay {replay}
            play it with: dotnet run --project src/Orbfall.Desktop -- --replay FILE

            """);

    /// <summary>The end of a log file (at most <see cref="MaxLogBytes"/>), or null when it cannot be read.</summary>
    private static string? ReadTail(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (!BoundedFile.IsRegularFile(file, out _)) return null;
            var start = Math.Max(0, stream.Length - MaxLogBytes);
            stream.Seek(start, SeekOrigin.Begin);
            var buffer = new byte[Math.Min(stream.Length - start, MaxLogBytes)];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            return Encoding.UTF8.GetString(buffer, 0, total);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The text with the user's home folder written as "~".</summary>
    public static string WithoutHome(string text)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 ? text.Replace(home, "~", StringComparison.Ordinal) : text;
    }

    private static void Add(ZipArchive zip, string name, byte[] content)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        using var s = entry.Open();
        s.Write(content);
    }
}
