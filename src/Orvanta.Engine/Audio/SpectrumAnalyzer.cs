namespace Orvanta.Engine;

/// <summary>The spectrums computed for one signal during the current frame, by channel, window and size.</summary>
internal sealed class SpectrumCache
{
    internal sealed class Entry(int channel, FftWindow window, int size)
    {
        public readonly int Channel = channel;
        public readonly FftWindow Window = window;
        public readonly int Size = size;
        public readonly float[] Magnitudes = new float[size];
        public int Frame = -1;
    }

    private readonly List<Entry> _entries = new();

    public Entry Get(int channel, FftWindow window, int size)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Channel == channel && e.Window == window && e.Size == size) return e;
        }
        var entry = new Entry(channel, window, size);
        _entries.Add(entry);
        return entry;
    }
}

/// <summary>
/// Spectrum queries: a spectrum of N entries is the magnitude of the first N bins of the transform
/// of the newest 2N samples of one channel, multiplied by a window, so entry k covers the frequency
/// k × (sample rate ÷ 2) ÷ N.
///
/// Scale: each magnitude is divided by the sum of the window's coefficients, so a sine of amplitude
/// A whose frequency lies on a bin reads A ÷ 2 there, whatever N and window (a full-scale sine
/// reads 0.5); silence reads 0.
///
/// Within one frame, queries of the same signal, channel, window and size share one transform.
/// Queries run on the main thread and allocate nothing once a size and window have been used.
/// </summary>
internal sealed class SpectrumAnalyzer
{
    public const int MinSize = 64;
    public const int MaxSize = 8192;

    private readonly RealFft?[] _transforms = new RealFft?[8];
    private readonly float[]?[] _buffers = new float[]?[8];

    public static void Validate(int size)
    {
        if (!MathUtil.IsPowerOfTwo(size) || size < MinSize || size > MaxSize)
            throw new ArgumentException($"A spectrum must have a power of two from {MinSize} to {MaxSize} entries; {size} was asked for.");
    }

    public void Query(AudioSystem audio, SampleHistory history, SpectrumCache cache, Span<float> destination, int channel, FftWindow window)
    {
        int size = destination.Length;
        Validate(size);
        if ((uint)window > (uint)FftWindow.BlackmanHarris)
            throw new ArgumentOutOfRangeException(nameof(window), window, "The window must be a number from 0 to 5.");
        audio.ValidateChannel(channel);
        var entry = cache.Get(channel, window, size);
        int frame = audio.CurrentFrame;
        if (entry.Frame != frame)
        {
            int slot = System.Numerics.BitOperations.Log2((uint)size) - 6;
            var fft = _transforms[slot] ??= new RealFft(2 * size);
            var buffer = _buffers[slot] ??= new float[2 * size];
            audio.CopyNewest(history, buffer, channel);
            var table = WindowTable.Get(window, 2 * size);
            var coefficients = table.Coefficients;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= coefficients[i];
            fft.Forward(buffer);
            fft.Magnitudes(buffer, entry.Magnitudes, 1f / table.Sum);
            entry.Frame = frame;
        }
        entry.Magnitudes.CopyTo(destination);
    }
}
