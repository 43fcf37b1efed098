/*
 * Locks the settings database from a second connection and checks that the HUD reports the failed
 * save, that play continues with the value in memory, and that the notice goes once a save
 * succeeds. The store needs a real file, since the lock is shared through it, and reads its time
 * from a local variable, so retry pauses pass without waiting.
 */
using Microsoft.Data.Sqlite;
using Orbfall.Engine.Rendering;
using Orbfall.Engine.Runtime;
using Orbfall.Engine.Storage;
using Orbfall.Game.Tests.Core;

namespace Orbfall.Game.Tests.Ui;

/// <summary>The HUD tells the player when progress cannot be saved, and the game plays on from memory.</summary>
public class SaveNoticeTests
{
    [Fact]
    public void ALockedStoreShowsTheNoticeUntilASaveGoesThrough()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orbfall-notice-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "settings.db");
        var now = TimeSpan.Zero;
        var log = new Logger();
        try
        {
            // The lambda captures the variable, so the later addition to now is what the store
            // sees.
            var store = SqliteSettingsStore.Open(path, log, () => now);
            store.SetInt("GDPRApproved", 1);
            store.Save();
            using var game = HudGame.Boot(store);
            var notice = game.Named("SaveNotice").Transform.Find("Panel")!.Entity;
            Assert.False(notice.ActiveSelf);

            // Without pooling, disposing the connection really closes it, which rolls back the
            // uncommitted transaction and frees the lock.
            using (var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
            {
                // Another process takes the write lock and keeps it.
                holder.Open();
                using (var cmd = holder.CreateCommand())
                {
                    cmd.CommandText = "BEGIN IMMEDIATE; UPDATE settings SET ivalue = 1 WHERE key = 'GDPRApproved'";
                    cmd.ExecuteNonQuery();
                }
                CoreGame.Manager.Coins = 40;
                game.Frames(3);
                Assert.True(notice.ActiveInHierarchy);
                Assert.Equal("Progress cannot be saved", notice.GetComponentInChildren<TextLabel>()!.Text);
                Assert.Equal(40, CoreGame.Manager.Coins);
            }
            // Moving on by the longest pause makes a retry due however far the pauses had grown.
            now += SqliteSettingsStore.LongestRetryPause;
            game.Frames(2);
            Assert.False(notice.ActiveSelf);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
