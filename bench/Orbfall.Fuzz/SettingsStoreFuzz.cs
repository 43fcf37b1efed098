/*
 * Checks whether a settings store keeps what can still be read after damage. Run writes a valid
 * database, closes it, lets Damage spoil it, and asks ReadableLevel what a plain scan of a copy
 * finds; that answer, or null for no expectation, is what the store opened next is held to. The
 * same store then serves a level start and takes a marked save, which a fresh open must find again
 * unless a save failure was reported. The steps depend on their order, since each works on what
 * the one before left on disk.
 */
using Microsoft.Data.Sqlite;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Core;

namespace Orbfall.Fuzz;

/// <summary>
/// Damaged settings stores: bytes of the file, cells and schema through SQL, the index, a stray
/// journal, a cut file, or a file that is not one. Each is opened by the store and played with
/// by a real level start; progress still readable in the damaged file (checked with a plain
/// SQLite read beforehand) must be loaded, and a save afterwards must stick.
/// </summary>
public static class SettingsStoreFuzz
{
    public static Outcome Run(int index, Mutator m, string dir)
    {
        var path = Path.Combine(dir, "settings.db");
        var level = 5 + index % 30;
        // The block disposes the store before Damage runs, so the file is spoiled only after its
        // writer has let go of it.
        using (var good = SqliteSettingsStore.Open(path, new Logger()))
        {
            good.SetInt("Level", level);
            good.SetInt("Coins", 120);
            good.SetInt("GDPRApproved", 1);
            good.SetString("CartsData", "1700000000.5,1700000100.25");
            good.SetInt("TotalScore", 4000);
            for (var k = 0; k < m.Next(40); k++) good.SetString("extra" + k, new string('v', m.Next(300)));
        }
        Damage(index, m, path);
        // Taken before the store opens the file, so the expectation comes from the damaged bytes
        // and not from anything the store may write.
        var expected = ReadableLevel(path, dir);

        var log = new Logger();
        var store = SqliteSettingsStore.Open(path, log);
        // An expected level is never negative, so the default of -1 shows a missing value as a
        // mismatch. A null expectation skips the check.
        if (expected is { } lv && store.GetInt("Level", -1) != lv)
        {
            Program.LastDetail = $"the file still held Level {lv}, the store loaded {store.GetInt("Level", -1)}: {string.Join(" / ", log.Lines)}";
            store.Dispose();
            return Outcome.LostProgress;
        }
        bool started;
        bool canSave;
        Outcome judged;
        using (var game = Program.Game(dir, store))
        {
            game.Boot("MainScene");
            started = Program.LevelStarts(game);
            judged = Program.Judge(game, started);
            // A level of 0 is not held against the game, and an earlier bad verdict keeps its own
            // detail.
            if (judged == Outcome.Handled && expected is { } l2 && l2 > 0 && GameManager.Instance?.LevelIndex != l2)
            {
                Program.LastDetail = $"stored Level {l2} but the game plays {GameManager.Instance?.LevelIndex}";
                judged = Outcome.LostProgress;
            }
            // Adding one keeps the mark above zero even for input 0.
            store.SetInt("FuzzMark", index + 1);
            store.Save();
            canSave = store.SaveFailure == null;
        }
        if (judged != Outcome.Handled) return judged;
        // A store that reported a save failure has promised nothing, so only a save without one is
        // looked up again.
        if (canSave)
        {
            using var again = SqliteSettingsStore.Open(path, new Logger());
            if (again.GetInt("FuzzMark") != index + 1)
            {
                Program.LastDetail = "a save that reported success was not there on the next open";
                return Outcome.LostProgress;
            }
        }
        return Outcome.Handled;
    }

    private static void Exec(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle
        // remains when the store opens it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// One entry is run per input. Those that touch the Level row also change what ReadableLevel
    /// expects: -99 is out of range and a key with a trailing space no longer matches, so both give
    /// null.
    /// </summary>
    private static readonly string[] SqlDamage =
    [
        "UPDATE settings SET ivalue = NULL WHERE key = 'Coins'",
        "UPDATE settings SET ivalue = NULL",
        "UPDATE settings SET svalue = NULL",
        "UPDATE settings SET kind = 7 WHERE key = 'Coins'",
        "UPDATE settings SET ivalue = 'text' WHERE key = 'Coins'",
        "UPDATE settings SET ivalue = 99999999999 WHERE key = 'Coins'",
        "UPDATE settings SET ivalue = -99 WHERE key = 'Level'",
        "UPDATE settings SET ivalue = x'00ff' WHERE key = 'GDPRApproved'",
        "UPDATE settings SET svalue = replace(hex(randomblob(200000)), 'A', ',') WHERE key = 'CartsData'",
        "UPDATE settings SET svalue = 'NaN,,1e400,-1' WHERE key = 'CartsData'",
        "UPDATE settings SET kind = 1 WHERE key = 'Coins'",
        "INSERT INTO settings VALUES (x'ff00', 0, 1, NULL)",
        "DROP TABLE settings",
        "ALTER TABLE settings RENAME COLUMN ivalue TO other",
        "ALTER TABLE settings RENAME TO old_settings",
        "CREATE TABLE other (a); INSERT INTO other VALUES (1)",
        "DELETE FROM settings",
        "UPDATE settings SET key = key || ' '",
    ];

    private static void Damage(int index, Mutator m, string path)
    {
        switch (index % 10)
        {
            case 0:
            case 1:
            case 2:
                File.WriteAllBytes(path, m.Bytes(File.ReadAllBytes(path)));
                break;
            case 3:
            case 4:
                Exec(path, SqlDamage[m.Next(SqlDamage.Length)]);
                break;
            case 5:
                {
                    // A byte of the primary-key index: the quick check does not see it.
                    var bytes = File.ReadAllBytes(path);
                    // At least two blocks of 4096 bytes are needed, as the first is left alone.
                    // With 12288 bytes the block starts at 4096 or 8192, and the offset runs from
                    // 8 to 4095, so the flip stays inside it.
                    if (bytes.Length >= 8192)
                    {
                        var page = 4096 * (1 + m.Next(bytes.Length / 4096 - 1));
                        bytes[page + 8 + m.Next(4088)] ^= (byte)(1 << m.Next(8));
                        File.WriteAllBytes(path, bytes);
                    }
                    break;
                }
            case 6:
                File.WriteAllBytes(path + "-wal", m.Next(2) == 0 ? m.RandomBytes(m.Next(40_000)) : [0x37, 0x7f, 0x06, 0x82, .. m.RandomBytes(4000)]);
                break;
            case 7:
                {
                    var bytes = File.ReadAllBytes(path);
                    // The length drawn is below the full one, so at least one byte is lost and the
                    // file may end up empty.
                    File.WriteAllBytes(path, bytes[..m.Next(bytes.Length)]);
                    break;
                }
            case 8:
                {
                    var bytes = File.ReadAllBytes(path);
                    // Max keeps the draw valid for a file shorter than one block, which then
                    // starts at 0, and Min below stops the clearing at the end of the file.
                    var page = 4096 * m.Next(Math.Max(1, bytes.Length / 4096));
                    Array.Clear(bytes, page, Math.Min(4096, bytes.Length - page));
                    File.WriteAllBytes(path, bytes);
                    break;
                }
            default:
                File.Delete(path);
                switch (m.Next(4))
                {
                    case 0: Directory.CreateDirectory(path); break;
                    case 1: File.CreateSymbolicLink(path, "/dev/zero"); break;
                    case 2: Special.Fifo(path); break;
                    default: File.WriteAllBytes(path, []); break;
                }
                break;
        }
    }

    /// <summary>The Level a plain read of a copy of the damaged file finds (a full scan of the table), or null.</summary>
    private static int? ReadableLevel(string path, string dir)
    {
        // Links, directories and pipes are ruled out before the copy, because reading an endless
        // device or a pipe without a writer would not return.
        if (!File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null) return null;
        var info = new FileInfo(path);
        if (!BoundedFile.IsRegularFile(path, out _)) return null;
        // Reading a copy keeps SQLite from touching the file under test. The journal is copied
        // beside it under the matching name, since its content can change what a read sees.
        var copy = Path.Combine(dir, "oracle.db");
        File.Copy(path, copy, true);
        if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal", true);
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            // No WHERE clause, so rows are found by scanning and not by looking the key up in an
            // index that may be damaged.
            cmd.CommandText = "SELECT key, kind, ivalue FROM settings";
            using var r = cmd.ExecuteReader();
            int? found = null;
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.GetFieldType(0) != typeof(string) || r.GetString(0) != "Level") continue;
                // A Level row of the wrong kind or type ends the search with no expectation, even
                // if an earlier row was good.
                if (r.IsDBNull(1) || r.GetInt64(1) != 0 || r.IsDBNull(2) || r.GetFieldType(2) != typeof(long)) return null;
                var v = r.GetInt64(2);
                // With several Level rows the last one decides. 12 is kept as 12, while 2147483648
                // does not fit an int and gives null.
                found = v is >= 0 and <= int.MaxValue ? (int)v : null;
            }
            _ = info;
            return found;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or InvalidCastException)
        {
            // A scan that breaks off part way also drops a level already found, so the store is
            // not held to a file that plain SQLite cannot read through.
            return null;
        }
    }
}
