/*
 * Checks that a replay survives writing and reading, and that damaged input is refused with a
 * fitting reason. The tests start from Sample: the round trip compares its fields, while
 * DamagedFiles pairs ways of harming its bytes with text the error must contain. Changes inside
 * the body go through WithBody and WithPacked, which deflate it again and take a new SHA-256, so
 * the reader gets past the checksum to the check being tested. TryReadFile is tested apart,
 * against real paths in a temporary folder.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using Orbfall.Engine.Input;
using Orbfall.Engine.Runtime;
using Orbfall.Game.Core;
using Orbfall.Game.Replays;

namespace Orbfall.Game.Tests.Replays;

public sealed class ReplayFormatTests
{
    /// <summary>A small replay with every kind of field: two remote values, a text key, keys, a lost focus, a press and its release.</summary>
    internal static Replay Sample()
    {
        var random = new GameRandom(42);
        // One draw moves the generator on from its seeded state, so a reader that rebuilt it from
        // Seed alone would not match.
        random.Range(0, 10);
        var replay = new Replay
        {
            GameVersion = "1.2.3+abc",
            Scene = GameManager.MainSceneName,
            ManagersScene = GameManager.MainSceneName,
            LevelIndex = 7,
            LevelName = "level_008",
            LevelHash = "ab12",
            Seed = 42,
            Random = random.SaveState(),
            Time = new TimeState(12.5, 12.48, 0.0123, 13.0, 750, false),
            StartPointer = new Vector2(10.5f, 20.25f),
            StartHeld = true,
            StartFocused = true,
            DevelopmentKeys = true,
            Manager = new ManagerState { State = GameState.LOADING, LevelIndex = 7, Coins = 120, Shards = 3, BonusLevelInterval = 5 },
            Language = "FR",
            RemoteValues = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["intTimer"] = "30", ["forceATT"] = "true" },
            StoreKeys = [new StoredKey("Level", 7, null), new StoredKey("CartsData", 0, "1.5,2.5")],
        };
        // Single frames stand out so that a shifted or lost field shows: keys in 3, a long step in
        // 5, the press in 10, the release in 20, lost focus in 25. From frame 30 the screen size
        // changes.
        for (var i = 0; i < 40; i++)
        {
            var held = i is >= 10 and < 20;
            replay.Frames.Add(new ReplayFrame(i == 5 ? 0.05f : 1f / 60f, 720, i < 30 ? 1280 : 1000, new Vector2(100 + (held ? i : 0), 200), held,
                Pressed: i == 10, Released: i == 20, Keys: i == 3 ? [Key.A, Key.E] : ReplayFrame.NoKeys, Focused: i != 25));
        }
        // Made after the loop because it takes the final frame count, 40.
        replay.Outcome = new ReplayOutcome(GameState.FAIL, 220, 0, 9, replay.Frames.Count);
        return replay;
    }

    [Fact]
    public void AWrittenReplayReadsBackFieldForField()
    {
        var original = Sample();
        var bytes = ReplayFormat.Write(original);

        Assert.True(ReplayFormat.TryRead(bytes, out var read, out var error), error);

        // Writing the result again must give the same bytes, which also covers fields not compared
        // one by one below.
        Assert.Equal(bytes, ReplayFormat.Write(read));
        Assert.Equal(original.Outcome, read.Outcome);
        Assert.True(original.Random.Matches(read.Random));
        Assert.Equal(original.Time, read.Time);
        Assert.Equal(original.Manager, read.Manager);
        Assert.Equal(original.RemoteValues, read.RemoteValues);
        Assert.Equal(original.StoreKeys, read.StoreKeys);
        // Keys are joined into text because a tuple would compare the key collections by
        // reference, not by content.
        Assert.Equal(original.Frames.Select(f => (f.DeltaTime, f.ScreenHeight, f.Pointer, f.Held, f.Pressed, f.Released, f.Focused, string.Join(",", f.Keys))),
            read.Frames.Select(f => (f.DeltaTime, f.ScreenHeight, f.Pointer, f.Held, f.Pressed, f.Released, f.Focused, string.Join(",", f.Keys))));
    }

    /// <summary>Where the body's length field sits: after the kind, the format and the version text.</summary>
    private static int LengthAt(byte[] file) => ReplayFormat.Magic.Length + 2 + 2 + BitConverter.ToUInt16(file, ReplayFormat.Magic.Length + 2);

    /// <summary>The file with <paramref name="packed"/> as its stored body and a checksum that matches, as a hostile writer would make it.</summary>
    private static byte[] WithPacked(byte[] file, byte[] packed)
    {
        // The layout is the magic, 2 bytes of format, 2 bytes of version length, the version text,
        // 4 bytes of body length, 32 bytes of SHA-256 and the deflated body. What comes before the
        // body length is kept as it is, and the rest is built from the new body.
        var at = LengthAt(file);
        return [.. file[..at], .. BitConverter.GetBytes(packed.Length), .. SHA256.HashData(packed), .. packed];
    }

    /// <summary>The file with its inflated body changed by <paramref name="change"/>, deflated again under a matching checksum.</summary>
    private static byte[] WithBody(byte[] file, Func<byte[], byte[]> change)
    {
        var raw = new MemoryStream();
        // Skips the 4 length bytes and the 32 hash bytes to reach the deflated data.
        using (var d = new DeflateStream(new MemoryStream(file[(LengthAt(file) + 4 + 32)..]), CompressionMode.Decompress)) d.CopyTo(raw);
        var body = change(raw.ToArray());
        var repacked = new MemoryStream();
        // Closing the deflate stream writes its last block, so the bytes may only be taken after
        // this using ends.
        using (var d = new DeflateStream(repacked, CompressionLevel.Fastest, leaveOpen: true)) d.Write(body);
        return WithPacked(file, repacked.ToArray());
    }

    /// <summary>Where the frame count sits in the sample's body: just before the first frame's flag byte.</summary>
    private static int FrameCountOffset(byte[] body)
    {
        // The count is the int32 equal to the sample's 40 frames that is followed by the first frame's flags (length, size and pointer bits).
        for (var i = 0; i + 4 < body.Length; i++)
            if (BitConverter.ToInt32(body, i) == 40 && (body[i + 4] & 7) == 7) return i;
        // Reached if the sample no longer has 40 frames or its first frame is stored with other
        // flags. Stopping here keeps a test from overwriting some unrelated bytes.
        throw new InvalidOperationException("no frame count in the sample");
    }

    /// <summary>
    /// Each row is a label, a change to the good file and a piece of the expected error. The three
    /// frame counts reach different checks: int.MaxValue is over the frame limit, 900,000 is within
    /// it but needs more bytes than the body has, and 39 leaves one frame's bytes where other data
    /// should follow. The body opens with the scene as a 2-byte length and its text, so 0xFF 0xFF
    /// claims 65,535 bytes, over the 4096 allowed, and changing b[2] alters the scene's first
    /// letter.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedFiles() => new()
    {
        { "empty", _ => [], "not a replay file" },
        { "another kind of file", f => [.. "PNG\r\n"u8, .. f], "not a replay file" },
        { "cut in the header", f => f[..(ReplayFormat.Magic.Length + 3)], "truncated" },
        { "cut in the body", f => f[..(f.Length - 20)], "truncated" },
        { "one byte short", f => f[..^1], "truncated" },
        { "a flipped byte in the body", f => { var g = (byte[])f.Clone(); g[^30] ^= 0x10; return g; }, "checksum" },
        { "bytes after its end", f => [.. f, 0, 0], "follow its end" },
        { "format 2", f => { var g = (byte[])f.Clone(); g[ReplayFormat.Magic.Length] = 2; return g; }, "format 2" },
        { "a huge frame count", f => WithBody(f, b => { BitConverter.TryWriteBytes(b.AsSpan(FrameCountOffset(b)), int.MaxValue); return b; }), "frames, at most" },
        { "more frames than there are bytes", f => WithBody(f, b => { BitConverter.TryWriteBytes(b.AsSpan(FrameCountOffset(b)), 900_000); return b; }), "too short to hold them" },
        { "a frame count one short", f => WithBody(f, b => { BitConverter.TryWriteBytes(b.AsSpan(FrameCountOffset(b)), 39); return b; }), "damaged" },
        { "an unknown scene", f => WithBody(f, b => { b[2] = (byte)'X'; return b; }), "no level's" },
        { "a huge text", f => WithBody(f, b => { b[0] = 0xFF; b[1] = 0xFF; return b; }), "at most 4096" },
        { "a pointer far off any screen", _ => FarPointer(), "no frame can have" },
        { "a body that is not deflate", f => WithPacked(f, [0xFF, 0xFF, 0xFF, 0xFF, 0x07]), "damaged" },
    };

    /// <summary>A pointer no host reports (an exponent bit flipped before the checksum was taken): once, the aim it made never finished.</summary>
    private static byte[] FarPointer()
    {
        var replay = Sample();
        // The value is still a finite float, so a check for NaN or infinity alone would let it
        // through. Frame 12 lies in the held stretch, where the pointer is aiming.
        replay.Frames[12] = replay.Frames[12] with { Pointer = new Vector2(-3.07e38f, 369f) };
        return ReplayFormat.Write(replay);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsRefusedWithALineSayingWhy(string what, Func<byte[], byte[]> damage, string reason)
    {
        var file = damage(ReplayFormat.Write(Sample()));

        Assert.False(ReplayFormat.TryRead(file, out _, out var error), $"{what}: read as a replay");
        // Matches only a piece of the message, so the wording around it can change, but the
        // refusal must come from the intended check.
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatIsNotARegularFileOrTooLargeIsNotRead()
    {
        var dir = Directory.CreateTempSubdirectory("orbfall-replay-read-").FullName;
        try
        {
            var big = Path.Combine(dir, "big" + ReplayFormat.Extension);
            // One byte over the limit. The zeros are no replay either, so the message has to show
            // that size was the reason.
            File.WriteAllBytes(big, new byte[ReplayFormat.MaxFileBytes + 1]);
            Assert.False(ReplayFormat.TryReadFile(big, out _, out var error));
            Assert.Contains("larger than", error, StringComparison.Ordinal);

            // The folder itself is passed as the file, which must give an error result and not an
            // exception.
            Assert.False(ReplayFormat.TryReadFile(dir, out _, out error));
            Assert.Contains("directory", error, StringComparison.Ordinal);

            Assert.False(ReplayFormat.TryReadFile(Path.Combine(dir, "none"), out _, out error));
            Assert.Contains("no such file", error, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, and deletes recursively because the large file is
            // still inside.
            Directory.Delete(dir, true);
        }
    }
}
