/*
 * Checks how the log folds repeated errors, reports their counts, writes its file and handles
 * components that fail again and again. An error text is written the first time, and repeats
 * within a minute are only counted. The count comes out with the next repeat after that minute, or
 * as a warning line when the log closes. A manual clock drives the first test, so the minute
 * passes without waiting; the last test goes through a HeadlessHost and the world's Failures
 * event.
 */
namespace Orvanta.Engine.Tests.Core;

public class LogTests
{
    /// <summary>
    /// Time moves only when a test changes Now. The local zone is fixed to UTC so that the expected
    /// "03:00:00" does not depend on the machine.
    /// </summary>
    private sealed class ManualTime : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 12, 24, 3, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Keeps warnings as well as errors, since only the Info level is filtered out.
    /// </summary>
    private static string[] Errors(Log log) => log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToArray();

    [Fact]
    public void A_repeated_error_is_written_once_then_again_with_its_count_after_a_minute()
    {
        var time = new ManualTime();
        using var log = new Log(clock: time);
        for (int i = 0; i < 100; i++)
        {
            log.Error("Spectrum: index out of range\n   at Barvane.Update()");
            log.Info("frame");
            // A hundred passes of 16 ms make 1.6 s, well inside the minute, so only the first
            // error is written.
            time.Now += TimeSpan.FromMilliseconds(16);
        }
        log.Warning("another problem");
        Assert.Equal(new[] { "Spectrum: index out of range\n   at Barvane.Update()", "another problem" }, Errors(log));
        Assert.Equal(100, log.Entries.Count(e => e.Message == "frame")); // plain information is never folded

        time.Now += TimeSpan.FromSeconds(60);
        log.Error("Spectrum: index out of range\n   at Barvane.Update()");
        // The count goes at the end of the first line, ahead of the stack text, so the message
        // still reads as one headline.
        Assert.Equal("Spectrum: index out of range (this happened 100 times since 03:00:00)\n   at Barvane.Update()", Errors(log)[^1]);
        // The count starts again: the next repeat within the minute is only counted.
        log.Error("Spectrum: index out of range\n   at Barvane.Update()");
        // The three are the first error, the warning and the counted error; the last repeat adds
        // no entry.
        Assert.Equal(3, Errors(log).Length);
    }

    [Fact]
    public void Counts_still_open_are_written_when_the_log_closes_and_the_file_holds_every_line_in_order()
    {
        using var dir = new TempFolder();
        var path = dir["logs/app.log"];
        var log = new Log(path, writeToConsole: false);
        for (int i = 0; i < 5000; i++) log.Info("line " + i);
        for (int i = 0; i < 7; i++) log.Error("device missing");
        // Disposed by hand rather than with using, because closing writes the open counts and the
        // file must be complete before it is read.
        log.Dispose();

        var lines = File.ReadAllLines(path);
        // 5000 information lines, one error and one closing warning make 5002; the other six
        // errors appear only as "6 more times".
        Assert.Equal(5002, lines.Length);
        for (int i = 0; i < 5000; i++) Assert.EndsWith("[Info] line " + i, lines[i]);
        Assert.EndsWith("[Error] device missing", lines[5000]);
        Assert.Matches(@"\[Warning\] Repeated 6 more times since \d\d:\d\d:\d\d: device missing$", lines[5001]);
    }

    [Fact]
    public void Clearing_forgets_the_counts_so_the_same_error_is_written_again()
    {
        using var log = new Log(writeToConsole: false);
        log.Error("bad bound");
        log.Error("bad bound");
        log.Clear();
        log.Error("bad bound");
        // Had the count outlived Clear, the third error would have been folded and this list would
        // be empty.
        Assert.Equal(new[] { "bad bound" }, Errors(log));
    }

    [Fact]
    public void A_component_failing_every_frame_is_raised_once_per_distinct_failure_and_logged_once()
    {
        using var host = new HeadlessHost(rethrowComponentExceptions: false);
        var raised = new List<ComponentFailure>();
        host.World.Failures.Raised += raised.Add;
        var message = "first";
        var bad = host.World.CreateObject("Spectrum(Clone)").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException(message);
        host.Step(30);
        // The lambda captures the variable, not its value, so this change makes the same component
        // fail with a new text.
        message = "second";
        host.Step(30);

        Assert.Equal(new[] { "first", "second" }, raised.Select(f => f.Exception.Message));
        // The failure names the object without its "(Clone)" ending.
        Assert.All(raised, f => Assert.Equal(("Update", "Spectrum"), (f.Hook, f.ObjectName)));
        Assert.Same(bad, raised[0].Component);
        Assert.Equal(1, host.Log.Entries.Count(e => e.Message.Contains("InvalidOperationException: first")));
    }
}
