namespace Orvanta.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The debug log: every line goes to an in-memory list that tests read and, through a background writer
/// that never holds up the caller, to the log file and the console (when enabled). A warning or error
/// repeated with the same text is written once and then counted (see <see cref="RepeatedMessages"/>).
/// Safe to call from worker threads.
/// </summary>
public sealed class Log : IDisposable
{
    private const int MaxKeptEntries = 5000;
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();
    private readonly RepeatedMessages _repeats = new();
    private readonly TimeProvider _clock;
    private readonly LogWriter _writer;
    private bool _disposed;

    public Log(string? filePath = null, bool writeToConsole = true, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        FilePath = filePath;
        _writer = new LogWriter(OpenFile(filePath), writeToConsole);
    }

    public string? FilePath { get; }

    public event Action<LogEntry>? Logged;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        LogEntry entry;
        lock (_gate)
        {
            var now = _clock.GetLocalNow().DateTime;
            var text = level == LogLevel.Info ? message : _repeats.Admit(message, now);
            if (text is null) return;
            entry = new LogEntry(level, text, now);
            Keep(entry);
        }
        Logged?.Invoke(entry);
    }

    /// <summary>A copy of the lines kept so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Forgets the kept lines and the repeat counts (the file keeps what was written).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
            _repeats.Clear();
        }
    }

    /// <summary>Writes everything logged so far to the file now (the writer does it soon anyway).</summary>
    public void Flush() => _writer.Drain();

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            var now = _clock.GetLocalNow().DateTime;
            foreach (var count in _repeats.OpenCounts().ToList()) Keep(new LogEntry(LogLevel.Warning, count, now));
        }
        _writer.Dispose();
    }

    private void Keep(LogEntry entry)
    {
        if (_entries.Count >= MaxKeptEntries) _entries.RemoveRange(0, MaxKeptEntries / 5);
        _entries.Add(entry);
        _writer.Enqueue($"{entry.Time:HH:mm:ss.fff} [{entry.Level}] {entry.Message}", entry.Level != LogLevel.Info);
    }

    private static StreamWriter? OpenFile(string? filePath)
    {
        if (filePath is null) return null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            return new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The log file {filePath} cannot be written: {e.Message}");
            return null;
        }
    }
}
