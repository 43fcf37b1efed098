using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;

namespace Orbfall.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orbfall-store-" + Guid.NewGuid().ToString("N"));
    private readonly Logger _log = new();

    private string DbPath => Path.Combine(_dir, "settings.db");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_reopen_and_deletions_stick()
    {
        using (var store = SqliteSettingsStore.Open(DbPath, _log))
        {
            store.SetInt("Coins", 120);
            store.SetString("CartsData", "1.5,2.25");
            store.SetInt("Gone", 1);
            store.Save();
            store.DeleteKey("Gone");
            store.SetString("it's", "quote's \"value\"; DROP TABLE settings");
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
    public void Unsaved_writes_are_not_on_disk_and_delete_all_clears()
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
    public void A_corrupt_file_is_moved_aside_and_a_fresh_store_starts(string kind)
    {
        Directory.CreateDirectory(_dir);
        if (kind == "garbage")
        {
            File.WriteAllText(DbPath, "this is not a database at all, just some text that fills a page or so. " + new string('x', 5000));
        }
        else
        {
            using (var store = SqliteSettingsStore.Open(DbPath, _log))
            {
                for (var i = 0; i < 500; i++) store.SetString("k" + i, new string('v', 100));
                store.Save();
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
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
    public void The_world_commits_the_store_at_the_end_of_a_frame()
    {
        var store = SqliteSettingsStore.Open(DbPath, _log);
        using var world = new World(new WorldOptions { Store = store, Log = _log });
        world.Store.SetInt("Coins", 9);
        Assert.True(store.IsDirty);
        world.Step(0.02f);
        Assert.False(store.IsDirty);
        using var peek = SqliteSettingsStore.Open(DbPath, _log);
        Assert.Equal(9, peek.GetInt("Coins"));
    }
}
