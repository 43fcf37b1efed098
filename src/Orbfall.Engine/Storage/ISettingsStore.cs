namespace Orbfall.Engine.Storage;

/// <summary>
/// The persistent key-value settings store: integers and strings by key. Writes are held in
/// memory until <see cref="Save"/>, which commits them in one transaction; the world also saves
/// at the end of every frame that changed something.
/// </summary>
public interface ISettingsStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>True when some write has not been committed yet.</summary>
    bool IsDirty { get; }

    /// <summary>
    /// Why changes cannot be written at the moment (a read-only, full or locked store, or one
    /// kept in memory only), or null while saving works. The game plays on from memory meanwhile.
    /// </summary>
    string? SaveFailure { get; }

    /// <summary>
    /// Commits every pending write in one transaction. A failure is logged once, the writes stay
    /// pending and are tried again after a growing pause; it never waits long for a lock.
    /// </summary>
    void Save();
}
