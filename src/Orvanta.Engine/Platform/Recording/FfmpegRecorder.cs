/*
 * Turns committed pictures and sound into an MP4 by way of an ffmpeg process. CommitFrame and
 * CommitSamples copy their input into reused buffers and queue them, and one background thread per
 * input writes the queues to ffmpeg while a third collects its error output. The threads share the
 * failure, cancel and closing flags, which the commit methods check before they take more. Dispose
 * ends the inputs and leaves the rest to Finish on a pool thread, which renames the file and posts
 * the outcome to the main thread; Cancel kills ffmpeg and cleans up before it returns.
 * FfmpegRecorders checks the settings, the program and the folder before it builds a recorder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// An MP4 written by an ffmpeg process. Pictures go through a small bounded queue to a writer
/// thread that feeds ffmpeg's standard input (a pipe enlarged to 1 MiB); sound goes through its own
/// queue and thread into a named pipe. The file is written under a ".part" name and renamed when
/// ffmpeg has finished it, so a half-written recording never looks finished.
/// </summary>
public sealed class FfmpegRecorder : IMediaRecorder
{
    private const int QueuedFrames = 3;
    /// <summary>
    /// Counted in floats over all channels: a full chunk of stereo sound holds 2048 samples per
    /// channel.
    /// </summary>
    private const int AudioChunk = 4096;

    private readonly Process _process;
    private readonly Stream _video;
    private readonly string _partPath, _finalPath;
    /// <summary>The start of the name of the hidden folder that holds a recording's sound pipe.</summary>
    public const string SoundFolderPrefix = ".sound-";
    /// <summary>
    /// Both stay null when the recording has no sound; the clean-up and Cancel test for that.
    /// </summary>
    private readonly string? _fifoFolder, _fifoPath;
    private readonly Action<string> _completed;
    private readonly Action<string>? _failed;
    private readonly NextFrameQueue _mainThread;
    private readonly Log _log;
    /// <summary>
    /// Count is how often the picture is written, so a repeated frame takes one buffer and one
    /// place in the queue.
    /// </summary>
    private readonly BlockingCollection<(byte[] Picture, int Count)> _frames = new(QueuedFrames);
    private readonly ConcurrentBag<byte[]> _freePictures = new();
    private int _picturesMade;
    private readonly ConcurrentQueue<(float[] Samples, int Length)> _sound = new();
    private readonly ConcurrentBag<float[]> _freeChunks = new();
    /// <summary>
    /// Counts wake-ups, not chunks: one release may stand for several chunks, and the writer
    /// empties the queue each time it wakes.
    /// </summary>
    private readonly SemaphoreSlim _soundReady = new(0);
    private readonly Thread _videoWriter, _audioWriter, _errorReader;
    private readonly List<string> _errorLines = new();
    /// <summary>
    /// _audioOpened tells whether the sound thread got past opening the named pipe, which blocks
    /// until a reader opens the other end.
    /// </summary>
    private volatile bool _soundClosed, _cancelled, _audioOpened;
    private volatile string? _failure;
    private long _framesCommitted, _samplesCommitted;
    private int _finishing;

    internal FfmpegRecorder(string ffmpeg, RecorderSettings settings, string finalPath,
        Action<string> completed, Action<string>? failed, NextFrameQueue mainThread, Log log)
    {
        Settings = settings;
        _finalPath = finalPath;
        // Same folder as the final file, so finishing is a plain rename. The ending says nothing
        // of the format, which is why the arguments name mp4 explicitly.
        _partPath = finalPath + ".part";
        _completed = completed;
        _failed = failed;
        _mainThread = mainThread;
        _log = log;
        if (settings.HasAudio)
        {
            // The sound's pipe sits beside the file being written and goes with it; what a killed
            // recording left behind is swept by the next one.
            var folder = Path.GetDirectoryName(finalPath)!;
            Processes.RemoveLeftovers(folder, SoundFolderPrefix);
            _fifoFolder = Processes.OwnedFolder(folder, SoundFolderPrefix);
            Directory.CreateDirectory(_fifoFolder);
            _fifoPath = Path.Combine(_fifoFolder, "sound.f32");
            NativePipes.MakeFifo(_fifoPath);
        }
        var start = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = false,
            UseShellExecute = false,
        };
        // The sound pipe has to exist by now, as its path is among the arguments. ArgumentList
        // passes each one whole, so spaces in a path need no quoting.
        foreach (var a in FfmpegCommand.Arguments(settings, _partPath, _fifoPath)) start.ArgumentList.Add(a);
        try
        {
            _process = Process.Start(start) ?? throw new RecorderException("ffmpeg did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // The caller gets no object to dispose when the constructor throws, so the pipe's
            // folder is removed here.
            DeleteFifo();
            throw new RecorderException($"The video encoder ffmpeg could not be started ({e.Message}); install the Debian package \"ffmpeg\".", e);
        }
        _video = _process.StandardInput.BaseStream;
        if (_video is PipeStream pipe) NativePipes.Enlarge(pipe.SafePipeHandle, 1 << 20);
        // The error output needs a reader of its own: if its pipe filled up, ffmpeg would block
        // and stop taking pictures.
        _errorReader = new Thread(ReadErrors) { IsBackground = true, Name = "ffmpeg errors" };
        _videoWriter = new Thread(WriteVideo) { IsBackground = true, Name = "recorder pictures" };
        _audioWriter = new Thread(WriteAudio) { IsBackground = true, Name = "recorder sound" };
        _errorReader.Start();
        _videoWriter.Start();
        // Without sound this thread is never started, and joining an unstarted thread throws, so
        // each Join of it sits behind HasAudio.
        if (settings.HasAudio) _audioWriter.Start();
    }

    public RecorderSettings Settings { get; }
    /// <summary>
    /// Repeats count too: a picture committed with count 3 adds 3. CameraInput subtracts this from
    /// the frames due to find how many to commit next.
    /// </summary>
    public long FramesCommitted => Interlocked.Read(ref _framesCommitted);
    public long SamplesCommitted => Interlocked.Read(ref _samplesCommitted);
    public string? Failure => _failure;
    /// <summary>Where the finished file will be.</summary>
    public string OutputPath => _finalPath;

    /// <summary>
    /// Blocks the caller while the queue is full, which holds drawing to the encoder's pace. The
    /// picture is copied, so the caller may reuse its buffer on return.
    /// </summary>
    public void CommitFrame(ReadOnlySpan<byte> nv12, int count = 1)
    {
        if (count <= 0) return;
        if (Settings.SoundOnly) throw new InvalidOperationException("This recording is a sound track alone: it takes no pictures.");
        if (nv12.Length < Settings.FrameBytes) throw new ArgumentException($"A picture of this recording takes {Settings.FrameBytes} bytes.", nameof(nv12));
        ThrowIfStopped();
        var picture = RentPicture();
        nv12[..Settings.FrameBytes].CopyTo(picture);
        // Waits while the encoder is behind, but never past a failure.
        while (!_frames.TryAdd((picture, count), 100)) ThrowIfStopped();
        Interlocked.Add(ref _framesCommitted, count);
    }

    private byte[] RentPicture()
    {
        if (_freePictures.TryTake(out var picture)) return picture;
        // The limit of 5 covers three queued pictures, one being written and one being filled.
        // With no buffer free, the sixth request raises the counter to 6 and waits below instead
        // of allocating.
        if (Interlocked.Increment(ref _picturesMade) <= QueuedFrames + 2) return new byte[Settings.FrameBytes];
        // Every picture is queued or being written: wait for the writer to hand one back.
        while (true)
        {
            ThrowIfStopped();
            if (_freePictures.TryTake(out picture)) return picture;
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Unlike CommitFrame this neither waits nor throws once the recording has stopped, as it is
    /// called from the thread that renders the sound. In stereo, 10,000 floats add 5,000 to the
    /// count and are queued as chunks of 4096, 4096 and 1808, with one release.
    /// </summary>
    public void CommitSamples(ReadOnlySpan<float> interleaved)
    {
        if (!Settings.HasAudio || _soundClosed || _failure is not null) return;
        int channels = Settings.AudioChannelCount;
        Interlocked.Add(ref _samplesCommitted, interleaved.Length / channels);
        while (!interleaved.IsEmpty)
        {
            int n = Math.Min(AudioChunk, interleaved.Length);
            if (!_freeChunks.TryTake(out var chunk)) chunk = new float[AudioChunk];
            interleaved[..n].CopyTo(chunk);
            _sound.Enqueue((chunk, n));
            interleaved = interleaved[n..];
        }
        _soundReady.Release();
    }

    /// <summary>
    /// Cancel also sets _finishing, so the cancel and the failure are tested first to give the more
    /// exact message.
    /// </summary>
    private void ThrowIfStopped()
    {
        if (_cancelled) throw new RecorderException("The recording was cancelled.");
        if (_failure is { } f) throw new RecorderException(f);
        if (Volatile.Read(ref _finishing) != 0) throw new RecorderException("The recording has been finished.");
    }

    private void Fail(string reason)
    {
        // A reason already stored is kept. After a cancel nothing is stored, because killing
        // ffmpeg breaks the pipes as a matter of course.
        if (_failure is not null || _cancelled) return;
        _failure = reason;
        // Wakes the sound thread, which may be waiting for samples, so that it sees the failure
        // and ends.
        _soundReady.Release();
    }

    /// <summary>
    /// Runs until CompleteAdding has been called and the queue is empty. After a failure or cancel
    /// it goes on taking pictures without writing them, so their buffers return to a caller waiting
    /// in RentPicture.
    /// </summary>
    private void WriteVideo()
    {
        try
        {
            foreach (var (picture, count) in _frames.GetConsumingEnumerable())
            {
                try
                {
                    if (_failure is null && !_cancelled)
                        for (int i = 0; i < count; i++) _video.Write(picture, 0, Settings.FrameBytes);
                }
                finally { _freePictures.Add(picture); }
            }
        }
        catch (IOException e) { Fail(Reason($"ffmpeg stopped taking pictures ({e.Message}).")); }
        catch (ObjectDisposedException) { Fail(Reason("ffmpeg's input was closed.")); }
    }

    private void WriteAudio()
    {
        try
        {
            // A buffer size of 1 turns off FileStream's own buffering, so each chunk goes straight
            // to the pipe.
            using var pipe = new FileStream(_fifoPath!, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
            _audioOpened = true;
            while (true)
            {
                _soundReady.Wait();
                while (_sound.TryDequeue(out var block))
                {
                    if (_failure is null && !_cancelled) pipe.Write(MemoryMarshal.AsBytes(block.Samples.AsSpan(0, block.Length)));
                    _freeChunks.Add(block.Samples);
                }
                // Tested after the queue is drained, so sound queued before Dispose is still
                // written. Leaving the method closes the pipe, which ffmpeg reads as the end of
                // the sound.
                if (_soundClosed || _failure is not null || _cancelled) break;
            }
        }
        catch (IOException e) { Fail(Reason($"ffmpeg stopped taking sound ({e.Message}).")); }
    }

    private void ReadErrors()
    {
        try
        {
            string? line;
            while ((line = _process.StandardError.ReadLine()) is not null)
                lock (_errorLines)
                {
                    _errorLines.Add(line);
                    // Keeps the latest 20 lines, so a talkative ffmpeg cannot grow the list
                    // without end.
                    if (_errorLines.Count > 20) _errorLines.RemoveAt(0);
                }
        }
        catch (IOException) { }
    }

    /// <summary>
    /// A broken pipe shows up before ffmpeg has explained itself, so this waits up to two seconds
    /// for its exit and one for the error reader. The last three lines it wrote then replace the
    /// fallback text.
    /// </summary>
    private string Reason(string fallback)
    {
        try { _process.WaitForExit(2000); } catch (InvalidOperationException) { }
        _errorReader.Join(1000);
        lock (_errorLines)
            return _errorLines.Count > 0 ? "ffmpeg: " + string.Join(" ", _errorLines.TakeLast(3)) : fallback;
    }

    /// <summary>Finishes the file off the calling thread; the handler runs on the main thread when it is done.</summary>
    public void Dispose()
    {
        // The exchange lets one call through: a second Dispose, or one after Cancel, does nothing.
        if (Interlocked.Exchange(ref _finishing, 1) != 0 || _cancelled) return;
        _frames.CompleteAdding();
        // Set before the release, so the sound thread finds the flag when it wakes.
        _soundClosed = true;
        _soundReady.Release();
        Task.Run(Finish);
    }

    private void Finish()
    {
        string? error = null;
        try
        {
            _videoWriter.Join();
            // Closing standard input tells ffmpeg that the pictures have ended; without it the
            // wait for its exit would not return.
            CloseQuietly(_video);
            if (Settings.HasAudio)
            {
                // If ffmpeg never opened the sound pipe, the writer is still stuck opening it, and
                // the unlimited Join below would hang unless it is released first.
                if (!_audioWriter.Join(5000) && !_audioOpened) NativePipes.ReleaseWaitingWriter(_fifoPath!);
                _audioWriter.Join();
            }
            _process.WaitForExit();
            _errorReader.Join();
            // A failure noted while writing goes before the exit code, since it was the earlier
            // event.
            if (_failure is not null) error = _failure;
            else if (_process.ExitCode != 0) error = Reason($"ffmpeg ended with code {_process.ExitCode}.");
            else if (!File.Exists(_partPath)) error = "ffmpeg wrote no file.";
            else File.Move(_partPath, _finalPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error = e.Message;
        }
        finally
        {
            _process.Dispose();
            DeleteFifo();
        }
        if (error is null)
        {
            _mainThread.Post(() => _completed(_finalPath));
            return;
        }
        DeleteQuietly(_partPath);
        _log.Error($"The recording could not be finished: {error}");
        if (_failed is not null) _mainThread.Post(() => _failed(error));
    }

    /// <summary>
    /// Blocks until the threads and ffmpeg have ended, then deletes the partial file; it posts
    /// neither handler.
    /// </summary>
    public void Cancel()
    {
        if (_cancelled) return;
        _cancelled = true;
        Interlocked.Exchange(ref _finishing, 1);
        _frames.CompleteAdding();
        _soundClosed = true;
        _soundReady.Release();
        // Comes before the joins: a writer blocked on a full pipe gets free only when ffmpeg's end
        // closes.
        try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        if (_fifoPath is not null && !_audioOpened) NativePipes.ReleaseWaitingWriter(_fifoPath);
        _videoWriter.Join();
        CloseQuietly(_video);
        if (Settings.HasAudio) _audioWriter.Join();
        try { _process.WaitForExit(); } catch (InvalidOperationException) { }
        _errorReader.Join();
        _process.Dispose();
        DeleteQuietly(_partPath);
        DeleteFifo();
    }

    private static void CloseQuietly(Stream stream)
    {
        try { stream.Dispose(); } catch (IOException) { }
    }

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private void DeleteFifo()
    {
        if (_fifoFolder is null) return;
        try { Directory.Delete(_fifoFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Makes ffmpeg recordings in one folder (the app's recordings folder), named by the time they start.</summary>
public sealed class FfmpegRecorders : IMediaRecorders
{
    private readonly string _folder;
    private readonly NextFrameQueue _mainThread;
    private readonly Log _log;
    private readonly AppIdentity _app;
    private readonly Func<string, string?>? _environment;

    public FfmpegRecorders(string folder, NextFrameQueue mainThread, Log log, AppIdentity app, Func<string, string?>? environment = null)
    {
        _app = app;
        _folder = folder;
        _mainThread = mainThread;
        _log = log;
        _environment = environment;
    }

    /// <summary>
    /// Problems known before ffmpeg starts are thrown as RecorderException; later ones reach the
    /// failed handler.
    /// </summary>
    public IMediaRecorder CreateRecorder(RecorderSettings settings, Action<string> recordingCallback, Action<string>? failed = null)
    {
        if (settings.Problem() is { } problem) throw new RecorderException(problem);
        var ffmpeg = FfmpegCommand.Locate(_app, _environment)
            ?? throw new RecorderException("The video encoder ffmpeg is not installed; install the Debian package \"ffmpeg\".");
        try { Directory.CreateDirectory(_folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecorderException($"The recordings folder \"{_folder}\" cannot be made: {e.Message}", e);
        }
        // The six random hex digits keep apart two recordings started within the same second.
        return new FfmpegRecorder(ffmpeg, settings, Path.Combine(_folder, $"Recording {DateTime.Now:yyyy-MM-dd HH.mm.ss} {Guid.NewGuid().ToString("N")[..6]}.mp4"),
            recordingCallback, failed, _mainThread, _log);
    }
}
