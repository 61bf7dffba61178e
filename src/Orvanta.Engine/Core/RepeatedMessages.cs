namespace Orvanta.Engine;

/// <summary>
/// Keeps a warning or error that comes again and again (a component failing every frame) from filling
/// the log: the first one is written, the same text within <see cref="Window"/> of the last written one
/// is only counted, and once the window has passed the next one is written again with the count.
/// Counts still open are written when the log closes.
/// </summary>
internal sealed class RepeatedMessages
{
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(60);
    private const int MaxTracked = 512;

    private sealed class Seen
    {
        public DateTime LastWritten;
        public int Counted;
        public DateTime FirstCounted;
    }

    private readonly Dictionary<string, Seen> _seen = new(StringComparer.Ordinal);

    /// <summary>The text to write for <paramref name="message"/> now, or null when it is only counted.</summary>
    public string? Admit(string message, DateTime now)
    {
        if (!_seen.TryGetValue(message, out var seen))
        {
            if (_seen.Count >= MaxTracked) _seen.Clear();
            _seen[message] = new Seen { LastWritten = now };
            return message;
        }
        if (now - seen.LastWritten < Window)
        {
            if (seen.Counted++ == 0) seen.FirstCounted = now;
            return null;
        }
        var text = seen.Counted == 0 ? message : WithCount(message, seen.Counted + 1, seen.FirstCounted);
        seen.LastWritten = now;
        seen.Counted = 0;
        return text;
    }

    /// <summary>A line for every message counted since it was last written; the counts start again.</summary>
    public IEnumerable<string> OpenCounts()
    {
        foreach (var (message, seen) in _seen)
        {
            if (seen.Counted == 0) continue;
            yield return $"Repeated {seen.Counted} more times since {seen.FirstCounted:HH:mm:ss}: {FirstLine(message)}";
            seen.Counted = 0;
        }
    }

    public void Clear() => _seen.Clear();

    private static string WithCount(string message, int times, DateTime since) =>
        $"{FirstLine(message)} (this happened {times} times since {since:HH:mm:ss}){Rest(message)}";

    private static string FirstLine(string message)
    {
        int end = message.IndexOf('\n');
        return end < 0 ? message : message[..end];
    }

    private static string Rest(string message)
    {
        int end = message.IndexOf('\n');
        return end < 0 ? "" : message[end..];
    }
}
