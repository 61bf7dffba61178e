using System.Diagnostics;

namespace Orvanta.Bench;

/// <summary>Samples the process's resident memory on a thread of its own, so a figure can say how much a piece of work added at its peak.</summary>
public sealed class PeakMemory : IDisposable
{
    private readonly long _baseline;
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _peak;

    private PeakMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        _baseline = Current();
        _peak = _baseline;
        _thread = new Thread(Sample) { IsBackground = true, Name = "memory sampler" };
        _thread.Start();
    }

    public static PeakMemory Start() => new();

    /// <summary>The most memory the process held since the start, above what it held at the start, in MB.</summary>
    public double AddedMegabytes => Math.Max(0, Interlocked.Read(ref _peak) - _baseline) / (1024.0 * 1024.0);

    private static long Current()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    private void Sample()
    {
        while (!_stop)
        {
            long now = Current();
            if (now > Interlocked.Read(ref _peak)) Interlocked.Exchange(ref _peak, now);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        long now = Current();
        if (now > _peak) _peak = now;
    }
}
