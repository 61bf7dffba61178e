namespace Orvanta.Engine;

/// <summary>
/// An in-place radix-2 FFT of real input: the 2H real samples are packed as H complex values,
/// transformed with an H-point complex FFT and split into the H lowest bins of the real transform.
/// Twiddles and the bit-reversal order are computed once per size; a transform allocates nothing.
/// </summary>
public sealed class RealFft
{
    private readonly int _half;
    private readonly int[] _bitReverse;
    private readonly float[] _twiddleRe, _twiddleIm;   // e^(−2πi j / H), j < H/2
    private readonly float[] _splitRe, _splitIm;       // e^(−2πi k / 2H), k ≤ H/2

    /// <param name="size">Number of real input samples: a power of two, at least 4.</param>
    public RealFft(int size)
    {
        if (!MathUtil.IsPowerOfTwo(size) || size < 4)
            throw new ArgumentOutOfRangeException(nameof(size), size, "The transform size must be a power of two of at least 4.");
        Size = size;
        _half = size / 2;
        int bits = System.Numerics.BitOperations.Log2((uint)_half);
        _bitReverse = new int[_half];
        for (int i = 0; i < _half; i++)
        {
            int r = 0;
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            _bitReverse[i] = r;
        }
        _twiddleRe = new float[Math.Max(1, _half / 2)];
        _twiddleIm = new float[_twiddleRe.Length];
        for (int j = 0; j < _half / 2; j++)
        {
            double a = -2 * Math.PI * j / _half;
            _twiddleRe[j] = (float)Math.Cos(a);
            _twiddleIm[j] = (float)Math.Sin(a);
        }
        _splitRe = new float[_half / 2 + 1];
        _splitIm = new float[_half / 2 + 1];
        for (int k = 0; k <= _half / 2; k++)
        {
            double a = -2 * Math.PI * k / size;
            _splitRe[k] = (float)Math.Cos(a);
            _splitIm[k] = (float)Math.Sin(a);
        }
    }

    /// <summary>Number of real input samples.</summary>
    public int Size { get; }

    /// <summary>
    /// Transforms <paramref name="data"/> (Size real samples) in place into bins 0 … Size/2 − 1 of
    /// its unscaled discrete Fourier transform, stored as interleaved (re, im) pairs. Bin 0 is real,
    /// so its imaginary slot holds the real value of the Nyquist bin Size/2 instead.
    /// </summary>
    public void Forward(Span<float> data)
    {
        if (data.Length != Size) throw new ArgumentException($"The transform needs exactly {Size} samples.", nameof(data));
        int h = _half;

        for (int i = 0; i < h; i++)
        {
            int j = _bitReverse[i];
            if (j <= i) continue;
            (data[2 * i], data[2 * j]) = (data[2 * j], data[2 * i]);
            (data[2 * i + 1], data[2 * j + 1]) = (data[2 * j + 1], data[2 * i + 1]);
        }

        for (int len = 2; len <= h; len <<= 1)
        {
            int halfLen = len >> 1;
            int step = h / len;
            for (int start = 0; start < h; start += len)
            {
                for (int j = 0; j < halfLen; j++)
                {
                    float wr = _twiddleRe[j * step], wi = _twiddleIm[j * step];
                    int a = 2 * (start + j), b = a + 2 * halfLen;
                    float br = data[b], bi = data[b + 1];
                    float tr = wr * br - wi * bi;
                    float ti = wr * bi + wi * br;
                    float ar = data[a], ai = data[a + 1];
                    data[b] = ar - tr;
                    data[b + 1] = ai - ti;
                    data[a] = ar + tr;
                    data[a + 1] = ai + ti;
                }
            }
        }

        // Split the packed transform Z into the real transform X:
        // X[k] = E + T and X[H − k] = conj(E − T), with E = (Z[k] + conj Z[H−k]) / 2,
        // O = (Z[k] − conj Z[H−k]) / 2i and T = e^(−2πik/2H) · O.
        float z0r = data[0], z0i = data[1];
        data[0] = z0r + z0i;
        data[1] = z0r - z0i;
        for (int k = 1; k <= h / 2; k++)
        {
            int nk = h - k;
            float zr = data[2 * k], zi = data[2 * k + 1];
            float cr = data[2 * nk], ci = -data[2 * nk + 1];
            float er = 0.5f * (zr + cr), ei = 0.5f * (zi + ci);
            float dr = 0.5f * (zr - cr), di = 0.5f * (zi - ci);
            float or = di, oi = -dr;
            float wr = _splitRe[k], wi = _splitIm[k];
            float tr = wr * or - wi * oi;
            float ti = wr * oi + wi * or;
            data[2 * k] = er + tr;
            data[2 * k + 1] = ei + ti;
            if (nk != k)
            {
                data[2 * nk] = er - tr;
                data[2 * nk + 1] = -(ei - ti);
            }
        }
    }

    /// <summary>Magnitudes of bins 0 … Size/2 − 1 of a transformed buffer, each multiplied by <paramref name="scale"/>.</summary>
    public void Magnitudes(ReadOnlySpan<float> transformed, Span<float> magnitudes, float scale)
    {
        int h = _half;
        if (magnitudes.Length != h) throw new ArgumentException($"The magnitudes need exactly {h} entries.", nameof(magnitudes));
        magnitudes[0] = Math.Abs(transformed[0]) * scale;
        for (int k = 1; k < h; k++)
        {
            float re = transformed[2 * k], im = transformed[2 * k + 1];
            magnitudes[k] = MathF.Sqrt(re * re + im * im) * scale;
        }
    }
}
