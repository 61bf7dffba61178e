using System.ComponentModel;
using System.Diagnostics;

namespace Orvanta.Engine;

/// <summary>
/// One ffmpeg or ffprobe process whose standard output is read as it comes. Bytes held in memory are
/// fed to its standard input. A watchdog ends a child that delivers nothing for the stall limit while
/// it is being read; <see cref="Dispose"/> always ends the process, and a child dropped without
/// disposing is ended when it is collected.
/// </summary>
internal sealed class FfmpegChild : IDisposable
{
    private const int MaxErrorLines = 8;

    private readonly Process _process;
    private readonly Stream _output;
    private readonly List<string> _errors;
    private readonly Timer _watchdog;
    private readonly long _stallMs;
    private long _lastByte;
    private volatile bool _reading, _stalled;
    private int _disposed;

    private FfmpegChild(Process process, List<string> errors, TimeSpan stallLimit)
    {
        _process = process;
        _output = process.StandardOutput.BaseStream;
        _errors = errors;
        _stallMs = (long)stallLimit.TotalMilliseconds;
        _lastByte = Environment.TickCount64;
        // The timer holds the child weakly, so a child nobody disposed can still be collected (and ended).
        var self = new WeakReference<FfmpegChild>(this);
        long period = Math.Clamp(_stallMs / 4, 10, 1000);
        _watchdog = new Timer(static state =>
        {
            if (((WeakReference<FfmpegChild>)state!).TryGetTarget(out var child)) child.Watch();
        }, self, period, period);
    }

    /// <summary>Starts <paramref name="program"/>; the input file is <paramref name="input"/>'s path, or its bytes on standard input.</summary>
    public static FfmpegChild Start(string program, IEnumerable<string> arguments, AudioBytes input, TimeSpan stallLimit)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input.Path is null,
            UseShellExecute = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var errors = new List<string>();
        var process = new Process { StartInfo = info };
        // The handler captures only the list, never the child, so a pending read does not keep the child alive.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { Length: > 0 } line) return;
            lock (errors) if (errors.Count < MaxErrorLines) errors.Add(line.Trim());
        };
        try { process.Start(); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            process.Dispose();
            throw new AudioDecodeException($"\"{input.FileName}\" could not be decoded: {Path.GetFileName(program)} could not be started ({e.Message}).");
        }
        process.BeginErrorReadLine();
        if (input.Path is null) _ = FeedAsync(process, input);
        return new FfmpegChild(process, errors, stallLimit);
    }

    private static async Task FeedAsync(Process process, AudioBytes input)
    {
        try
        {
            await using var source = input.Open();
            await source.CopyToAsync(process.StandardInput.BaseStream);
            process.StandardInput.Close();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The child ended before taking every byte (a seek, a failure, or the end of what it needed).
        }
    }

    /// <summary>True when the watchdog ended the child for delivering nothing.</summary>
    public bool Stalled => _stalled;

    /// <summary>What the child wrote as errors, one line each, for messages.</summary>
    public string Errors
    {
        get { lock (_errors) return string.Join(" ", _errors); }
    }

    /// <summary>Reads what the child has written (waiting for it); 0 at the end of its output.</summary>
    public int Read(Span<byte> buffer)
    {
        Volatile.Write(ref _lastByte, Environment.TickCount64);
        _reading = true;
        try { return _output.Read(buffer); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { return 0; }
        finally
        {
            _reading = false;
            Volatile.Write(ref _lastByte, Environment.TickCount64);
        }
    }

    /// <summary>Reads the whole output as text (for ffprobe), ending the child when it takes longer than the stall limit.</summary>
    public string ReadAllText()
    {
        var text = Task.Run(() => new StreamReader(_output).ReadToEnd());
        if (!text.Wait(TimeSpan.FromMilliseconds(_stallMs)))
        {
            _stalled = true;
            Kill();
        }
        return text.Wait(TimeSpan.FromSeconds(5)) && !_stalled ? text.Result : "";
    }

    /// <summary>The exit code once the output has ended; a child that does not exit within the stall limit is ended and counts as stalled.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromMilliseconds(Math.Max(_stallMs, 1000))))
        {
            _stalled = true;
            Kill();
            _process.WaitForExit(TimeSpan.FromSeconds(5));
            return -1;
        }
        _process.WaitForExit(); // lets the error reader finish its last lines
        return _process.ExitCode;
    }

    private void Watch()
    {
        if (!_reading || _stalled) return;
        if (Environment.TickCount64 - Volatile.Read(ref _lastByte) < _stallMs) return;
        _stalled = true;
        Kill();
    }

    /// <summary>
    /// Ends the child alone: ffmpeg and ffprobe start no processes of their own, and ending a whole tree
    /// walks every process on the machine, which allocates in proportion to how busy the machine is.
    /// </summary>
    private void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException) { }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        GC.SuppressFinalize(this);
        _watchdog.Dispose();
        Kill();
        _process.WaitForExit(TimeSpan.FromSeconds(5));
        _process.Dispose();
    }

    ~FfmpegChild()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _watchdog.Dispose();
        Kill();
    }
}
