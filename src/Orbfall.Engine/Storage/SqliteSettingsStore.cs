using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orbfall.Engine.Runtime;
using SQLitePCL;

namespace Orbfall.Engine.Storage;

/// <summary>
/// The settings store in one SQLite file. Values are cached in memory; <see cref="Save"/> writes
/// the changed keys in one transaction, so a crash leaves either the old or the new values.
/// <para>
/// Progress is never thrown away on a guess. At open the file gets a full integrity check; only
/// a file that fails it (or is not a database of ours) is moved aside, and the values that can
/// still be read from it are carried into the fresh store. A file that cannot be opened for a
/// passing reason (a full disk, an I/O error, a lock) is left as it is: it is read without
/// writing when that works, else the game plays from memory and the file is not touched. A
/// damaged value (a NULL cell, a number out of range) is read as absent.
/// </para>
/// <para>
/// When writes fail (read-only file, full disk, another process holding the lock) the store
/// says so once in the log and through <see cref="SaveFailure"/>, keeps the changes in memory
/// and tries again after a pause that doubles up to a minute; a save waits a few milliseconds at
/// most for a lock, so a frame is never held up by the store.
/// </para>
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    private const string Schema = "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, svalue TEXT)";

    /// <summary>How long one save waits for another connection's lock before it counts as failed.</summary>
    public const int LockWaitMilliseconds = 5;

    /// <summary>The pause before the first retry of a failed save; it doubles after each failure.</summary>
    public static readonly TimeSpan FirstRetryPause = TimeSpan.FromSeconds(1);

    /// <summary>The longest pause between two retries.</summary>
    public static readonly TimeSpan LongestRetryPause = TimeSpan.FromMinutes(1);

    private const int IntKind = 0;
    private const int StringKind = 1;

    private readonly Logger _log;
    private readonly Func<TimeSpan> _clock;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _clearAll;
    private SqliteConnection? _connection;
    private bool _readOnly;
    private TimeSpan _retryPause;
    private TimeSpan _nextTry;

    private SqliteSettingsStore(Logger log, Func<TimeSpan>? clock)
    {
        _log = log;
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed;
        }
        _clock = clock;
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; private set; }

    /// <inheritdoc/>
    public string? SaveFailure { get; private set; }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; never throws for a bad or unavailable file.</summary>
    /// <param name="path">The SQLite file.</param>
    /// <param name="log">Where problems are reported.</param>
    /// <param name="clock">The time the retry pauses are measured on (tests); a stopwatch when null.</param>
    public static SqliteSettingsStore Open(string path, Logger log, Func<TimeSpan>? clock = null)
    {
        var store = new SqliteSettingsStore(log, clock) { FilePath = Path.GetFullPath(path) };
        store.OpenFile();
        return store;
    }

    /// <summary>A store that lives in memory only (tests).</summary>
    /// <param name="log">Where problems are reported.</param>
    public static SqliteSettingsStore InMemory(Logger log)
    {
        var store = new SqliteSettingsStore(log, null);
        store._connection = new SqliteConnection("Data Source=:memory:");
        store._connection.Open();
        store.Exec(Schema);
        return store;
    }

    private enum LoadResult
    {
        Loaded,
        Unreadable,
        Unavailable,
    }

    private void OpenFile()
    {
        var path = FilePath!;
        if ((File.Exists(path) || Directory.Exists(path)) && !BoundedFile.IsRegularFile(path, out var notRegular))
        {
            MemoryOnly($"Settings store {path} cannot be used ({notRegular}); the file is left as it is and progress is kept in memory only.");
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MemoryOnly($"Settings store {path} cannot be created ({ex.Message}); progress is kept in memory only.");
            return;
        }

        var existed = File.Exists(path);
        var result = Load(path, SqliteOpenMode.ReadWriteCreate, out var reason);
        if (result == LoadResult.Loaded) return;
        if (result == LoadResult.Unavailable && existed)
        {
            // Read what is there without writing; saves are tried again later.
            var readOnly = Load(path, SqliteOpenMode.ReadOnly, out var roReason);
            if (readOnly == LoadResult.Loaded)
            {
                _readOnly = true;
                SaveFailed($"it cannot be opened for writing: {reason}");
                return;
            }
            if (readOnly == LoadResult.Unavailable)
            {
                MemoryOnly($"Settings store {path} cannot be read now ({roReason}); the file is left as it is and progress is kept in memory only.");
                return;
            }
            result = readOnly;
            reason = roReason;
        }
        if (result == LoadResult.Unavailable)
        {
            MemoryOnly($"Settings store {path} cannot be created ({reason}); progress is kept in memory only.");
            return;
        }
        StartOverFrom(path, reason);
    }

    /// <summary>Moves an unreadable file aside and starts a fresh one holding whatever values could still be read.</summary>
    private void StartOverFrom(string path, string reason)
    {
        var salvaged = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        _values.Clear();
        var aside = MoveAside(path, out var moveError);
        if (aside == null)
        {
            foreach (var (k, v) in salvaged) _values[k] = v;
            MemoryOnly($"Settings store {path} is damaged ({reason}) and cannot be moved aside ({moveError}); progress is kept in memory only.");
            return;
        }
        if (Load(path, SqliteOpenMode.ReadWriteCreate, out var again) != LoadResult.Loaded)
        {
            foreach (var (k, v) in salvaged) _values[k] = v;
            MemoryOnly($"Settings store {path} is damaged ({reason}), was moved to {aside}, and a fresh one cannot be created ({again}); progress is kept in memory only.");
            return;
        }
        foreach (var (k, v) in salvaged)
        {
            _values[k] = v;
            _changed.Add(k);
        }
        _log.Error($"Settings store {path} is damaged ({reason}); moved it to {aside} and started a fresh one with the {salvaged.Count} values that could still be read.");
        Save();
    }

    private string? MoveAside(string path, out string error)
    {
        error = "";
        var stamp = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        var aside = stamp;
        for (var n = 2; File.Exists(aside); n++) aside = $"{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            // The journal files belong to the old file; left behind they could be replayed into the
            // fresh one. Those holding data go with it; the shared-memory index is only a cache.
            foreach (var suffix in new[] { "-wal", "-journal" })
            {
                var journal = new FileInfo(path + suffix);
                if (!journal.Exists) continue;
                if (journal.Length > 0) journal.MoveTo(aside + suffix, true);
                else journal.Delete();
            }
            if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    private void MemoryOnly(string message)
    {
        _connection?.Dispose();
        _connection = null;
        SaveFailure = "progress is kept in memory only";
        _log.Error(message);
    }

    /// <summary>Opens the file, checks it and reads every value; on failure nothing stays open and the values read so far stay in the cache.</summary>
    private LoadResult Load(string path, SqliteOpenMode mode, out string reason)
    {
        reason = "";
        _values.Clear();
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            raw.sqlite3_busy_timeout(c.Handle, LockWaitMilliseconds);
            var check = IntegrityCheck(c);
            if (check != "ok")
            {
                reason = $"the integrity check says '{check}'";
                c.Dispose();
                Salvage(path);
                return LoadResult.Unreadable;
            }
            if (TableExists(c))
            {
                try
                {
                    ReadRows(c, path, tolerant: false);
                }
                catch (SqliteException ex) when (ex.SqliteErrorCode == raw.SQLITE_ERROR)
                {
                    reason = $"its settings table is not the game's ({ex.Message})";
                    c.Dispose();
                    return LoadResult.Unreadable;
                }
            }
            _connection = c;
            // SQLite falls back to reading only when the file is write-protected; retries then reopen it.
            if (mode == SqliteOpenMode.ReadOnly || raw.sqlite3_db_readonly(c.Handle, "main") == 1) _readOnly = true;
            else PrepareForWriting(path);
            return LoadResult.Loaded;
        }
        catch (SqliteException ex)
        {
            c.Dispose();
            if (ReferenceEquals(_connection, c)) _connection = null;
            reason = ex.Message;
            if (ex.SqliteErrorCode is not (raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB)) return LoadResult.Unavailable;
            Salvage(path);
            return LoadResult.Unreadable;
        }
    }

    /// <summary>Reads whatever rows a damaged file still gives up, through a fresh read-only connection.</summary>
    private void Salvage(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 }.ToString();
        try
        {
            using var c = new SqliteConnection(cs);
            c.Open();
            if (TableExists(c)) ReadRows(c, path, tolerant: true);
        }
        catch (SqliteException)
        {
            // Nothing more can be read from it.
        }
    }

    /// <summary>Write-ahead logging and the table; a file that turns out read-only stays readable and is reported.</summary>
    private void PrepareForWriting(string path)
    {
        try
        {
            Exec("PRAGMA journal_mode=WAL");
            Exec("PRAGMA synchronous=NORMAL");
            Exec(Schema);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is not (raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB))
        {
            _readOnly = true;
            _log.Warning($"Settings store {path} can be read but not prepared for writing ({ex.Message}).");
        }
    }

    private static string IntegrityCheck(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        // The full check: it also compares every index with its table, which the quick one does not.
        cmd.CommandText = "PRAGMA integrity_check(20)";
        using var reader = cmd.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read()) lines.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        return lines.Count == 0 ? "no answer" : string.Join("; ", lines);
    }

    private static bool TableExists(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings'";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>Reads every row into the cache; a damaged row is taken as absent and counted in one log line.</summary>
    private void ReadRows(SqliteConnection c, string path, bool tolerant)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ivalue, svalue FROM settings";
        using var reader = cmd.ExecuteReader();
        var skipped = 0;
        while (true)
        {
            try
            {
                if (!reader.Read()) break;
            }
            catch (SqliteException) when (tolerant)
            {
                break; // a damaged file: keep what was read before the damage
            }
            if (TryReadRow(reader, out var key, out var value)) _values[key] = value;
            else skipped++;
        }
        if (skipped > 0) _log.Warning($"Settings store {path}: {skipped} damaged value{(skipped == 1 ? "" : "s")} read as absent.");
    }

    private static bool TryReadRow(SqliteDataReader reader, out string key, out object value)
    {
        key = "";
        value = "";
        try
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)) return false;
            key = reader.GetString(0);
            switch (reader.GetInt64(1))
            {
                case IntKind:
                    if (reader.IsDBNull(2) || reader.GetFieldType(2) != typeof(long)) return false;
                    var n = reader.GetInt64(2);
                    if (n is < int.MinValue or > int.MaxValue) return false;
                    value = (int)n;
                    return true;
                case StringKind:
                    if (reader.IsDBNull(3)) return false;
                    value = reader.GetString(3);
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception ex) when (ex is InvalidCastException or InvalidOperationException or FormatException or OverflowException or SqliteException)
        {
            return false;
        }
    }

    private void Exec(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Put(key, value ?? "");

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _changed.Add(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _changed.Clear();
        _clearAll = true;
    }

    public bool IsDirty => _clearAll || _changed.Count > 0;

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _changed.Add(key);
    }

    public void Save()
    {
        if (!IsDirty || _connection == null) return;
        if (SaveFailure != null && _clock() < _nextTry) return;
        if (_readOnly && !TryReopenForWriting(out var why))
        {
            SaveFailed(why);
            return;
        }
        var handle = _connection.Handle!;
        try
        {
            // Take the write lock first, waiting a few milliseconds at most: the command timeout of
            // the library counts in whole seconds and would hold the frame that long.
            Check(handle, raw.sqlite3_exec(handle, "BEGIN IMMEDIATE"));
            WriteChanges();
            Check(handle, raw.sqlite3_exec(handle, "COMMIT"));
            _changed.Clear();
            _clearAll = false;
            if (SaveFailure != null) _log.Info($"Settings store {FilePath}: progress is saved again.");
            SaveFailure = null;
            _retryPause = TimeSpan.Zero;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            if (raw.sqlite3_get_autocommit(handle) == 0) raw.sqlite3_exec(handle, "ROLLBACK");
            SaveFailed(ex.Message);
        }
    }

    private static void Check(sqlite3 handle, int rc)
    {
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(handle).utf8_to_string(), rc);
    }

    private void WriteChanges()
    {
        var c = _connection!;
        if (_clearAll)
        {
            using var clear = c.CreateCommand();
            clear.CommandText = "DELETE FROM settings";
            clear.ExecuteNonQuery();
        }
        using var upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO settings(key, kind, ivalue, svalue) VALUES ($k, $kind, $i, $s) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, svalue = excluded.svalue";
        var pk = upsert.Parameters.Add("$k", SqliteType.Text);
        var pkind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var pi = upsert.Parameters.Add("$i", SqliteType.Integer);
        var ps = upsert.Parameters.Add("$s", SqliteType.Text);
        using var delete = c.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $k";
        var dk = delete.Parameters.Add("$k", SqliteType.Text);
        foreach (var key in _changed)
        {
            if (_values.TryGetValue(key, out var v))
            {
                pk.Value = key;
                pkind.Value = v is int ? IntKind : StringKind;
                pi.Value = v is int i ? i : DBNull.Value;
                ps.Value = v is string s ? s : DBNull.Value;
                upsert.ExecuteNonQuery();
            }
            else
            {
                dk.Value = key;
                delete.ExecuteNonQuery();
            }
        }
    }

    /// <summary>A store opened read-only tries for write access again before each retry (the file may have been made writable).</summary>
    private bool TryReopenForWriting(out string why)
    {
        why = "";
        var cs = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            raw.sqlite3_busy_timeout(c.Handle, LockWaitMilliseconds);
            if (raw.sqlite3_db_readonly(c.Handle, "main") == 1)
            {
                c.Dispose();
                why = "the file is read-only";
                return false;
            }
            var old = _connection;
            _connection = c;
            try
            {
                Exec(Schema);
            }
            catch (SqliteException)
            {
                _connection = old;
                throw;
            }
            old?.Dispose();
            _readOnly = false;
            return true;
        }
        catch (SqliteException ex)
        {
            c.Dispose();
            why = ex.Message;
            return false;
        }
    }

    private void SaveFailed(string reason)
    {
        if (SaveFailure == null)
            _log.Error($"Progress cannot be saved to {FilePath} ({reason}); the game goes on from memory and tries again with a growing pause.");
        SaveFailure = reason;
        _retryPause = _retryPause == TimeSpan.Zero ? FirstRetryPause : TimeSpan.FromTicks(Math.Min(_retryPause.Ticks * 2, LongestRetryPause.Ticks));
        _nextTry = _clock() + _retryPause;
    }

    public void Dispose()
    {
        _nextTry = TimeSpan.Zero; // one last try, whatever the pause
        Save();
        _connection?.Dispose();
        _connection = null;
    }
}
