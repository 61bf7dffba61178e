using System.Globalization;

namespace Orvanta.Export;

/// <summary>
/// One of <see cref="Count"/> equal time ranges of a video, numbered from 0, rendered on its own
/// (by another process or machine) and joined with the others afterwards. A range starts with a
/// warm-up: frames drawn by no one and encoded by no one, only stepped, so that the spectrum's
/// smoothing, the loudness effects and the sound analysis reach the state a single pass over the
/// whole video has at the range's first frame.
/// </summary>
public readonly record struct VideoSegment(int Index, int Count)
{
    /// <summary>Seconds of warm-up before a range: every smoothing of the scene moves by a fraction a frame, so this many frames settle it far below what a picture shows.</summary>
    public const double WarmUpSeconds = 5;

    /// <summary>The frames [First, End) of a video of <paramref name="totalFrames"/> frames that this range encodes.</summary>
    public (long First, long End) Frames(long totalFrames) => (totalFrames * Index / Count, totalFrames * (Index + 1) / Count);

    /// <summary>The frames stepped before the range's first frame <paramref name="first"/>: the warm-up, or as many as there are before it.</summary>
    public static long WarmUpFrames(long first, int frameRate) => Math.Min(first, (long)Math.Ceiling(WarmUpSeconds * frameRate));

    public override string ToString() => $"{Index}/{Count}";

    /// <summary>Reads "I/N": range I (0 to N − 1) of N.</summary>
    public static VideoSegment? Parse(string? text)
    {
        var parts = text?.Split('/');
        if (parts is not { Length: 2 }
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || count < 1 || count > 1000 || index >= count)
            return null;
        return new VideoSegment(index, count);
    }
}
