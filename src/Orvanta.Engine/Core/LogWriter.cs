using System.Collections.Concurrent;

namespace Orvanta.Engine;

/// <summary>
/// Writes log lines to the log file and the console on a thread of its own, so a frame that logs never
/// waits for the disk or the terminal. Whatever is queued is written before <see cref="Dispose"/> returns,
/// and an unhandled exception or the process's exit writes the rest at once, so a crash loses nothing.
/// </summary>
internal sealed class LogWriter : IDisposable
{
    private readonly record struct Line(string Text, bool ToError);

    private readonly BlockingCollection<Line> _queue = new();
    private readonly object _output = new();
    private readonly StreamWriter? _file;
    private readonly bool _console;
    private readonly Thread _thread;

    public LogWriter(StreamWriter? file, bool console)
    {
        _file = file;
        _console = console;
        _thread = new Thread(Run) { IsBackground = true, Name = "Log writer" };
        _thread.Start();
        AppDomain.CurrentDomain.UnhandledException += OnCrash;
        AppDomain.CurrentDomain.ProcessExit += OnExit;
    }

    public void Enqueue(string text, bool toError)
    {
        if (!_queue.IsAddingCompleted)
        {
            try { _queue.Add(new Line(text, toError)); }
            catch (InvalidOperationException) { } // closed between the test and the add: the log is shutting down
        }
    }

    /// <summary>Writes every queued line now, on the calling thread.</summary>
    public void Drain()
    {
        lock (_output)
        {
            while (_queue.TryTake(out var line)) Put(line);
            _file?.Flush();
        }
    }

    private void Run()
    {
        foreach (var line in _queue.GetConsumingEnumerable())
        {
            lock (_output)
            {
                Put(line);
                // Flush when the queue runs dry: a burst costs one flush, and nothing waits long unwritten.
                if (_queue.Count == 0) _file?.Flush();
            }
        }
    }

    private void Put(Line line)
    {
        try
        {
            _file?.WriteLine(line.Text);
            if (!_console) return;
            if (line.ToError) Console.Error.WriteLine(line.Text);
            else Console.WriteLine(line.Text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { } // a full disk or a closed terminal must not stop the app
    }

    private void OnCrash(object? sender, UnhandledExceptionEventArgs e) => Drain();
    private void OnExit(object? sender, EventArgs e) => Drain();

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnCrash;
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        _queue.CompleteAdding();
        if (!_thread.Join(TimeSpan.FromSeconds(10))) Drain();
        lock (_output) _file?.Dispose();
    }
}
