namespace Orvanta.Visualizer;

/// <summary>
/// Fills "{title}", "{artist}", "{album}", "{time}" and "{length}" in a text from the track, into a buffer
/// the caller keeps (grown only when a longer text needs it). Anything else in braces stays as written.
/// Times read "m:ss", or "h:mm:ss" from an hour on.
/// </summary>
public static class TrackPlaceholders
{
    public const string Title = "{title}", Artist = "{artist}", Album = "{album}", Time = "{time}", Length = "{length}";

    /// <returns>The length of the filled text in <paramref name="buffer"/>.</returns>
    public static int Fill(ReadOnlySpan<char> text, ITrackInfo? track, ref char[] buffer)
    {
        int n = 0;
        Span<char> time = stackalloc char[16];
        for (int i = 0; i < text.Length;)
        {
            var rest = text[i..];
            scoped ReadOnlySpan<char> value = default;
            int used = 0;
            if (rest.StartsWith(Title)) { value = track?.Title; used = Title.Length; }
            else if (rest.StartsWith(Artist)) { value = track?.Artist; used = Artist.Length; }
            else if (rest.StartsWith(Album)) { value = track?.Album; used = Album.Length; }
            else if (rest.StartsWith(Time)) { value = time[..FormatTime(track?.Position ?? 0, time)]; used = Time.Length; }
            else if (rest.StartsWith(Length)) { value = time[..FormatTime(track?.Length ?? 0, time)]; used = Length.Length; }
            if (used == 0)
            {
                Append(ref buffer, ref n, text.Slice(i, 1));
                i++;
                continue;
            }
            Append(ref buffer, ref n, value);
            i += used;
        }
        return n;
    }

    /// <summary>Writes whole seconds as "m:ss" or "h:mm:ss"; returns the characters written (at most 16).</summary>
    public static int FormatTime(float seconds, Span<char> into)
    {
        int total = float.IsFinite(seconds) ? (int)MathF.Max(0, MathF.Floor(seconds)) : 0;
        int h = total / 3600, m = total / 60 % 60, s = total % 60;
        int n = 0;
        if (h > 0)
        {
            h.TryFormat(into, out int written);
            n = written;
            into[n++] = ':';
            into[n++] = (char)('0' + m / 10);
            into[n++] = (char)('0' + m % 10);
        }
        else
        {
            m.TryFormat(into, out int written);
            n = written;
        }
        into[n++] = ':';
        into[n++] = (char)('0' + s / 10);
        into[n++] = (char)('0' + s % 10);
        return n;
    }

    private static void Append(ref char[] buffer, ref int n, ReadOnlySpan<char> value)
    {
        if (n + value.Length > buffer.Length) Array.Resize(ref buffer, Math.Max(64, (n + value.Length) * 2));
        value.CopyTo(buffer.AsSpan(n));
        n += value.Length;
    }
}
