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

    private readonly ConcurrentQueue<Line> _queue = new();
    private readonly ManualResetEventSlim _wake = new(false);
    // Lines leave the queue only under this lock, so the file keeps their order whoever writes them.
    private readonly object _output = new();
    private readonly StreamWriter? _file;
    private readonly bool _console;
    private readonly Thread _thread;
    private volatile bool _stopping;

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
        _queue.Enqueue(new Line(text, toError));
        _wake.Set();
    }

    /// <summary>Writes every queued line now, on the calling thread.</summary>
    public void Drain()
    {
        lock (_output)
        {
            while (_queue.TryDequeue(out var line)) Put(line);
            Flush();
        }
    }

    private void Run()
    {
        while (!_stopping)
        {
            _wake.Wait();
            _wake.Reset();
            // A burst of lines costs one flush.
            Drain();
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

    private void Flush()
    {
        try { _file?.Flush(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private void OnCrash(object? sender, UnhandledExceptionEventArgs e) => Drain();
    private void OnExit(object? sender, EventArgs e) => Drain();

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnCrash;
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(10));
        lock (_output)
        {
            while (_queue.TryDequeue(out var line)) Put(line);
            Flush();
            _file?.Dispose();
        }
    }
}
