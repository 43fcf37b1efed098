/*
 * Checks that SqliteSettingsStore keeps progress through reopening, damage, locks and write
 * protection. Each test works on its own database file, usually writes through one store and reads
 * back through a later or second one. Where a fault is needed, the test edits the file's bytes or
 * uses a raw SQLite connection. The shared log shows what the store reported, and _now stands in
 * for its clock, so pauses between save attempts pass only when a test moves it.
 */
using Microsoft.Data.Sqlite;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance per test, so each gets its own directory. Most tests
    /// leave creating it to Open.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orbfall-store-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new();

    private string DbPath => Path.Combine(_dir, "settings.db");

    public void Dispose()
    {
        // IOException also covers a directory that was never created; a failed clean-up must not
        // fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveAReopenAndDeletionsStick()
    {
        using (var store = SqliteSettingsStore.Open(DbPath, _log))
        {
            store.SetInt("Coins", 120);
            store.SetString("CartsData", "1.5,2.25");
            store.SetInt("Gone", 1);
            store.Save();
            store.DeleteKey("Gone");
            // Quotes and SQL text in both key and value must come back unchanged, as plain data.
            store.SetString("it's", "quote's \"value\"; DROP TABLE settings");
            // The key "Gone" is already on disk from the first save, so this one has to remove its
            // row and not merely forget it in memory.
            store.Save();
        }
        using var again = SqliteSettingsStore.Open(DbPath, _log);
        Assert.Equal(120, again.GetInt("Coins"));
        Assert.Equal("1.5,2.25", again.GetString("CartsData"));
        Assert.Equal("quote's \"value\"; DROP TABLE settings", again.GetString("it's"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Equal("", again.GetString("Coins")); // an integer key read as text gives the default
    }

    [Fact]
    public void UnsavedWritesAreNotOnDiskAndDeleteAllClears()
    {
        using (var store = SqliteSettingsStore.Open(DbPath, _log))
        {
            store.SetInt("Level", 3);
            store.Save();
            store.SetInt("Level", 4); // never saved: the reopen below reads through a second connection
            using var peek = SqliteSettingsStore.Open(DbPath, _log);
            Assert.Equal(3, peek.GetInt("Level"));
        }
        using (var store = SqliteSettingsStore.Open(DbPath, _log))
        {
            Assert.Equal(4, store.GetInt("Level")); // dispose saves what was pending
            store.DeleteAll();
            store.Save();
        }
        using var empty = SqliteSettingsStore.Open(DbPath, _log);
        Assert.False(empty.HasKey("Level"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void ACorruptFileIsMovedAsideAndAFreshStoreStarts(string kind)
    {
        // The file is damaged before any store is opened in the garbage case, so the directory
        // must exist already.
        Directory.CreateDirectory(_dir);
        if (kind == "garbage")
        {
            File.WriteAllText(DbPath, "this is not a database at all, just some text that fills a page or so. " + new string('x', 5000));
        }
        else
        {
            using (var store = SqliteSettingsStore.Open(DbPath, _log))
            {
                // About 50 KB of values spread over many pages, so cutting the file to a third
                // loses real content.
                for (var i = 0; i < 500; i++) store.SetString("k" + i, new string('v', 100));
                store.Save();
            }
            // Pooled connections can keep the file open after the store is disposed, which could
            // get in the way of rewriting it.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Side files left next to the database could otherwise supply the pages that are about
            // to be cut off.
            foreach (var f in Directory.GetFiles(_dir, "settings.db-*")) File.Delete(f);
            var bytes = File.ReadAllBytes(DbPath);
            File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 3)]);
            // Damage the header's page count and a b-tree page so the file cannot be read back.
            using var fs = new FileStream(DbPath, FileMode.Open);
            fs.Position = 4096;
            fs.Write(new byte[64], 0, 64);
        }

        using var fresh = SqliteSettingsStore.Open(DbPath, _log);
        fresh.SetInt("Coins", 5);
        fresh.Save();
        Assert.Equal(5, fresh.GetInt("Coins"));
        Assert.Single(Directory.GetFiles(_dir, "settings.db.corrupt-*"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("moved it to"));
    }

    [Fact]
    public void TheWorldCommitsTheStoreAtTheEndOfAFrame()
    {
        var store = SqliteSettingsStore.Open(DbPath, _log);
        using var world = new World(new WorldOptions { Store = store, Log = _log });
        world.Store.SetInt("Coins", 9);
        Assert.True(store.IsDirty);
        world.Step(0.02f);
        Assert.False(store.IsDirty);
        // A second connection sees only what was committed, which shows that the value left the
        // first store's memory.
        using var peek = SqliteSettingsStore.Open(DbPath, _log);
        Assert.Equal(9, peek.GetInt("Coins"));
    }

    /// <summary>
    /// The time the store is told, moved by hand so that no test has to sleep through a retry
    /// pause.
    /// </summary>
    private TimeSpan _now;

    private SqliteSettingsStore OpenAt() => SqliteSettingsStore.Open(DbPath, _log, () => _now);

    /// <summary>
    /// Leaves a saved file with Level and Coins behind and closes the store, as the starting point
    /// for the fault tests.
    /// </summary>
    private void SaveProgress(int level)
    {
        using var store = SqliteSettingsStore.Open(DbPath, _log);
        store.SetInt("Level", level);
        store.SetInt("Coins", 50);
        store.Save();
    }

    private SqliteConnection Raw()
    {
        // Without pooling, disposing the connection really closes the file and gives up its locks.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Counts over all stores a test has opened, since they share one log.
    /// </summary>
    private int Errors => _log.Entries.Count(e => e.Level == LogLevel.Error);

    [Fact]
    public void AStoreThatCannotBeReadForAPassingReasonIsLeftAlone()
    {
        SaveProgress(7);
        using (var holder = Raw())
        {
            // Another process holds the file for itself: reading it fails as "database is locked".
            Exec(holder, "PRAGMA locking_mode=EXCLUSIVE");
            Exec(holder, "BEGIN EXCLUSIVE");
            // Writes each value back to itself: it takes part in the lock without changing any
            // data.
            Exec(holder, "UPDATE settings SET ivalue = ivalue WHERE key = 'Level'");
            using var blocked = OpenAt();
            // Opening does not throw; the store comes up usable in memory and says why it cannot
            // save.
            Assert.NotNull(blocked.SaveFailure);
            // The 0 must never reach the file, or a passing lock would wipe the player's level;
            // the later store still reads 7. The blocked store is disposed before the holder, so
            // its closing save meets the lock as well.
            blocked.SetInt("Level", 0);
            blocked.Save();
            Assert.Empty(Directory.GetFiles(_dir, "settings.db.corrupt-*"));
        }
        using var later = OpenAt();
        Assert.Equal(7, later.GetInt("Level"));
        Assert.Null(later.SaveFailure);
    }

    [Fact]
    public void ANullOrDamagedCellIsAbsentAndTheRestLoads()
    {
        SaveProgress(7);
        using (var c = Raw())
        {
            // Five bad rows: two with both values NULL, a number above int.MaxValue (2147483647),
            // a second column of 5, and the text 'abc' where a number belongs.
            Exec(c, "INSERT INTO settings VALUES ('Shards', 0, NULL, NULL), ('CartsData', 1, NULL, NULL), ('Big', 0, 99999999999, NULL), ('Odd', 5, 1, 'x'), ('Text', 0, 'abc', NULL)");
        }
        using var store = OpenAt();
        Assert.Equal((7, 50), (store.GetInt("Level"), store.GetInt("Coins")));
        Assert.False(store.HasKey("Shards") || store.HasKey("CartsData") || store.HasKey("Big") || store.HasKey("Odd") || store.HasKey("Text"));
        Assert.Empty(Directory.GetFiles(_dir, "settings.db.corrupt-*"));
        // One line sums up all five values instead of one line each.
        Assert.Single(_log.Entries, e => e.Message.Contains("5 damaged values read as absent"));
    }

    [Theory]
    [InlineData("a key renamed in the index")] // the check answers with a list of faults
    [InlineData("the index page's type")] // the check itself fails as "malformed"
    public void ADamagedIndexFailsTheCheckAtOpenAndTheValuesAreCarriedOver(string damage)
    {
        SaveProgress(7);
        int indexPage, pageSize;
        using (var c = Raw())
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = 'index'";
            indexPage = Convert.ToInt32(cmd.ExecuteScalar());
            cmd.CommandText = "PRAGMA page_size";
            pageSize = Convert.ToInt32(cmd.ExecuteScalar());
        }
        // Rename the key inside the index only: the table still says "Level", so the quick check passes.
        var bytes = File.ReadAllBytes(DbPath);
        // SQLite numbers its pages from 1, so page 3 with 4096-byte pages starts at byte 8192.
        var page = bytes.AsSpan((indexPage - 1) * pageSize, pageSize);
        if (damage == "the index page's type")
        {
            // The first byte of the page is its type. Flipping the lowest bit turns an index
            // leaf's 10 into 11, which is no valid type.
            page[0] ^= 1;
        }
        else
        {
            var at = page.IndexOf("Level"u8);
            // With no match at would be -1, and the write below would hit byte 3 of the page
            // instead of the key.
            Assert.True(at >= 0);
            // Turns "Level" into "Levek": the length stays the same, so the page remains readable
            // and only disagrees with the table.
            page[at + 4] = (byte)'k';
        }
        File.WriteAllBytes(DbPath, bytes);

        using (var store = OpenAt())
        {
            // Both values come from the table, which the damage did not touch.
            Assert.Equal((7, 50), (store.GetInt("Level"), store.GetInt("Coins")));
            // No Save call: disposing writes it, and the final reopen shows that the replacement
            // file accepts changes.
            store.SetInt("Level", 8);
        }
        Assert.Single(Directory.GetFiles(_dir, "settings.db.corrupt-*"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is damaged") && e.Message.Contains("2 values"));
        using (var c = Raw())
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA integrity_check";
            // The file now in place is sound as a whole, its index included.
            Assert.Equal("ok", cmd.ExecuteScalar());
        }
        using var again = OpenAt();
        Assert.Equal(8, again.GetInt("Level"));
    }

    [Fact]
    public void ALockedStoreKeepsTheChangesSaysSoOnceAndSavesWhenTheLockGoes()
    {
        SaveProgress(1);
        using var store = OpenAt();
        using (var holder = Raw())
        {
            // Takes the write lock but still lets others read, so only saving fails.
            Exec(holder, "BEGIN IMMEDIATE");
            Exec(holder, "UPDATE settings SET ivalue = 1 WHERE key = 'Coins'");
            store.SetInt("Level", 2);
            // A hundred save attempts over 500 ms of test time, all under the lock, must produce a
            // single error line.
            for (var frame = 0; frame < 100; frame++)
            {
                store.Save();
                _now += TimeSpan.FromMilliseconds(5);
            }
            Assert.NotNull(store.SaveFailure);
            Assert.True(store.IsDirty);
            Assert.Equal(2, store.GetInt("Level"));
            Assert.Equal(1, Errors);
            Assert.Contains(_log.Entries, e => e.Message.StartsWith("Progress cannot be saved to"));
        }
        store.Save(); // still inside the pause
        Assert.NotNull(store.SaveFailure);
        // Moving on by the longest pause makes a retry due however far the waiting time has grown.
        // The holder is gone by now, and its uncommitted update was rolled back.
        _now += SqliteSettingsStore.LongestRetryPause;
        store.Save();
        Assert.Null(store.SaveFailure);
        Assert.False(store.IsDirty);
        Assert.Contains(_log.Entries, e => e.Message.Contains("progress is saved again"));
        using var c = Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT ivalue FROM settings WHERE key = 'Level'";
        // SQLite hands integers back as long, hence 2L.
        Assert.Equal(2L, cmd.ExecuteScalar());
    }

    /// <summary>Makes the file read-only even for the superuser where the system allows it; false when it cannot.</summary>
    private bool WriteProtect(bool on)
    {
        // Permission bits do not stop root from writing, so root needs the immutable flag set by
        // chattr instead.
        var root = Environment.UserName == "root";
        var tool = root ? "chattr" : "chmod";
        var arg = root ? (on ? "+i" : "-i") : (on ? "a-w" : "u+w");
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, [arg, DbPath]) { RedirectStandardError = true });
        p!.WaitForExit();
        // Lifting the protection is not probed, and its callers ignore the result.
        if (!on) return true;
        try
        {
            // Whether protection took hold is decided by trying to open the file for writing:
            // success means it did not, and either exception below means it did.
            using var probe = new FileStream(DbPath, FileMode.Open, FileAccess.Write);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        catch (IOException)
        {
            return true;
        }
    }

    [Fact]
    public void AReadOnlyStoreStillLoadsItsProgress()
    {
        SaveProgress(4);
        if (!WriteProtect(true)) return; // no way to write-protect a file here
        try
        {
            using var store = OpenAt();
            Assert.Equal(4, store.GetInt("Level"));
            store.SetInt("Level", 5);
            store.Save();
            // The clock has not moved since the first failed save; this second call must not add
            // another error.
            store.Save();
            Assert.NotNull(store.SaveFailure);
            Assert.Equal(5, store.GetInt("Level"));
            Assert.Equal(1, Errors);
            Assert.Empty(Directory.GetFiles(_dir, "settings.db.corrupt-*"));

            WriteProtect(false);
            // The file is writable again, but the store tries only once its pause is over.
            _now += SqliteSettingsStore.LongestRetryPause;
            store.Save();
            Assert.Null(store.SaveFailure);
        }
        finally
        {
            // Repeated here for the case that an assertion failed earlier: an immutable file could
            // not be deleted when the test is cleaned up.
            WriteProtect(false);
        }
        using var again = OpenAt();
        Assert.Equal(5, again.GetInt("Level"));
    }
}
