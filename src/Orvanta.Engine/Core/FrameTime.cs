namespace Orvanta.Engine;

/// <summary>The frame clock: frame count, deltas and times since start, read by components.</summary>
public sealed class FrameTime
{
    private readonly IClock _clock;
    private readonly double _startedAt;
    private double _lastFrameAt;

    internal FrameTime(IClock clock)
    {
        _clock = clock;
        _startedAt = _lastFrameAt = clock.Now;
    }

    /// <summary>Frames run so far; during a frame, that frame's number (the first frame is 1).</summary>
    public int FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled time at the start of this frame, in seconds.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Real time since the world started, read live from the clock.</summary>
    public double RealtimeSinceStartup => _clock.Now - _startedAt;
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>A longer frame (a stall, a breakpoint) counts as this long in scaled time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void BeginFrame()
    {
        double now = _clock.Now;
        UnscaledDeltaTime = (float)Math.Max(0, now - _lastFrameAt);
        _lastFrameAt = now;
        DeltaTime = Math.Min(UnscaledDeltaTime, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        UnscaledTime = now - _startedAt;
        FrameCount++;
    }
}

/// <summary>Seconds from some fixed start; the window host reads a stopwatch, the headless host a manual clock.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to; shared by the headless frame loop and the null audio device.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
