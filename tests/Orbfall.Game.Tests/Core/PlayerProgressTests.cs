/*
 * Checks that a player record written to disk loads back, and that a missing or unusable file
 * gives a fresh record of level -1 and score 0. Start boots "MainScene" and takes the
 * PlayerProgressController found there; the tests set its PlayerData, call SaveProgress or
 * LoadProgress, and compare the record, the file and the log. Most of the bad files are made from
 * a valid record by cutting, extending or swapping names in it.
 */
using System.Formats.Nrbf;
using System.Text;
using Orbfall.Game.Core;
using Orbfall.Harness;

namespace Orbfall.Game.Tests.Core;

public class PlayerProgressTests
{
    private static (HeadlessGame Game, PlayerProgressController Progress) Start()
    {
        var game = CoreGame.BootMain();
        return (game, game.World.FindObjectOfType<PlayerProgressController>()!);
    }

    private static byte[] Valid(int level = 3, int score = 1200) =>
        PlayerDataFormat.Write(new PlayerData { LevelIndex = level, TotalScore = score });

    /// <summary>Replaces one length-prefixed string of the same length in a valid record.</summary>
    private static byte[] Swap(string from, string to)
    {
        var bytes = Valid();
        var a = Encoding.UTF8.GetBytes(from);
        var b = Encoding.UTF8.GetBytes(to);
        // Overwrites the first match in place. The length prefix in front is not touched, so both
        // texts need the same number of bytes; a text that is not found gives -1 and the copy
        // throws.
        var at = bytes.AsSpan().IndexOf(a);
        b.CopyTo(bytes, at);
        return bytes;
    }

    [Fact]
    public void SavedRecordLoadsBack()
    {
        var (game, progress) = Start();
        using var _ = game;
        progress.PlayerData = new PlayerData { LevelIndex = 3, TotalScore = 1200 };
        progress.SaveProgress();

        // Emptied so that the values compared below can only come from the file.
        progress.PlayerData = new PlayerData();
        progress.LoadProgress();

        Assert.Equal((3, 1200), (progress.PlayerData.LevelIndex, progress.PlayerData.TotalScore));
        Assert.True(game.Log.Contains("Loading from " + game.DataDirectory + "/playerInfo.data"));
        // Reads the file with the library's own decoder, which pins the type name without a
        // namespace and the order of the members independently of LoadProgress.
        var record = NrbfDecoder.DecodeClassRecord(new MemoryStream(File.ReadAllBytes(progress.FilePath)));
        Assert.Equal("PlayerData", record.TypeName.FullName);
        Assert.Equal(["LevelIndex", "TotalScore"], record.MemberNames);
    }

    [Fact]
    public void ARewriteReplacesTheWholeFile()
    {
        var (game, progress) = Start();
        using var _ = game;
        // A write that did not shorten the old file would leave the tail of these 500 bytes behind
        // the new record.
        File.WriteAllBytes(progress.FilePath, new byte[500]);
        progress.PlayerData = new PlayerData { LevelIndex = 1, TotalScore = 2 };

        progress.SaveProgress();

        Assert.Equal(Valid(1, 2), File.ReadAllBytes(progress.FilePath));
        // The pattern would also match a temporary file left beside the record.
        Assert.Single(Directory.GetFiles(game.DataDirectory, "playerInfo*"));
    }

    [Fact]
    public void MissingFileGivesAFreshRecordAndWritesNothing()
    {
        var (game, progress) = Start();
        using var _ = game;
        progress.PlayerData = new PlayerData { LevelIndex = 8, TotalScore = 9 };

        progress.LoadProgress();

        Assert.Equal((-1, 0), (progress.PlayerData.LevelIndex, progress.PlayerData.TotalScore));
        Assert.False(File.Exists(progress.FilePath));
    }

    [Fact]
    public void ARecordFromAnotherLibraryIsAccepted()
    {
        var (game, progress) = Start();
        using var _ = game;
        // Both names are 12 bytes long, as Swap needs. The load accepts the record, so it does not
        // depend on the library name.
        File.WriteAllBytes(progress.FilePath, Swap("Orbfall.Game", "Other-Librar"));

        progress.LoadProgress();

        Assert.Equal((3, 1200), (progress.PlayerData.LevelIndex, progress.PlayerData.TotalScore));
    }

    /// <summary>
    /// Cutting one byte removes just the end marker, and cutting six reaches into the member
    /// values. The swapped names keep their length, so the record stays well formed and only the
    /// name is wrong. The oversized case begins with a valid record, so its size is what must
    /// refuse it.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "garbage", Encoding.UTF8.GetBytes("this is not a progress record at all") },
        { "header only", Valid()[..17] },
        { "truncated in the members", Valid()[..^6] },
        { "no end marker", Valid()[..^1] },
        { "another type", Swap("PlayerData", "PlayerDatX") },
        { "namespaced type", Swap("PlayerData", "Sys.Object") },
        { "missing member", Swap("TotalScore", "TotalScorf") },
        { "oversized", [.. Valid(), .. new byte[PlayerDataFormat.MaxFileBytes]] },
        { "a string, not a class", [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 2, (byte)'h', (byte)'i', 11] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileGivesAFreshRecordAndStaysOnDisk(string what, byte[] content)
    {
        var (game, progress) = Start();
        using var _ = game;
        File.WriteAllBytes(progress.FilePath, content);
        // Values unlike the fresh record's, so that a load which left memory alone would fail the
        // check.
        progress.PlayerData = new PlayerData { LevelIndex = 8, TotalScore = 9 };
        game.Log.Clear();

        progress.LoadProgress();

        Assert.True((-1, 0) == (progress.PlayerData.LevelIndex, progress.PlayerData.TotalScore), what);
        Assert.Single(game.Log.Lines, l => l.Contains("not a progress record", StringComparison.Ordinal));
        // A refused file is kept byte for byte; loading neither deletes nor rewrites it.
        Assert.Equal(content, File.ReadAllBytes(progress.FilePath));
    }

    [Fact]
    public void AFileLinkedToADeviceIsRefusedUnread()
    {
        // Its length reads 0, so a check on the length alone would read for ever.
        var (game, progress) = Start();
        using var _ = game;
        File.CreateSymbolicLink(progress.FilePath, "/dev/zero");
        game.Log.Clear();

        progress.LoadProgress();

        Assert.Equal(-1, progress.PlayerData.LevelIndex);
        Assert.Single(game.Log.Lines, l => l.Contains("not a progress record (it is a device", StringComparison.Ordinal));
    }
}
