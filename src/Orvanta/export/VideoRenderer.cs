using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Ui;

namespace Orvanta.Export;

/// <summary>What a render makes: size, frame rate, encoding, and which part of the music.</summary>
public sealed record RenderRequest(int Width, int Height, int FrameRate, int BitRate, string Preset = "veryfast")
{
    /// <summary>Where in the music the video starts, in seconds.</summary>
    public double StartSeconds { get; init; }
    /// <summary>The video's length; null for the rest of the music from <see cref="StartSeconds"/>.</summary>
    public double? DurationSeconds { get; init; }
    /// <summary>Real seconds between the editor's window updates while rendering (infinity: never).</summary>
    public double WindowInterval { get; init; } = 0.1;
    /// <summary>Only this range of the video, with its sound kept lossless for the join; null for the whole video.</summary>
    public VideoSegment? Segment { get; init; }
    /// <summary>The video encoder's threads; 0 for one a core.</summary>
    public int EncoderThreads { get; init; }
    /// <summary>What the file holds: pictures and sound, or one of them (the parts of a render split across processes).</summary>
    public RenderTracks Tracks { get; init; } = RenderTracks.PicturesAndSound;
}

/// <summary>The tracks a render writes.</summary>
public enum RenderTracks
{
    PicturesAndSound,
    /// <summary>No sound track: the sound is made beside the pictures, in one piece.</summary>
    PicturesOnly,
    /// <summary>The sound of the whole range alone, in an MP4 with one AAC track; nothing is drawn.</summary>
    SoundOnly,
}

/// <summary>How far a render has come.</summary>
public readonly record struct RenderProgress(long Frame, long Frames, double ElapsedSeconds, int FrameRate)
{
    public double Fraction => Frames > 0 ? (double)Frame / Frames : 0;
    public double FramesPerSecond => ElapsedSeconds > 0 ? Frame / ElapsedSeconds : 0;
    /// <summary>Seconds of video made per second of real time.</summary>
    public double Speed => FramesPerSecond / FrameRate;
    public double RemainingSeconds => FramesPerSecond > 0 ? (Frames - Frame) / FramesPerSecond : 0;
}

/// <summary>
/// Renders the composition into an MP4 faster than real time: the same scene and drawing as the
/// editor, with the world held on a fixed clock so frame n shows the world at n ÷ rate seconds, and the
/// mix rendered on that clock into a silent device, so the spectrum each frame sees is what live
/// playback would have had. The sound track is the music file's own samples at its own rate when the
/// music is all the scene plays (see <see cref="MusicTrack"/>), else the mix as produced; either way in
/// step with the pictures to the sample. A cancelled or failed render leaves no file behind.
/// </summary>
public sealed class VideoRenderer : Behaviour
{
    public SelectMusic? Music;
    public Text? FileNameLabel;
    /// <summary>The composition frame's fitter: the camera's window rectangle takes the video's proportions, as in the editor.</summary>
    public AspectRatioFitter? FrameFitter;

    private IMediaRecorder? _recorder;
    private FixedIntervalClock? _clock;
    private CameraInput? _cameraInput;
    private AudioInput? _audioInput;
    private SourceTrackInput? _musicTrack;
    private OfflineFrames? _frames;
    private RenderRequest? _request;
    private Action _onFrameEnded = () => { };
    private long _frame, _total, _stepped, _warmUp;
    private bool _capturing, _finishing;

    public bool IsRendering => _recorder is not null;
    /// <summary>True from the start of a render until its file is delivered or dropped.</summary>
    public bool IsBusy => _recorder is not null || _finishing;
    public string Destination { get; private set; } = "";
    public RenderProgress Progress => new(_frame, _total, _frames?.RealSeconds ?? _elapsed, _request?.FrameRate ?? 30);
    private double _elapsed;

    /// <summary>Raised on the main thread when a render ends: the delivered file's path, or null (cancelled, failed).</summary>
    public event Action<string?>? Finished;

    protected override void Awake() => _onFrameEnded = OnFrameEnded;

    /// <summary>Asks where the video goes ("Save Video File"), then renders into it.</summary>
    public void RenderToChosenFile(RenderRequest request)
    {
        if (IsBusy) return;
        var panels = World.Services.TryGet<IFilePanels>();
        if (panels is null) return;
        var output = panels.SaveFilePanel(RecordCam.SavePanelTitle, "", "", RecordCam.VideoExtension);
        if (output == "") return;
        Begin(request, FilePanels.WithExtension(output, RecordCam.VideoExtension));
    }

    /// <summary>Starts rendering into <paramref name="destination"/>; false (with a notice) when it cannot start.</summary>
    public bool Begin(RenderRequest request, string destination)
    {
        if (IsBusy) return false;
        var clip = Music.IsAlive() && Music.source.IsAlive() ? Music.source.Clip : null;
        // A video over the opened project's own files would destroy the project: refused first.
        string? problem = ProjectOutputGuard.ProblemInEditor(this, destination) ?? clip switch
        {
            null when request.DurationSeconds is null => SelectMusic.NoMusicMessage,
            { LoadState: AudioClipLoadState.Loading } => "The music is still loading; render once it has loaded.",
            { LoadState: AudioClipLoadState.Failed } => $"The music could not be loaded: {clip.Error}",
            _ => null,
        };
        double length = request.DurationSeconds ?? Math.Max(0, (clip?.Length ?? 0) - request.StartSeconds);
        if (problem is null && length <= 0) problem = "There is nothing to render: the music ends before the start.";
        long videoFrames = Math.Max(1, (long)Math.Ceiling(length * request.FrameRate - 1e-9));
        var (first, end) = request.Segment is { } segment ? segment.Frames(videoFrames) : (0, videoFrames);
        if (problem is null && end <= first)
            problem = $"The part {request.Segment} of the video is empty: the video has only {videoFrames} frames.";
        var camera = GetComponent<Camera>();
        if (problem is null && camera is null) problem = "The editor has no camera to render.";
        if (problem is not null)
        {
            Fail(problem, notify: true);
            return false;
        }

        var audio = World.Audio;
        bool pictures = request.Tracks != RenderTracks.SoundOnly, sound = request.Tracks != RenderTracks.PicturesOnly;
        var fromFile = sound && Music.IsAlive() && Music.source.IsAlive() && MusicTrack.Fits(World, Music.source!) ? clip : null;
        var (rate, speakers) = !sound ? (0, 0) : fromFile is null ? (audio.OutputSampleRate, audio.SpeakerMode)
            : (fromFile.SourceFrequency, AudioSystem.SpeakerModeFor(fromFile.Channels));
        var settings = new RecorderSettings(request.Width, request.Height, request.FrameRate, rate, speakers,
            request.BitRate, RecordCam.KeyFrameInterval, request.Preset)
        { EncoderThreads = request.EncoderThreads, LosslessSound = request.Segment is not null && sound, SoundOnly = !pictures };
        try
        {
            _recorder = World.Services.Get<IMediaRecorders>().CreateRecorder(settings, OnRecorded, reason => Fail(reason, notify: true));
            _clock = new FixedIntervalClock(request.FrameRate);
            if (pictures) _cameraInput = new CameraInput(World, _recorder, _clock, automatic: false, camera!);
            if (fromFile is not null)
            {
                var (from, to) = MusicTrack.Frames(rate, request.FrameRate, request.StartSeconds, request.DurationSeconds, first, end, videoFrames);
                _musicTrack = new SourceTrackInput(_recorder, fromFile, from, to, Music!.source!.LevelInMix);
            }
        }
        catch (RecorderException e)
        {
            DropInputs();
            _recorder?.Cancel();
            _recorder = null;
            Fail(e.Message, notify: true);
            return false;
        }
        _request = request;
        Destination = destination;
        _warmUp = VideoSegment.WarmUpFrames(first, request.FrameRate);
        long origin = first - _warmUp; // the whole video's frame that this render's first step shows
        _total = end - first;
        _frame = 0;
        _stepped = 0;
        _capturing = false;
        if (FileNameLabel.IsAlive()) FileNameLabel.Value = Path.GetFileName(destination);

        if (FrameFitter.IsAlive()) FrameFitter.AspectRatio = (float)request.Width / request.Height;
        // The hold starts now; the next frame is frame 0 at render time 0, with the music at its start.
        _frames = OfflineFrames.Begin(World, request.WindowInterval);
        _frames.VideoOrigin = (double)origin / request.FrameRate;
        double musicStart = request.StartSeconds + _frames.VideoOrigin;
        if (Music.IsAlive())
        {
            Music.Stop();
            Music.Play();
            // Placed in frames from the exact start: seconds as a float would miss by samples an hour in.
            if (musicStart > 0 && Music.source.IsAlive() && Music.source.Clip is { Frequency: > 0 } playing)
                Music.source.TimeSamples = (int)Math.Min(int.MaxValue, Math.Round(musicStart * playing.Frequency));
        }
        World.FrameEnded += _onFrameEnded;
        return true;
    }

    /// <summary>Whether the sound track is the mix as produced: the video has sound, and it does not come from the music file.</summary>
    private bool RecordsMix => _musicTrack is null && _request?.Tracks != RenderTracks.PicturesOnly;

    private void OnFrameEnded()
    {
        if (_recorder is null) return;
        if (!_capturing)
        {
            _capturing = true; // the frame the render began in is not part of the video
            return;
        }
        try
        {
            // Warm-up frames are stepped only: nothing drawn, nothing encoded.
            if (_stepped >= _warmUp)
            {
                _cameraInput?.Capture();
                // The sound from here on is rendered as the next frames begin: the video's sound starts with its first picture.
                if (RecordsMix) _audioInput ??= new AudioInput(_recorder, World.Audio);
                _frame++;
                _musicTrack?.Allow((double)_frame / _request!.FrameRate);
            }
            _stepped++;
            if (_frame >= _total)
            {
                Complete();
                return;
            }
            if (_frame > 0) _clock!.Tick();
            _frames!.SetTime((double)_stepped / _request!.FrameRate);
        }
        catch (RecorderException e)
        {
            Abort();
            Fail(e.Message, notify: true);
        }
    }

    /// <summary>The last frame is in: the sound up to the video's end, then the file is finished off the main thread.</summary>
    private void Complete()
    {
        World.FrameEnded -= _onFrameEnded;
        _frames!.SetTime((double)_stepped / _request!.FrameRate);
        _frames.RenderAudioNow();
        var recorder = _recorder!;
        _cameraInput?.Dispose();
        _audioInput?.Dispose();
        _cameraInput = null;
        _audioInput = null;
        _recorder = null;
        _finishing = true;
        EndHold();
        // The music file's track may still be decoding its last moment: the file is finished once it is in.
        var track = _musicTrack;
        _musicTrack = null;
        if (track is null) recorder.Dispose();
        else track.Complete(recorder.Dispose);
    }

    /// <summary>Stops the render and throws away what it made.</summary>
    public void Cancel()
    {
        if (_recorder is null) return;
        Abort();
        Log.Info("The render was cancelled.");
        SryMessageBox.Show(World, "The render was cancelled; no video was written.", "Info");
        Finished?.Invoke(null);
    }

    private void Abort()
    {
        World.FrameEnded -= _onFrameEnded;
        DropInputs();
        _recorder?.Cancel();
        _recorder = null;
        EndHold();
    }

    private void DropInputs()
    {
        _musicTrack?.Dispose();
        _musicTrack = null;
        _audioInput?.Dispose();
        _audioInput = null;
        _cameraInput?.Dispose();
        _cameraInput = null;
    }

    private void EndHold()
    {
        _elapsed = _frames?.RealSeconds ?? _elapsed;
        _frames?.Dispose();
        _frames = null;
        if (Music.IsAlive()) Music.Stop();
    }

    /// <summary>The file is finished; the render stays busy ("Finishing") until it is delivered.</summary>
    private void OnRecorded(string path) => VideoDelivery.MoveTo(World, path, Destination, delivered =>
    {
        _finishing = false;
        if (!delivered)
        {
            Finished?.Invoke(null);
            return;
        }
        Log.Info($"Rendered {_total} frames to {Destination}.");
        SryMessageBox.Show(World, RecordCam.ExportedMessage, RecordCam.SuccessTitle);
        Finished?.Invoke(Destination);
    });

    private void Fail(string reason, bool notify)
    {
        _finishing = false;
        Log.Error($"The video could not be rendered: {reason}");
        if (notify) SryMessageBox.Show(World, $"The video could not be rendered: {reason}", "Error");
        Finished?.Invoke(null);
    }

    protected override void OnDestroy()
    {
        if (_recorder is not null) Abort();
    }

    protected override void OnApplicationQuit()
    {
        if (_recorder is not null) Abort();
    }
}
