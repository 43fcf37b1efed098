namespace Orbfall.Engine.Runtime;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One logged line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Plain log lines: kept in memory for tests (the most recent <see cref="Capacity"/>), and
/// optionally echoed to the console and appended to a file that is rotated when large.
/// Safe to call from background threads.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<LogEntry> _recent = new();
    private StreamWriter? _file;
    private string? _filePath;
    private long _fileBytes;

    /// <summary>Lines kept in memory.</summary>
    public int Capacity { get; init; } = 20000;

    /// <summary>Echo lines to standard output.</summary>
    public bool Console { get; set; }

    /// <summary>
    /// The least level echoed to the console when <see cref="Console"/> is on: a player's console
    /// shows warnings and errors, every line goes to the file and the memory.
    /// </summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The file lines are appended to, or null when there is none (never attached, or it could not be opened).</summary>
    public string? FilePath
    {
        get { lock (_gate) return _file == null ? null : _filePath; }
    }

    /// <summary>Rotate the log file past this many bytes (the old one becomes ".1").</summary>
    public long MaxFileBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A line from code that belongs to no world (a listener without an owner): it goes to standard
    /// error, the one place such a line can still be seen.
    /// </summary>
    public static void WriteUnowned(string line) => System.Console.Error.WriteLine(line);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            _recent.Enqueue(entry);
            while (_recent.Count > Capacity) _recent.Dequeue();
            // The stamped line is built only for the console or a file: a line kept in memory alone costs nothing.
            var echo = Console && level >= ConsoleLevel;
            if (echo || _file != null)
            {
                var line = Format(entry, DateTime.Now);
                if (echo) System.Console.Out.WriteLine(line);
                WriteFile(line);
            }
        }
        Logged?.Invoke(entry);
    }

    /// <summary>
    /// A line as the console and the file get it: the local date and time to the millisecond
    /// ("2027-01-04 21:22:05.994"), the level for warnings and errors, the message.
    /// </summary>
    public static string Format(LogEntry e, DateTime stamp)
    {
        var prefix = e.Level switch { LogLevel.Warning => "[WARN] ", LogLevel.Error => "[ERROR] ", _ => "" };
        return stamp.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + prefix + e.Message;
    }

    /// <summary>A snapshot of the lines in memory, oldest first.</summary>
    public List<LogEntry> Entries
    {
        get { lock (_gate) return _recent.ToList(); }
    }

    /// <summary>The messages in memory, oldest first.</summary>
    public List<string> Lines
    {
        get { lock (_gate) return _recent.Select(e => e.Message).ToList(); }
    }

    /// <summary>True when some line in memory contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (_gate)
            foreach (var e in _recent)
                if (e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear()
    {
        lock (_gate) _recent.Clear();
    }

    /// <summary>Starts appending to <paramref name="path"/>; a file that cannot be opened leaves the logger in memory only.</summary>
    public void AttachFile(string path)
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
                _filePath = path;
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _fileBytes = File.Exists(path) ? new FileInfo(path).Length : 0;
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _file = null;
                System.Console.Error.WriteLine($"Log file {path} cannot be opened ({ex.Message}); logging to the console only.");
            }
        }
    }

    private void WriteFile(string line)
    {
        if (_file == null || _filePath == null) return;
        try
        {
            _file.WriteLine(line);
            _fileBytes += line.Length + 1;
            if (_fileBytes > MaxFileBytes)
            {
                _file.Dispose();
                File.Move(_filePath, _filePath + ".1", true);
                _file = new StreamWriter(new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                _fileBytes = 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
