using Orbfall.Engine.Entities;
using Orbfall.Engine.Storage;

namespace Orbfall.Game.Core;

/// <summary>
/// Keeps the small file-based progress record "playerInfo.data" in the data directory. The game's
/// own flow does not call it; <see cref="SaveProgress"/> and <see cref="LoadProgress"/> are for
/// authored wiring.
/// </summary>
public sealed class PlayerProgressController : Component
{
    public const string FileName = "playerInfo.data";

    /// <summary>The record in memory; a fresh one (-1, 0) until a load finds a valid file.</summary>
    public PlayerData PlayerData = new();

    /// <summary>The file's full path.</summary>
    public string FilePath => Path.Combine(World.App.DataDirectory, FileName);

    protected override void Awake() => PlayerData = new PlayerData();

    /// <summary>
    /// Writes the record. The new content goes to a temporary file that then replaces the old one,
    /// so a failed write never leaves half a record; a failure is logged and the old file stays.
    /// </summary>
    public void SaveProgress()
    {
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(World.App.DataDirectory);
            File.WriteAllBytes(temp, PlayerDataFormat.Write(PlayerData));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"Progress could not be saved to {path} ({ex.Message})");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Reads the record, or starts a fresh one (-1, 0) when there is no file. A file that is not a
    /// valid record also gives a fresh one, with one log line, and is left on disk as it is.
    /// </summary>
    public void LoadProgress()
    {
        var path = FilePath;
        World.Log.Info("Loading from " + path);
        if (!File.Exists(path))
        {
            PlayerData = new PlayerData();
            return;
        }
        if (!BoundedFile.TryReadBytes(path, PlayerDataFormat.MaxFileBytes, out var bytes, out var readError))
        {
            World.Log.Warning($"{path} is not a progress record ({readError}); starting fresh");
            PlayerData = new PlayerData();
            return;
        }
        if (PlayerDataFormat.TryRead(bytes, out var data, out var error))
        {
            PlayerData = data;
            return;
        }
        World.Log.Warning($"{path} is not a progress record ({error}); starting fresh");
        PlayerData = new PlayerData();
    }
}
