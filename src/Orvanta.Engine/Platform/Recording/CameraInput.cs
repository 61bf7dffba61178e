namespace Orvanta.Engine;

/// <summary>
/// Feeds a recorder with what cameras see: at the end of every frame it draws them into an
/// off-screen picture of the recording's size (never the window, so the size is the chosen one and
/// no control shows) and commits the picture drawn a frame earlier, whose read-back is then ready.
/// Each picture goes in as many times as its clock says frames have fallen due since the last one:
/// once at the frame rate, twice or more when drawing falls behind, not at all when frames come faster.
/// </summary>
public sealed class CameraInput : IDisposable
{
    private readonly World _world;
    private readonly IMediaRecorder _recorder;
    private readonly IRecordingClock _clock;
    private readonly Camera[] _cameras;
    private readonly ICameraCapture _capture;
    private readonly byte[] _picture;
    private readonly Queue<double> _drawnAt = new();
    private readonly Action _onFrameEnded;
    private bool _hasPicture;
    private bool _disposed;
    private readonly bool _automatic;

    public CameraInput(World world, IMediaRecorder recorder, IRecordingClock clock, params Camera[] cameras)
        : this(world, recorder, clock, automatic: true, cameras) { }

    /// <param name="automatic">False leaves the calls of <see cref="Capture"/> to the owner (an offline render that steps its own clock).</param>
    public CameraInput(World world, IMediaRecorder recorder, IRecordingClock clock, bool automatic, params Camera[] cameras)
    {
        if (cameras.Length == 0) throw new ArgumentException("A camera input needs at least one camera.", nameof(cameras));
        _world = world;
        _recorder = recorder;
        _clock = clock;
        _cameras = cameras;
        var device = world.Services.TryGet<ICameraCaptureDevice>()
            ?? throw new RecorderException("This host cannot draw cameras off screen.");
        _capture = device.CreateCapture(recorder.Settings.Width, recorder.Settings.Height);
        _picture = new byte[recorder.Settings.FrameBytes];
        _onFrameEnded = Capture;
        _automatic = automatic;
        if (automatic) world.FrameEnded += _onFrameEnded;
    }

    /// <summary>Pictures drawn so far (each frame of the world draws one).</summary>
    public long PicturesDrawn { get; private set; }

    /// <summary>Draws the cameras now and commits what is ready; the world calls it at the end of every frame.</summary>
    public void Capture()
    {
        if (_disposed || _recorder.Failure is not null) return;
        _capture.Draw(_cameras);
        _drawnAt.Enqueue(_clock.Seconds);
        PicturesDrawn++;
        while (_capture.Pending > 1) CommitOldest();
    }

    private void CommitOldest()
    {
        _capture.ReadOldest(_picture);
        _hasPicture = true;
        CommitDue(_drawnAt.Dequeue());
    }

    private void CommitDue(double seconds)
    {
        long count = RecordingTime.FramesDue(seconds, _recorder.Settings.FrameRate) - _recorder.FramesCommitted;
        if (count > 0 && _hasPicture) _recorder.CommitFrame(_picture, (int)Math.Min(count, int.MaxValue));
    }

    /// <summary>Commits the pictures still being read back and repeats the last one up to the clock's time, then stops drawing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_automatic) _world.FrameEnded -= _onFrameEnded;
        try
        {
            if (_recorder.Failure is null)
            {
                while (_capture.Pending > 0) CommitOldest();
                CommitDue(_clock.Seconds);
            }
        }
        finally
        {
            _disposed = true;
            _capture.Dispose();
        }
    }
}
