using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orbfall.Engine.Events;
using Orbfall.Engine.Runtime;

namespace Orbfall.Engine.Platform;

/// <summary>
/// The analytics stand-in with its remote configuration. Events are appended as one JSON line
/// each ({"time", "kind", fields...}) to analytics/events.jsonl in the data directory. The remote
/// configuration is fetched in the background once <see cref="Initialize"/> runs; its arrival is
/// queued and announced through <see cref="RemoteConfigUpdated"/> at the end of a frame, on the
/// main thread. With no source at all an empty configuration is announced at once (there is
/// nothing to wait for); a source that fails logs one line and announces nothing.
/// With <see cref="AwaitFetchAtFrameEnd"/> (hosts without a window) the frame in which the fetch
/// began waits for it at its end, so the answer arrives at the same frame however fast the machine is.
/// One per world, reached through <see cref="Of"/>.
/// </summary>
public sealed class Analytics
{
    private readonly World _world;
    private readonly Func<string, string?> _getVariable;
    private readonly ConcurrentQueue<Dictionary<string, string>> _arrived = new();
    private readonly CancellationTokenSource _stop = new();
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private bool _writeFailureLogged;
    private volatile bool _fetchAbandoned;
    private string _source = "";

    /// <param name="world">The world whose frames announce the configuration and whose data directory holds the events.</param>
    /// <param name="getVariable">Reads environment variables (tests pass their own).</param>
    public Analytics(World world, Func<string, string?>? getVariable = null)
    {
        _world = world;
        _getVariable = getVariable ?? Environment.GetEnvironmentVariable;
        world.FrameEnded += AnnounceArrivals;
    }

    /// <summary>The world's analytics, created on first use.</summary>
    public static Analytics Of(World world)
    {
        var a = world.GetService<Analytics>();
        if (a == null)
        {
            a = new Analytics(world);
            world.SetService(a);
        }
        return a;
    }

    /// <summary>
    /// Replaces the fetch of the remote configuration (tests, other hosts). Set it before
    /// <see cref="Initialize"/>; it yields the raw JSON text, or null for "no configuration".
    /// </summary>
    public Func<CancellationToken, Task<string?>>? RemoteConfigFetch { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// When true, the wall clock plays no part in when the fetched configuration arrives: the end of
    /// the frame in which <see cref="Initialize"/> ran waits for the fetch (within its own time
    /// limit and a second more) and announces what it gave there; a fetch still unanswered then is
    /// given up, so nothing can arrive later. A run with a fixed frame time and seed then plays the
    /// same way on a busy machine as on a quiet one. Off in the window, where the game does not wait.
    /// </summary>
    public bool AwaitFetchAtFrameEnd { get; set; }

    /// <summary>How long <see cref="AwaitFetchAtFrameEnd"/> waits for a fetch before giving it up (the fetch's own limit and a second).</summary>
    public TimeSpan FetchAwaitLimit { get; set; } = RemoteConfigSource.FetchTimeout + TimeSpan.FromSeconds(1);

    /// <summary>True once a configuration has been announced.</summary>
    public bool HasRemoteConfig { get; private set; }

    /// <summary>
    /// Completes once the fetch begun by <see cref="Initialize"/> has been handled (arrived and
    /// queued, or failed and logged); complete from the start when there is nothing to fetch.
    /// Hosts and tests may wait on it; the game never does.
    /// </summary>
    public Task FetchCompletion { get; private set; } = Task.CompletedTask;

    /// <summary>Raised on the main thread, at the end of the frame after a fetched configuration arrived.</summary>
    public GameEvent RemoteConfigUpdated { get; } = new();

    /// <summary>The file the events go to.</summary>
    public string EventsPath => Path.Combine(_world.App.DataDirectory, "analytics", "events.jsonl");

    /// <summary>Starts the service and the background fetch of the remote configuration; later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _world.Log.Info("Analytics initialised");
        var fetch = RemoteConfigFetch;
        var source = "the injected source";
        if (fetch == null)
        {
            var location = RemoteConfigSource.Resolve(_world.App, _getVariable);
            if (location == null)
            {
                // Nothing to fetch, so nothing to wait for: answer at once with no values.
                _world.Log.Info("Remote config: no source given; the defaults stay.");
                _arrived.Enqueue(new Dictionary<string, string>(StringComparer.Ordinal));
                return;
            }
            source = location;
            fetch = RemoteConfigSource.CreateFetch(location);
        }
        Task<string?> task;
        try
        {
            task = fetch(_stop.Token);
        }
        catch (Exception ex)
        {
            _world.Log.Warning($"Remote config from {source} could not be fetched: {ex.Message}");
            return;
        }
        _source = source;
        // Runs on whichever thread completes the fetch; only the queue is touched there.
        FetchCompletion = task.ContinueWith(t => Arrived(t, source), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Arrived(Task<string?> fetch, string source)
    {
        try
        {
            Handle(fetch, source);
        }
        catch (Exception ex)
        {
            // Nothing that comes back from a source may fault the continuation: the host would rethrow it.
            _world.Log.Warning($"Remote config from {source} could not be handled ({ex.GetType().Name}: {ex.Message}); the defaults stay.");
        }
    }

    private void Handle(Task<string?> fetch, string source)
    {
        // Given up at a frame's end: whatever comes now would arrive by the wall clock.
        if (_fetchAbandoned) return;
        if (fetch.IsCanceled)
        {
            _world.Log.Warning($"Remote config from {source} timed out or was cancelled; the defaults stay.");
            return;
        }
        if (fetch.IsFaulted)
        {
            var ex = fetch.Exception!.GetBaseException();
            var reason = ex is TaskCanceledException or OperationCanceledException ? "it timed out" : ex.Message;
            _world.Log.Warning($"Remote config from {source} could not be fetched ({reason}); the defaults stay.");
            return;
        }
        if (fetch.Result == null)
        {
            _world.Log.Info($"Remote config: {source} has no configuration; the defaults stay.");
            return;
        }
        if (!RemoteConfigSource.TryParse(fetch.Result, out var values, out var error))
        {
            _world.Log.Warning($"Remote config from {source} is not a JSON object of strings ({error}); the defaults stay.");
            return;
        }
        _arrived.Enqueue(values);
    }

    private void AnnounceArrivals()
    {
        if (AwaitFetchAtFrameEnd && !FetchCompletion.IsCompleted && !_fetchAbandoned && !FetchCompletion.Wait(FetchAwaitLimit))
        {
            _fetchAbandoned = true;
            _stop.Cancel();
            _world.Log.Warning($"Remote config from {_source} did not answer within {FetchAwaitLimit.TotalSeconds:0} s; the defaults stay.");
        }
        while (_arrived.TryDequeue(out var values))
        {
            _values = values;
            HasRemoteConfig = true;
            _world.Log.Info($"Remote config updated ({values.Count} values)");
            RemoteConfigUpdated.Invoke();
        }
    }

    /// <summary>The remote configuration's values in force (empty before one arrived).</summary>
    public IReadOnlyDictionary<string, string> RemoteValues => _values;

    /// <summary>
    /// Puts <paramref name="values"/> in force at once and marks the service started, so no fetch
    /// follows: a replay plays its level with the values the recorded run had.
    /// </summary>
    public void UseValues(IReadOnlyDictionary<string, string> values)
    {
        _values = new Dictionary<string, string>(values, StringComparer.Ordinal);
        HasRemoteConfig = true;
        IsInitialized = true;
    }

    /// <summary>The remote value of <paramref name="key"/>, or <paramref name="defaultValue"/> when the configuration has none.</summary>
    public string GetRemoteValue(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>True when the remote configuration holds <paramref name="key"/> (whatever its value).</summary>
    public bool HasRemoteValue(string key) => _values.ContainsKey(key);

    /// <summary>Stops a fetch that is still under way (hosts call it on shut-down).</summary>
    public void Shutdown() => _stop.Cancel();

    // --- Events ---

    /// <summary>A level was started; <paramref name="name"/> is e.g. "Level_0".</summary>
    public void ProgressionStart(string name) => Write("progression_start", ("name", name));

    /// <summary>A level was lost; <paramref name="name"/> is the level index as a decimal number.</summary>
    public void ProgressionFail(string name) => Write("progression_fail", ("name", name));

    public void DesignEvent(string name) => Write("design", ("name", name));

    /// <summary>An ad event; <paramref name="sdkName"/> and <paramref name="placement"/> are the network's texts.</summary>
    public void AdEvent(AdEventAction action, AdEventType type, string sdkName, string placement) =>
        Write("ad", ("action", action.ToString()), ("type", type.ToString()), ("sdk", sdkName), ("placement", placement));

    /// <summary>Forwards the revenue of one ad impression; <paramref name="revenue"/> in the network's currency.</summary>
    public void AdRevenue(string adUnitId, string network, string placement, double revenue) =>
        Write("ad_revenue", ("adUnit", adUnitId), ("network", network), ("placement", placement),
            ("revenue", revenue.ToString("R", CultureInfo.InvariantCulture)));

    private void Write(string kind, params (string Name, string Value)[] fields)
    {
        string line;
        using (var buffer = new MemoryStream())
        {
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", _world.App.UtcClock().ToString("o", CultureInfo.InvariantCulture));
                json.WriteString("kind", kind);
                foreach (var (name, value) in fields) json.WriteString(name, value ?? "");
                json.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(buffer.ToArray());
        }
        try
        {
            var path = EventsPath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureLogged) return;
            _writeFailureLogged = true;
            _world.Log.Warning($"Analytics events cannot be written to {EventsPath} ({ex.Message}); they are dropped.");
        }
    }
}
