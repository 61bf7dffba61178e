namespace Orvanta.Engine;

/// <summary>
/// The newest output samples of one signal (the mix or one source), kept per channel in a ring.
/// Time is counted in output frames since the mixer started. Frames between the last write and
/// "now" are silence: a signal that stops playing costs nothing and reads as zeros.
/// </summary>
internal sealed class SampleHistory
{
    /// <summary>Frames kept per channel: enough for the largest spectrum (2 × 8192 samples).</summary>
    public const int Capacity = 16384;
    private const int Mask = Capacity - 1;

    private readonly float[][] _rings;
    private int _write;
    private long _endFrame;

    public SampleHistory(int channels)
    {
        _rings = new float[channels][];
        for (int c = 0; c < channels; c++) _rings[c] = new float[Capacity];
    }

    public int Channels => _rings.Length;

    /// <summary>Appends an interleaved block that ends at output frame <paramref name="endFrame"/>.</summary>
    public void Write(ReadOnlySpan<float> interleaved, int frames, long endFrame)
    {
        int channels = _rings.Length;
        long gap = endFrame - frames - _endFrame;
        if (gap > 0) WriteSilence((int)Math.Min(gap, Capacity));
        int skip = Math.Max(0, frames - Capacity);
        for (int c = 0; c < channels; c++)
        {
            var ring = _rings[c];
            int w = _write;
            for (int f = skip; f < frames; f++)
            {
                ring[w] = interleaved[f * channels + c];
                w = (w + 1) & Mask;
            }
        }
        _write = (_write + frames - skip) & Mask;
        _endFrame = endFrame;
    }

    private void WriteSilence(int frames)
    {
        foreach (var ring in _rings)
        {
            int first = Math.Min(frames, Capacity - _write);
            Array.Clear(ring, _write, first);
            Array.Clear(ring, 0, frames - first);
        }
        _write = (_write + frames) & Mask;
    }

    /// <summary>
    /// Fills <paramref name="destination"/> with the newest samples of one channel up to output frame
    /// <paramref name="nowFrame"/>, oldest first; what lies before the kept history reads as zeros.
    /// </summary>
    public void CopyNewest(Span<float> destination, int channel, long nowFrame)
    {
        int n = destination.Length;
        int silentTail = (int)Math.Clamp(nowFrame - _endFrame, 0, n);
        int fromRing = n - silentTail;
        destination[fromRing..].Clear();
        int older = Math.Max(0, fromRing - Capacity);
        destination[..older].Clear();
        int count = fromRing - older;
        if (count == 0) return;
        var ring = _rings[channel];
        int start = (_write - count) & Mask;
        int first = Math.Min(count, Capacity - start);
        ring.AsSpan(start, first).CopyTo(destination.Slice(older, first));
        ring.AsSpan(0, count - first).CopyTo(destination.Slice(older + first, count - first));
    }
}
