using System.Numerics;
using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// Rate conversion by a polyphase windowed-sinc filter. Output frame j sits at input time
/// j × from ÷ to; its value is the sum of 32 neighbouring input frames weighted by a Kaiser-windowed
/// sinc whose cut-off is just below the lower of the two Nyquist frequencies, each phase normalised
/// to unit gain. Rates whose ratio reduces to at most <see cref="MaxPhases"/> phases (every common
/// pair: 44100 → 48000 has 160) use the exact phase; odd pairs round the phase down to one of
/// <see cref="MaxPhases"/> steps. Output frames are independent, so the work is spread over cores.
/// Frames beyond either end of the input count as silence. <see cref="StreamResampler"/> gives the
/// same frames block by block.
/// </summary>
public static class Resampler
{
    public const int MaxPhases = 4096;
    internal const int HalfTaps = 16;
    internal const int Taps = 2 * HalfTaps;
    private const double KaiserBeta = 8.6;
    private const double CutoffFraction = 0.92;

    private static readonly Dictionary<(int Up, int Down, int Channels), float[]> Filters = new();

    /// <summary>True when <see cref="Resample"/> uses the exact phase of every output frame for this pair of rates.</summary>
    public static bool Supports(int fromRate, int toRate)
    {
        if (fromRate < 1 || toRate < 1) return false;
        int g = Gcd(fromRate, toRate);
        return toRate / g <= MaxPhases;
    }

    /// <summary>The reduced ratio of two rates: output frame j sits at input time j × down ÷ up.</summary>
    internal static (int Up, int Down) Ratio(int fromRate, int toRate)
    {
        int g = Gcd(fromRate, toRate);
        return (toRate / g, fromRate / g);
    }

    /// <summary>The filter phase for a position <paramref name="remainder"/> ÷ up frames past an input frame.</summary>
    internal static int Phase(long remainder, int up) => up <= MaxPhases ? (int)remainder : (int)(remainder * MaxPhases / up);

    /// <summary>Frames the output of <paramref name="frames"/> input frames has: the input's duration, rounded up.</summary>
    public static long OutputFrames(long frames, int fromRate, int toRate) => (frames * toRate + fromRate - 1) / fromRate;

    /// <summary>Converts interleaved samples from one rate to another.</summary>
    public static float[] Resample(ReadOnlySpan<float> input, int channels, int fromRate, int toRate)
    {
        unsafe
        {
            fixed (float* p = input) return Resample(p, input.Length / channels, channels, fromRate, toRate);
        }
    }

    internal static unsafe float[] Resample(float* input, long frames, int channels, int fromRate, int toRate)
    {
        if (fromRate < 1 || toRate < 1) throw new ArgumentOutOfRangeException(nameof(fromRate), "Rates must be positive.");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        var (up, down) = Ratio(fromRate, toRate);
        long outFrames = OutputFrames(frames, fromRate, toRate);
        var output = GC.AllocateUninitializedArray<float>(checked((int)(outFrames * channels)));
        var filter = FilterFor(up, down, channels);
        nint source = (nint)input;

        int chunks = (int)Math.Clamp(outFrames / 65536, 1, Environment.ProcessorCount * 4);
        long per = (outFrames + chunks - 1) / chunks;
        Parallel.For(0, chunks, chunk =>
        {
            long start = chunk * per;
            long end = Math.Min(outFrames, start + per);
            Convolve((float*)source, frames, channels, up, down, filter, output, start, end);
        });
        return output;
    }

    private static unsafe void Convolve(float* input, long frames, int channels, int up, int down, float[] filter,
        float[] output, long start, long end)
    {
        int width = Taps * channels;
        Span<float> edge = stackalloc float[width];
        fixed (float* taps = filter)
        fixed (float* outp = output)
        {
            for (long j = start; j < end; j++)
            {
                long position = j * down;
                long i = position / up;
                int phase = Phase(position - i * up, up);
                long first = i - HalfTaps + 1;
                float* window;
                if (first >= 0 && first + Taps <= frames)
                {
                    window = input + first * channels;
                }
                else
                {
                    for (int k = 0; k < Taps; k++)
                    {
                        long f = first + k;
                        for (int c = 0; c < channels; c++)
                            edge[k * channels + c] = f >= 0 && f < frames ? input[f * channels + c] : 0f;
                    }
                    fixed (float* e = edge) { Dot(e, taps + (long)phase * width, channels, outp + j * channels); }
                    continue;
                }
                Dot(window, taps + (long)phase * width, channels, outp + j * channels);
            }
        }
    }

    /// <summary>Sums window × taps (both <c>Taps × channels</c> floats, taps repeated per channel) into one output frame.</summary>
    internal static unsafe void Dot(float* window, float* taps, int channels, float* result)
    {
        int width = Taps * channels;
        if ((channels == 1 || channels == 2 || channels == 4) && Vector<float>.Count % channels == 0 && width % Vector<float>.Count == 0)
        {
            var acc = Vector<float>.Zero;
            for (int k = 0; k < width; k += Vector<float>.Count)
                acc += *(Vector<float>*)(window + k) * *(Vector<float>*)(taps + k);
            for (int c = 0; c < channels; c++)
            {
                float sum = 0;
                for (int l = c; l < Vector<float>.Count; l += channels) sum += acc[l];
                result[c] = sum;
            }
            return;
        }
        for (int c = 0; c < channels; c++)
        {
            float sum = 0;
            for (int k = 0; k < Taps; k++) sum += window[k * channels + c] * taps[k * channels + c];
            result[c] = sum;
        }
    }

    /// <summary>Taps for every phase, each tap repeated once per channel so a frame's samples line up with them.</summary>
    internal static float[] FilterFor(int up, int down, int channels)
    {
        lock (Filters)
        {
            if (Filters.TryGetValue((up, down, channels), out var cached)) return cached;
            double cutoff = CutoffFraction * Math.Min(1.0, (double)up / down);
            int phases = Math.Min(up, MaxPhases);
            var filter = new float[phases * Taps * channels];
            var phaseTaps = new double[Taps];
            for (int p = 0; p < phases; p++)
            {
                double offset = (double)p / phases;
                double sum = 0;
                for (int k = 0; k < Taps; k++)
                {
                    double x = k - (HalfTaps - 1) - offset;
                    double w = Kaiser(x / HalfTaps);
                    double s = x == 0 ? 1 : Math.Sin(Math.PI * cutoff * x) / (Math.PI * cutoff * x);
                    phaseTaps[k] = s * w;
                    sum += phaseTaps[k];
                }
                for (int k = 0; k < Taps; k++)
                    for (int c = 0; c < channels; c++)
                        filter[(p * Taps + k) * channels + c] = (float)(phaseTaps[k] / sum);
            }
            Filters[(up, down, channels)] = filter;
            return filter;
        }
    }

    private static double Kaiser(double t)
    {
        if (Math.Abs(t) >= 1) return 0;
        return BesselI0(KaiserBeta * Math.Sqrt(1 - t * t)) / BesselI0(KaiserBeta);
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, half = x / 2;
        for (int k = 1; k < 50; k++)
        {
            term *= half / k;
            sum += term * term;
            if (term * term < sum * 1e-17) break;
        }
        return sum;
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
