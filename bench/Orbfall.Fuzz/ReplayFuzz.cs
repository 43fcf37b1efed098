using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Orbfall.Engine.Platform;
using Orbfall.Engine.Runtime;
using Orbfall.Game;
using Orbfall.Game.Bot;
using Orbfall.Game.Replays;
using Orbfall.Harness;

namespace Orbfall.Fuzz;

/// <summary>
/// Damaged replay files: cut short, bytes flipped, counts made huge (under a checksum made to
/// match, so the body's own checks are reached), another format or game version, and files that
/// are not regular files. Each is read as `--replay` reads it; what is read and accepted is played
/// (at most <see cref="MaxFrames"/> frames). Handled when it is refused with a line or plays
/// without a contained failure.
/// </summary>
public static class ReplayFuzz
{
    /// <summary>Frames a fuzzed replay that reads as valid is played for at most.</summary>
    public const int MaxFrames = 3000;

    private static readonly Lazy<byte[]> Valid = new(RecordOne);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Lines = new();

    /// <summary>How the inputs ended: each kind of refusal line (up to its first parenthesis or digit) and the replays played, with counts.</summary>
    public static IEnumerable<string> Summary() =>
        Lines.OrderByDescending(l => l.Value).Select(l => $"  {l.Value,5} x {l.Key}");

    /// <summary>A real replay: the bot's first level at seed 7.</summary>
    private static byte[] RecordOne()
    {
        Replay? replay = null;
        using var game = new HeadlessGame(new HeadlessOptions
        {
            Seed = 7,
            Options = new Dictionary<string, string> { [PlayerBot.OptionName] = "true" },
            Setup = w =>
            {
                GameSetup.Register(w);
                w.SetService(new Analytics(w, _ => null) { RemoteConfigFetch = _ => Task.FromResult<string?>(null), AwaitFetchAtFrameEnd = true });
                ReplayRecorder.Attach(w).ReplayCompleted += r => replay ??= r;
            },
        });
        game.Boot(Game.Core.GameManager.MainSceneName);
        if (!game.RunUntil(() => replay != null, 300f)) throw new InvalidOperationException("ReplayFuzz: the bot's level did not end");
        return ReplayFormat.Write(replay!);
    }

    public static Outcome Run(int index, Mutator m, string dir)
    {
        var valid = Valid.Value;
        var path = Path.Combine(dir, "fuzzed" + ReplayFormat.Extension);
        switch (index % 12)
        {
            case 0: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case 1: Special.Fifo(path); break;
            case 2: Directory.CreateDirectory(path); break;
            case 3: File.WriteAllBytes(path, [.. valid, .. m.RandomBytes(1 + m.Next(5000))]); break;
            case 4: File.WriteAllBytes(path, valid[..m.Next(valid.Length)]); break;
            case 5: File.WriteAllBytes(path, Flip(valid, m)); break;
            case 6: File.WriteAllBytes(path, WithBody(valid, b => HugeCount(b, m))); break;
            case 7: File.WriteAllBytes(path, WithBody(valid, b => Flip(b, m))); break;
            case 8: File.WriteAllBytes(path, WithBody(valid, b => b[..m.Next(b.Length)])); break;
            case 9: File.WriteAllBytes(path, OtherVersion(valid, m)); break;
            case 10: File.WriteAllBytes(path, m.RandomBytes(m.Next(20_000))); break;
            default: File.WriteAllBytes(path, m.Bytes(valid)); break;
        }

        if (!ReplayFormat.TryReadFile(path, out var replay, out var error))
            return Said(error);
        var log = new Logger();
        if (ReplayPlayer.Refusal(replay, log) is { } refusal) return Said(refusal);
        using var player = new ReplayPlayer(replay, log);
        for (var i = 0; i < MaxFrames && player.Step(); i++) { }
        Lines.AddOrUpdate(player.Result is { } r && r.SameResult(replay.Outcome) ? "played to its recorded outcome" : "played, to another end or none", 1, (_, n) => n + 1);
        if (Program.ContainedFailure(log) is { } failure)
        {
            Program.LastDetail = failure;
            return Outcome.Contained;
        }
        return Outcome.Handled;
    }

    /// <summary>A refusal must say why, on one line.</summary>
    private static Outcome Said(string line)
    {
        var cut = line.IndexOfAny(['(', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9', '\'']);
        Lines.AddOrUpdate("refused: " + (cut > 0 ? line[..cut].TrimEnd() : line), 1, (_, n) => n + 1);
        if (line.Length > 0 && !line.Contains('\n')) return Outcome.Handled;
        Program.LastDetail = $"refused without a clear line: '{line}'";
        return Outcome.Contained;
    }

    private static byte[] Flip(byte[] bytes, Mutator m)
    {
        var copy = (byte[])bytes.Clone();
        if (copy.Length == 0) return copy;
        for (var n = 1 + m.Next(4); n > 0; n--) copy[m.Next(copy.Length)] ^= (byte)(1 << m.Next(8));
        return copy;
    }

    /// <summary>An int32 or uint16 somewhere in the body set to its largest value: the counts and lengths the reader must bound.</summary>
    private static byte[] HugeCount(byte[] body, Mutator m)
    {
        var copy = (byte[])body.Clone();
        var at = m.Next(Math.Max(1, copy.Length - 4));
        if (m.Next(2) == 0) BitConverter.TryWriteBytes(copy.AsSpan(at), int.MaxValue - m.Next(1000));
        else BitConverter.TryWriteBytes(copy.AsSpan(at), (ushort)(ushort.MaxValue - m.Next(100)));
        return copy;
    }

    private static int LengthAt(byte[] file) => ReplayFormat.Magic.Length + 2 + 2 + BitConverter.ToUInt16(file, ReplayFormat.Magic.Length + 2);

    /// <summary>The body inflated, changed, deflated again under a checksum that matches.</summary>
    private static byte[] WithBody(byte[] file, Func<byte[], byte[]> change)
    {
        var at = LengthAt(file);
        var raw = new MemoryStream();
        using (var d = new DeflateStream(new MemoryStream(file[(at + 4 + 32)..]), CompressionMode.Decompress)) d.CopyTo(raw);
        var packed = new MemoryStream();
        using (var d = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) d.Write(change(raw.ToArray()));
        var p = packed.ToArray();
        return [.. file[..at], .. BitConverter.GetBytes(p.Length), .. SHA256.HashData(p), .. p];
    }

    /// <summary>Another format number, or another game version in the header.</summary>
    private static byte[] OtherVersion(byte[] file, Mutator m)
    {
        if (m.Next(2) == 0)
        {
            var copy = (byte[])file.Clone();
            BitConverter.TryWriteBytes(copy.AsSpan(ReplayFormat.Magic.Length), (ushort)(2 + m.Next(60000)));
            return copy;
        }
        var versionAt = ReplayFormat.Magic.Length + 2;
        var version = Encoding.UTF8.GetBytes("0." + m.Next(100) + ".0+" + Convert.ToHexStringLower(m.RandomBytes(20)));
        return [.. file[..versionAt], .. BitConverter.GetBytes((ushort)version.Length), .. version, .. file[LengthAt(file)..]];
    }
}
