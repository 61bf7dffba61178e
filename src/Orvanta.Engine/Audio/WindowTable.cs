namespace Orvanta.Engine;

/// <summary>
/// The coefficients of one window at one length, computed once and kept. Symmetric forms
/// (the denominator is length − 1), with the sum of the coefficients for normalising magnitudes.
/// </summary>
public sealed class WindowTable
{
    private static readonly Dictionary<(FftWindow, int), WindowTable> Cache = new();

    private WindowTable(FftWindow window, int length)
    {
        Coefficients = new float[length];
        double sum = 0;
        for (int n = 0; n < length; n++)
        {
            double w = Value(window, n, length);
            Coefficients[n] = (float)w;
            sum += w;
        }
        Sum = (float)sum;
    }

    public float[] Coefficients { get; }
    public float Sum { get; }

    public static WindowTable Get(FftWindow window, int length)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((window, length), out var table))
            {
                table = new WindowTable(window, length);
                Cache[(window, length)] = table;
            }
            return table;
        }
    }

    /// <summary>Coefficient <paramref name="n"/> of a window of <paramref name="length"/> points.</summary>
    public static double Value(FftWindow window, int n, int length)
    {
        if (length == 1) return 1;
        double m = length - 1;
        double phase = 2 * Math.PI * n / m;
        return window switch
        {
            FftWindow.Rectangular => 1,
            FftWindow.Triangle => 1 - Math.Abs((n - m / 2) / (length / 2.0)),
            FftWindow.Hamming => 0.53836 - 0.46164 * Math.Cos(phase),
            FftWindow.Hanning => 0.5 - 0.5 * Math.Cos(phase),
            FftWindow.Blackman => 0.42 - 0.5 * Math.Cos(phase) + 0.08 * Math.Cos(2 * phase),
            FftWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(phase) + 0.14128 * Math.Cos(2 * phase) - 0.01168 * Math.Cos(3 * phase),
            _ => throw new ArgumentOutOfRangeException(nameof(window), window, "The window must be a number from 0 to 5."),
        };
    }
}
