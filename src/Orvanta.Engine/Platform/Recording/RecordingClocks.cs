namespace Orvanta.Engine;

/// <summary>The time of a recording: seconds since it started, which decide how many pictures are due.</summary>
public interface IRecordingClock
{
    double Seconds { get; }
}

/// <summary>
/// The world's own time since the clock was made: real time in the window, the manual clock on the
/// headless host. When drawing falls behind, more than one picture falls due in a frame and the camera
/// input repeats the picture, so the video keeps its rate and stays in step with the sound.
/// </summary>
public sealed class RealtimeClock : IRecordingClock
{
    private readonly IClock _clock;
    private readonly double _start;

    public RealtimeClock(IClock clock)
    {
        _clock = clock;
        _start = clock.Now;
    }

    public double Seconds => _clock.Now - _start;
}

/// <summary>A clock for offline rendering: it starts at 0 and moves one frame (1 ÷ rate) a <see cref="Tick"/>.</summary>
public sealed class FixedIntervalClock : IRecordingClock
{
    private readonly int _frameRate;

    public FixedIntervalClock(int frameRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frameRate, 1);
        _frameRate = frameRate;
    }

    public long Frames { get; private set; }
    public double Seconds => (double)Frames / _frameRate;

    public void Tick() => Frames++;
}

public static class RecordingTime
{
    /// <summary>Pictures due by <paramref name="seconds"/> at <paramref name="frameRate"/>: frame i falls due at i ÷ rate, frame 0 at once.</summary>
    public static long FramesDue(double seconds, int frameRate) =>
        seconds < 0 ? 0 : (long)Math.Floor(seconds * frameRate + 1e-6) + 1;
}
