/*
 * Turns a Replay into the bytes of a replay file and back again. Write serializes the body,
 * deflates and hashes it and sets the header in front; TryReadFile and TryRead go the other way
 * through Read, Inflate and ReadBody. The body carries no field names or tags, so WriteBody and
 * ReadBody must name the same fields in the same order and widths, and a change to one needs the
 * same change in the other. Frames are stored as differences from the frame before, which both
 * sides track from the same starting value. Faults found while parsing travel as exceptions up to
 * TryRead, which turns them into a message.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Orbfall.Engine.Input;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;

namespace Orbfall.Game.Replays;

/// <summary>
/// The replay file, format 1 (docs/replay-format.md tells it byte by byte): a header that names
/// the kind of file, the format and the game's version, then the body's length and SHA-256, then
/// the body, deflated: the level, its start state, the settings, the frames and at the end the
/// outcome. Every count and length is checked against a limit before anything is made of it, so
/// a damaged, truncated or hostile file gives a message and never a crash, a hang or a huge
/// allocation.
/// </summary>
public static class ReplayFormat
{
    /// <summary>The first bytes of every replay file.</summary>
    public static ReadOnlySpan<byte> Magic => "ORBFALL-REPLAY\n"u8;

    /// <summary>The format this game writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The file extension of replays.</summary>
    public const string Extension = ".ofreplay";

    /// <summary>A file larger than this is not a replay and is not read.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The most a body may inflate to.</summary>
    public const int MaxBodyBytes = 32 * 1024 * 1024;

    /// <summary>The most frames a replay holds: over four hours at 60 frames a second.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>The most remote values and store keys a replay holds, each.</summary>
    public const int MaxEntries = 256;

    /// <summary>The most keys that go down in one frame.</summary>
    public const int MaxKeysPerFrame = 32;

    /// <summary>The longest text field, in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 4096;

    /// <summary>The largest window side a replay may name, in pixels.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>How far outside the window a pointer may be, in pixels either way: a host only reports positions on a screen.</summary>
    public const float MaxPointerReach = 4 * MaxScreenSide;

    /// <summary>
    /// The length of a SHA-256 digest. The hash stands in the file without a length of its own, so
    /// Read relies on this number to find where the body starts.
    /// </summary>
    private const int HashBytes = 32;

    // Bits of a frame's flag byte: what changed since the frame before, and the button.
    private const byte FrameLength = 1, FrameSize = 2, FramePointer = 4, FrameHeld = 8, FramePressed = 16, FrameReleased = 32, FrameKeys = 64, FrameUnfocused = 128;

    /// <summary>The whole file for <paramref name="replay"/>.</summary>
    public static byte[] Write(Replay replay)
    {
        // The body is built in memory first because its packed length and hash stand ahead of it
        // in the file.
        var raw = new MemoryStream();
        using (var w = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true)) WriteBody(w, replay);
        var body = new MemoryStream();
        // The deflate stream writes its last block when it is disposed, so the packed bytes may be
        // taken only after this statement; leaveOpen keeps the memory stream usable until then.
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(deflate);
        var packed = body.ToArray();

        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            // The format number follows the magic directly, so a reader can refuse another format
            // before it interprets anything whose layout may differ. A change to the layout below
            // needs a new FormatVersion.
            w.Write((ushort)FormatVersion);
            WriteText(w, replay.GameVersion);
            w.Write(packed.Length);
            // The hash covers the packed bytes, not the inflated ones, so Read can check them
            // before it inflates anything.
            w.Write(SHA256.HashData(packed));
            w.Write(packed);
        }
        return file.ToArray();
    }

    /// <summary>Reads a replay file with the size and kind guards of every content file; false with a reason on any fault.</summary>
    public static bool TryReadFile(string path, out Replay replay, out string error)
    {
        // The out parameter needs a value on the failing path too: a caller that gets false holds
        // an empty Replay, not null.
        replay = new Replay();
        if (!BoundedFile.TryReadBytes(path, MaxFileBytes, out var bytes, out var readError))
        {
            error = $"the replay {Path.GetFileName(path)} cannot be read ({readError})";
            return false;
        }
        return TryRead(bytes, out replay, out error);
    }

    /// <summary>Parses a whole replay file; false with a reason (truncated, damaged, another format) on any fault.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out Replay replay, out string error)
    {
        replay = new Replay();
        error = "";
        try
        {
            // Read wants an array, since a MemoryStream cannot wrap a span; the price is one copy
            // of the file.
            replay = Read(file.ToArray());
            return true;
        }
        catch (ReplayFormatException ex)
        {
            error = ex.Message;
        }
        catch (EndOfStreamException)
        {
            // Reached in two ways: BinaryReader throws it when a number is cut off, and Read and
            // ReadText throw it themselves when ReadBytes comes back short.
            error = "the replay is truncated (it ends in the middle of a record)";
        }
        catch (InvalidDataException ex)
        {
            // DeflateStream throws this for data that is not a valid deflate stream.
            error = $"the replay is damaged ({ex.Message})";
        }
        return false;
    }

    /// <summary>
    /// Checks run from cheap to costly: magic, format, lengths, hash, and then inflating and
    /// parsing. Each step relies on those before it, so keep the order.
    /// </summary>
    private static Replay Read(byte[] file)
    {
        if (file.Length < Magic.Length || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFormatException("this is not a replay file (it does not begin as one)");
        // The stream's window begins after the magic, so Position and Length both count from there
        // and their difference is the number of bytes still unread.
        var r = new BinaryReader(new MemoryStream(file, Magic.Length, file.Length - Magic.Length, writable: false), Encoding.UTF8);
        var format = r.ReadUInt16();
        if (format != FormatVersion)
            throw new ReplayFormatException($"the replay is in format {format}; this game reads format {FormatVersion}");
        var version = ReadText(r, "game version");
        var length = r.ReadInt32();
        var hash = r.ReadBytes(HashBytes);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length has to be tested here.
        if (hash.Length < HashBytes) throw new EndOfStreamException();
        var left = r.BaseStream.Length - r.BaseStream.Position;
        // The body must fill the rest of the file exactly. With 100 bytes left, a length of 120 is
        // reported as truncated and one of 90 as damaged, with 10 bytes following. Testing this
        // before ReadBytes also keeps a huge claimed length from being used as a buffer size.
        if (length < 0 || length > left)
            throw new ReplayFormatException($"the replay is truncated (its body should be {length} bytes, {left} are there)");
        if (length < left) throw new ReplayFormatException($"the replay is damaged ({left - length} bytes follow its end)");
        var packed = r.ReadBytes(length);
        if (!SHA256.HashData(packed).AsSpan().SequenceEqual(hash))
            throw new ReplayFormatException("the replay is damaged (its checksum does not match)");

        var body = Inflate(packed);
        var b = new BinaryReader(new MemoryStream(body, writable: false), Encoding.UTF8);
        var replay = ReadBody(b);
        replay.GameVersion = version;
        // ReadBody stops after the outcome; leftover bytes mean that the body does not have the
        // layout this reader expects.
        if (b.BaseStream.Position != b.BaseStream.Length) throw new ReplayFormatException("the replay is damaged (bytes follow its outcome)");
        return replay;
    }

    private static byte[] Inflate(byte[] packed)
    {
        using var deflate = new DeflateStream(new MemoryStream(packed, writable: false), CompressionMode.Decompress);
        var output = new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var n = deflate.Read(buffer, 0, buffer.Length);
            if (n == 0) break;
            // Tested before the write, so the output never grows past the limit and at most one 64
            // KiB buffer is inflated in vain. The packed size says little about this, as deflate
            // can shrink repetitive data to a tiny fraction.
            if (output.Length + n > MaxBodyBytes) throw new ReplayFormatException($"the replay is damaged (its body inflates past {MaxBodyBytes} bytes)");
            output.Write(buffer, 0, n);
        }
        return output.ToArray();
    }

    // --- Body ---

    private static void WriteBody(BinaryWriter w, Replay replay)
    {
        WriteText(w, replay.Scene);
        WriteText(w, replay.ManagersScene);
        w.Write(replay.LevelIndex);
        WriteText(w, replay.LevelName);
        WriteText(w, replay.LevelHash);
        w.Write(replay.Seed);

        var random = replay.Random;
        w.Write(random.Seed);
        w.Write(random.Next);
        w.Write(random.NextPrevious);
        // The table goes out without a count: ReadBody reads exactly GameRandom.TableLength
        // numbers, so the table must have that length.
        foreach (var v in random.Table) w.Write(v);

        var time = replay.Time;
        w.Write(time.Time);
        w.Write(time.FixedTime);
        w.Write(time.Accumulator);
        w.Write(time.Realtime);
        w.Write(time.FrameCount);
        w.Write(time.Paused);

        w.Write(replay.StartPointer.X);
        w.Write(replay.StartPointer.Y);
        w.Write(replay.StartHeld);
        w.Write(replay.StartFocused);
        w.Write(replay.DevelopmentKeys);

        var m = replay.Manager;
        w.Write((byte)m.State);
        w.Write((byte)m.Menu);
        w.Write(m.LevelIndex);
        w.Write(m.Coins);
        w.Write(m.Shards);
        w.Write(m.PlayBonusLevel);
        w.Write(m.BonusLevelInterval);
        w.Write(m.BonusLevelHighScore);

        WriteText(w, replay.Language);
        w.Write((ushort)replay.RemoteValues.Count);
        foreach (var (key, value) in replay.RemoteValues)
        {
            WriteText(w, key);
            WriteText(w, value);
        }
        w.Write((ushort)replay.StoreKeys.Count);
        foreach (var k in replay.StoreKeys)
        {
            WriteText(w, k.Key);
            // This flag tells the reader which kind of value follows: true for a text, false for a
            // 32-bit number.
            w.Write(k.Text != null);
            if (k.Text != null) WriteText(w, k.Text);
            else w.Write(k.Number);
        }

        w.Write(replay.Frames.Count);
        // No real frame equals this one: its size is negative, and NaN compares unequal to every
        // pointer. The first frame therefore writes its length, size and pointer in full. ReadBody
        // starts from the same value.
        var last = new ReplayFrame(float.NaN, -1, -1, new Vector2(float.NaN), false, false, false, ReplayFrame.NoKeys);
        foreach (var f in replay.Frames)
        {
            byte flags = 0;
            // Comparing the bits keeps the length exact: 0 and -0 are equal as floats but count as
            // a change here, so playback gets the very value that was recorded.
            if (BitConverter.SingleToInt32Bits(f.DeltaTime) != BitConverter.SingleToInt32Bits(last.DeltaTime)) flags |= FrameLength;
            if (f.ScreenWidth != last.ScreenWidth || f.ScreenHeight != last.ScreenHeight) flags |= FrameSize;
            if (f.Pointer != last.Pointer) flags |= FramePointer;
            if (f.Held) flags |= FrameHeld;
            if (f.Pressed) flags |= FramePressed;
            if (f.Released) flags |= FrameReleased;
            if (f.Keys.Length > 0) flags |= FrameKeys;
            // The flag marks the lost focus, the rarer case, so a frame that changes nothing and
            // has no button or key activity is the single byte 0. One that moves the pointer with
            // the button held has flags 4 + 8 = 12 and takes 9 bytes: the flags and two floats.
            if (!f.Focused) flags |= FrameUnfocused;
            w.Write(flags);
            if ((flags & FrameLength) != 0) w.Write(f.DeltaTime);
            if ((flags & FrameSize) != 0)
            {
                w.Write((ushort)f.ScreenWidth);
                w.Write((ushort)f.ScreenHeight);
            }
            if ((flags & FramePointer) != 0)
            {
                w.Write(f.Pointer.X);
                w.Write(f.Pointer.Y);
            }
            if ((flags & FrameKeys) != 0)
            {
                // Keys are not compared with the frame before: a frame without the flag has none,
                // and one with it lists all of its own.
                w.Write((byte)f.Keys.Length);
                foreach (var k in f.Keys) w.Write((byte)k);
            }
            last = f;
        }

        var o = replay.Outcome;
        w.Write((byte)o.State);
        w.Write(o.Score);
        w.Write(o.BallsLeft);
        w.Write(o.Throws);
        w.Write(o.Frame);
    }

    private static Replay ReadBody(BinaryReader r)
    {
        // Initializers run in the order they are written, so these lines are the order of the
        // fields in the file; sorting them by name would break reading.
        var replay = new Replay
        {
            Scene = ReadText(r, "scene"),
            ManagersScene = ReadText(r, "managers' scene"),
            LevelIndex = r.ReadInt32(),
            LevelName = ReadText(r, "level name"),
            LevelHash = ReadText(r, "level hash"),
            Seed = r.ReadInt32(),
        };
        if (replay.Scene is not (GameManager.MainSceneName or GameManager.BonusSceneName))
            throw new ReplayFormatException($"the replay is damaged (it names the scene '{Shorten(replay.Scene)}', which is no level's)");
        if (replay.LevelIndex < 0) throw new ReplayFormatException($"the replay is damaged (level index {replay.LevelIndex})");

        var seed = r.ReadInt32();
        var next = r.ReadInt32();
        var nextPrevious = r.ReadInt32();
        var table = new int[GameRandom.TableLength];
        for (var i = 0; i < table.Length; i++) table[i] = r.ReadInt32();
        replay.Random = new RandomState(seed, next, nextPrevious, table);
        if (replay.Random.Problem() is { } randomProblem) throw new ReplayFormatException($"the replay is damaged (its random state: {randomProblem})");

        // Arguments are evaluated from left to right, so they must stay in the order WriteBody
        // writes the clock.
        replay.Time = new TimeState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32(), r.ReadBoolean());
        if (replay.Time.Problem(0.02f + 1e-6f) is { } timeProblem) throw new ReplayFormatException($"the replay is damaged (its clock: {timeProblem})");

        replay.StartPointer = new Vector2(r.ReadSingle(), r.ReadSingle());
        replay.StartHeld = r.ReadBoolean();
        replay.StartFocused = r.ReadBoolean();
        replay.DevelopmentKeys = r.ReadBoolean();
        if (!OnAScreen(replay.StartPointer))
            throw new ReplayFormatException("the replay is damaged (its pointer at the start is not a position)");

        var state = r.ReadByte();
        var menu = r.ReadByte();
        // Tested as raw bytes before the casts, because a cast to an enum accepts any number. A
        // new state or menu numbered above these two would be refused until the bounds are moved.
        if (state > (byte)GameState.WIN || menu > (byte)GameMenu.BUILD) throw new ReplayFormatException("the replay is damaged (an unknown game state or menu)");
        replay.Manager = new ManagerState
        {
            State = (GameState)state,
            Menu = (GameMenu)menu,
            LevelIndex = r.ReadInt32(),
            Coins = r.ReadInt32(),
            Shards = r.ReadInt32(),
            PlayBonusLevel = r.ReadBoolean(),
            BonusLevelInterval = r.ReadInt32(),
            BonusLevelHighScore = r.ReadInt32(),
        };

        replay.Language = ReadText(r, "language");
        // The count is read before ReadCount runs, so the bytes left are measured after it. The
        // last argument is a lower bound for one entry; an entry may well take more.
        var remote = ReadCount(r, r.ReadUInt16(), MaxEntries, "remote values", 2);
        for (var i = 0; i < remote; i++)
        {
            var key = ReadText(r, "remote key");
            // The indexer lets a repeated key overwrite the earlier value, where Add would throw
            // an exception that TryRead does not catch.
            replay.RemoteValues[key] = ReadText(r, "remote value");
        }
        var keys = ReadCount(r, r.ReadUInt16(), MaxEntries, "store keys", 3);
        for (var i = 0; i < keys; i++)
        {
            var key = ReadText(r, "store key");
            // Any key name is accepted here; GameKeys.Write is where keys that are not the game's
            // are dropped.
            replay.StoreKeys.Add(r.ReadBoolean() ? new StoredKey(key, 0, ReadText(r, "store value")) : new StoredKey(key, r.ReadInt32(), null));
        }

        var frames = ReadCount(r, r.ReadInt32(), MaxFrames, "frames", 1);
        // Must match the starting frame in WriteBody. If the first frame leaves out its length,
        // size or pointer, the NaN or -1 it inherits fails the range check below.
        var last = new ReplayFrame(float.NaN, -1, -1, new Vector2(float.NaN), false, false, false, ReplayFrame.NoKeys);
        for (var i = 0; i < frames; i++)
        {
            var flags = r.ReadByte();
            var dt = (flags & FrameLength) != 0 ? r.ReadSingle() : last.DeltaTime;
            int width = last.ScreenWidth, height = last.ScreenHeight;
            if ((flags & FrameSize) != 0)
            {
                width = r.ReadUInt16();
                height = r.ReadUInt16();
            }
            var pointer = (flags & FramePointer) != 0 ? new Vector2(r.ReadSingle(), r.ReadSingle()) : last.Pointer;
            // Button, key and focus flags hold for this frame alone; length, size and pointer are
            // what carry over when their flag is missing.
            var pressed = (flags & FramePressed) != 0;
            var released = (flags & FrameReleased) != 0;
            var held = (flags & FrameHeld) != 0;
            var frameKeys = ReplayFrame.NoKeys;
            if ((flags & FrameKeys) != 0)
            {
                var n = ReadCount(r, r.ReadByte(), MaxKeysPerFrame, $"keys of frame {i + 1}", 1);
                frameKeys = new Key[n];
                for (var k = 0; k < n; k++)
                {
                    var key = r.ReadByte();
                    // Zero is refused separately, so it stays invalid even if the enum has a name
                    // for it.
                    if (key == 0 || !Enum.IsDefined((Key)key)) throw new ReplayFormatException($"the replay is damaged (frame {i + 1} names an unknown key {key})");
                    frameKeys[k] = (Key)key;
                }
            }
            // Written as a negated range so that NaN is refused: each comparison with NaN is
            // false, while a test for dt < 0 or dt > 10 would let it through.
            if (!(dt >= 0f && dt <= 10f) || width is <= 0 or > MaxScreenSide || height is <= 0 or > MaxScreenSide || !OnAScreen(pointer))
                throw new ReplayFormatException($"the replay is damaged (frame {i + 1} has a length, window size or pointer no frame can have)");
            // Held is the button's state after the frame's change, so a press needs it set and a
            // release needs it clear. Flags 8 + 16 = 24 and 32 alone pass; 16 alone and 8 + 32 =
            // 40 are refused.
            if ((pressed && released) || (pressed && !held) || (released && held))
                throw new ReplayFormatException($"the replay is damaged (frame {i + 1} presses and releases at odds with the button)");
            last = new ReplayFrame(dt, width, height, pointer, held, pressed, released, frameKeys, (flags & FrameUnfocused) == 0);
            replay.Frames.Add(last);
        }

        var end = r.ReadByte();
        if (end is not ((byte)GameState.WIN or (byte)GameState.FAIL)) throw new ReplayFormatException($"the replay is damaged (its outcome {end} is neither won nor lost)");
        replay.Outcome = new ReplayOutcome((GameState)end, r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        // Outcome frames count from 1 and the last frame is the one that ended the level, so a
        // replay of 300 frames must name frame 300.
        if (replay.Outcome.Frame != replay.Frames.Count)
            throw new ReplayFormatException($"the replay is damaged (its outcome came in frame {replay.Outcome.Frame}, it holds {replay.Frames.Count})");
        return replay;
    }

    /// <summary>True for a position a host could report: finite and within <see cref="MaxPointerReach"/> of the window.</summary>
    private static bool OnAScreen(Vector2 p) => Math.Abs(p.X) <= MaxPointerReach && Math.Abs(p.Y) <= MaxPointerReach;

    /// <summary>A count read from the file, refused when over <paramref name="max"/> or when the rest of the body is too short to hold it.</summary>
    private static int ReadCount(BinaryReader r, long count, int max, string what, int leastBytesEach)
    {
        if (count < 0 || count > max) throw new ReplayFormatException($"the replay is damaged (it claims {count} {what}, at most {max} are allowed)");
        var left = r.BaseStream.Length - r.BaseStream.Position;
        // Keeps a small file from claiming a large count: 200 store keys at 3 bytes each need 600
        // bytes, so with 599 left the count is refused before the caller loops or allocates. The
        // product is a long and cannot overflow for the counts let through above.
        if (count * leastBytesEach > left) throw new ReplayFormatException($"the replay is truncated (it claims {count} {what}, the file is too short to hold them)");
        return (int)count;
    }

    private static void WriteText(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The limit is in bytes, not characters, and matches the one in ReadText, so no text is
        // written that could not be read back. ReplayFolder.Save catches this exception and logs
        // that the replay was not saved.
        if (bytes.Length > MaxTextBytes) throw new ArgumentException($"{nameof(WriteText)}: a text of {bytes.Length} bytes is longer than a replay holds.", nameof(text));
        w.Write((ushort)bytes.Length);
        w.Write(bytes);
    }

    private static string ReadText(BinaryReader r, string what)
    {
        var length = r.ReadUInt16();
        if (length > MaxTextBytes) throw new ReplayFormatException($"the replay is damaged (its {what} claims {length} bytes, at most {MaxTextBytes} are allowed)");
        var bytes = r.ReadBytes(length);
        if (bytes.Length < length) throw new EndOfStreamException();
        try
        {
            // The strict decoder throws on malformed bytes; Encoding.UTF8 would quietly put
            // replacement characters in their place.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException($"the replay is damaged (its {what} is not UTF-8 text)");
        }
    }

    /// <summary>
    /// The text comes from the file and may be up to MaxTextBytes long; cutting it to 40 characters
    /// and three dots keeps the error message readable.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// A private type lets TryRead catch this parser's own refusals by name. The message becomes
    /// the caller's error text as it stands, so word it for a reader.
    /// </summary>
    private sealed class ReplayFormatException(string message) : Exception(message);
}
