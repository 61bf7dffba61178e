/*
 * Runs the work unmeasured first, then times a second loop and divides its time and bytes by the
 * count. Only the calling thread's allocations are counted, so those made on other threads do not
 * show.
 */
using System.Diagnostics;

namespace Orvanta.Bench;

/// <summary>Times repeated work on this thread: microseconds and bytes allocated per repetition.</summary>
public static class Measure
{
    public readonly record struct Result(double MicrosecondsEach, double BytesEach);

    public static Result Repeat(int warmup, int count, Action work)
    {
        for (int i = 0; i < warmup; i++) work();
        // Keeps garbage and finalizers left by the warm-up out of the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) work();
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new Result(watch.Elapsed.TotalMicroseconds / count, (double)bytes / count);
    }

    public static void Print(string what, Result r) =>
        Console.WriteLine($"{what}: {r.MicrosecondsEach:F1} µs each, {r.BytesEach:F0} bytes allocated each");
}
