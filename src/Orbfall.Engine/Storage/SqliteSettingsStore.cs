using Microsoft.Data.Sqlite;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Storage;

/// <summary>
/// The settings store in one SQLite file. Values are cached in memory; <see cref="Save"/> writes
/// the changed keys in one transaction, so a crash leaves either the old or the new values.
/// A file that cannot be opened or read is moved aside and a fresh store is started.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    private const string Schema = "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, svalue TEXT)";

    private readonly Logger _log;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _clearAll;
    private SqliteConnection? _connection;

    private SqliteSettingsStore(Logger log) => _log = log;

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>.</summary>
    public static SqliteSettingsStore Open(string path, Logger log)
    {
        var store = new SqliteSettingsStore(log) { FilePath = Path.GetFullPath(path) };
        store.OpenFile();
        return store;
    }

    /// <summary>A store that lives in memory only (tests).</summary>
    public static SqliteSettingsStore InMemory(Logger log)
    {
        var store = new SqliteSettingsStore(log);
        store._connection = new SqliteConnection("Data Source=:memory:");
        store._connection.Open();
        store.Exec(Schema);
        return store;
    }

    private void OpenFile()
    {
        var path = FilePath!;
        try
        {
            Connect(path);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or InvalidOperationException)
        {
            _connection?.Dispose();
            _connection = null;
            SqliteConnection.ClearAllPools();
            _values.Clear();
            var aside = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside, true);
                _log.Error($"Settings store {path} could not be read ({ex.Message}); moved it to {aside} and started a fresh one.");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Settings store {path} could not be read ({ex.Message}) nor moved aside ({moveEx.Message}); keeping settings in memory only.");
                InMemoryFallback();
                return;
            }
            try
            {
                Connect(path);
            }
            catch (Exception again) when (again is SqliteException or IOException or InvalidOperationException)
            {
                _log.Error($"Settings store {path} cannot be created ({again.Message}); keeping settings in memory only.");
                InMemoryFallback();
            }
        }
    }

    private void InMemoryFallback()
    {
        _connection?.Dispose();
        _connection = new SqliteConnection("Data Source=:memory:");
        _connection.Open();
        Exec(Schema);
    }

    private void Connect(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        _connection = new SqliteConnection(cs);
        _connection.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=NORMAL");
        Exec(Schema);
        using var check = _connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        var result = check.ExecuteScalar() as string;
        if (result != "ok") throw new InvalidOperationException($"integrity check says '{result}'");
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, ivalue, svalue FROM settings";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt32(1);
            _values[key] = kind == 0 ? (object)(int)reader.GetInt64(2) : reader.IsDBNull(3) ? "" : reader.GetString(3);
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
        try
        {
            using var tx = _connection.BeginTransaction();
            if (_clearAll)
            {
                using var clear = _connection.CreateCommand();
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM settings";
                clear.ExecuteNonQuery();
            }
            using var upsert = _connection.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText = "INSERT INTO settings(key, kind, ivalue, svalue) VALUES ($k, $kind, $i, $s) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, svalue = excluded.svalue";
            var pk = upsert.Parameters.Add("$k", SqliteType.Text);
            var pkind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var pi = upsert.Parameters.Add("$i", SqliteType.Integer);
            var ps = upsert.Parameters.Add("$s", SqliteType.Text);
            using var delete = _connection.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM settings WHERE key = $k";
            var dk = delete.Parameters.Add("$k", SqliteType.Text);
            foreach (var key in _changed)
            {
                if (_values.TryGetValue(key, out var v))
                {
                    pk.Value = key;
                    pkind.Value = v is int ? 0 : 1;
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
            tx.Commit();
            _changed.Clear();
            _clearAll = false;
        }
        catch (SqliteException ex)
        {
            _log.Error($"Settings store save failed ({ex.Message}); the changes stay in memory and are tried again.");
        }
    }

    public void Dispose()
    {
        Save();
        _connection?.Dispose();
        _connection = null;
    }
}
