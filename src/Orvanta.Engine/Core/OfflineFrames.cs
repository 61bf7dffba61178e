using System.Diagnostics;

namespace Orvanta.Engine;

/// <summary>
/// An offline render's hold on a world: its clock moves only by the render's steps, its mix goes to
/// a silent device on that clock (so the sound analysed for a frame is exactly what would have
/// played by then), the host stops pacing frames to the screen, and the window is drawn only every
/// <see cref="WindowInterval"/> of real time so the editor stays responsive at little cost.
/// </summary>
public sealed class OfflineFrames : IDisposable
{
    private readonly World _world;
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private double _lastWindow = double.NegativeInfinity;

    private OfflineFrames(World world, double windowInterval)
    {
        _world = world;
        WindowInterval = windowInterval;
        StartTime = world.Clock.Hold();
        world.Audio.HoldOutput();
    }

    /// <summary>Holds <paramref name="world"/>; <paramref name="windowInterval"/> seconds of real time between drawn windows (infinity: never).</summary>
    public static OfflineFrames Begin(World world, double windowInterval)
    {
        if (world.Offline is not null) throw new InvalidOperationException("An offline render already holds this world.");
        var frames = new OfflineFrames(world, windowInterval);
        world.Offline = frames;
        return frames;
    }

    /// <summary>The world's time when the hold began: render time 0.</summary>
    public double StartTime { get; }
    public double WindowInterval { get; }
    /// <summary>Whether this frame draws the window; decided as each frame begins.</summary>
    public bool WindowDue { get; private set; }
    public double RealSeconds => _real.Elapsed.TotalSeconds;

    /// <summary>Sets the time the next frame runs at, in seconds of render time.</summary>
    public void SetTime(double seconds)
    {
        _seconds = seconds;
        _world.Clock.Set(StartTime + seconds);
    }

    private double _seconds;

    /// <summary>Where render time 0 lies in the whole video, in seconds (a render of a later part of it).</summary>
    public double VideoOrigin { get; set; }

    /// <summary>The frame's time in the whole video: what moving shaders are given, the same in any part rendered.</summary>
    public double VideoSeconds => VideoOrigin + _seconds;

    /// <summary>Renders the mix up to the clock's time now (the sound of the last frame, before the recording closes).</summary>
    public void RenderAudioNow() => _world.Audio.RenderDue();

    internal void BeginFrame()
    {
        double now = _real.Elapsed.TotalSeconds;
        WindowDue = now - _lastWindow >= WindowInterval;
        if (WindowDue) _lastWindow = now;
    }

    public void Dispose()
    {
        if (!ReferenceEquals(_world.Offline, this)) return;
        _world.Offline = null;
        _world.Audio.ReleaseOutput();
        _world.Clock.Release();
    }
}
