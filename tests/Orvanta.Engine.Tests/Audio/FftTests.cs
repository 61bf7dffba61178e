/*
 * Compares the engine's real FFT and window tables with MathNet's results, which serve as the
 * reference. The transform test gives both the same seeded noise, then checks the packed spectrum
 * and the magnitudes made from it. The window tests look at the coefficients and at their stored
 * sum.
 */
using System.Numerics;
using MathNet.Numerics.IntegralTransforms;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Audio;

public class FftTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(128)]
    [InlineData(2048)]
    [InlineData(16384)]
    public void Real_transform_matches_the_reference_complex_transform(int size)
    {
        var random = new Random(size);
        var input = new float[size];
        for (int i = 0; i < size; i++) input[i] = (float)(random.NextDouble() * 2 - 1);
        var reference = input.Select(v => new Complex(v, 0)).ToArray();
        Fourier.Forward(reference, FourierOptions.Matlab);

        var data = (float[])input.Clone();
        var fft = new RealFft(size);
        fft.Forward(data);

        double peak = reference.Max(c => c.Magnitude);
        // Single-precision error grows with the number of transform stages, so the tolerance
        // scales with log2(size) and the largest bin: 4e-5 of the peak for 4 points, 2.8e-4 for
        // 16384.
        double tolerance = 2e-5 * peak * Math.Log2(size);
        // Forward works in place and packs size / 2 + 1 bins into size floats: bins 0 and size / 2
        // are purely real for real input, so they share the first pair, and each bin k between
        // them takes 2k and 2k + 1.
        Assert.Equal(reference[0].Real, data[0], tolerance);
        Assert.Equal(reference[size / 2].Real, data[1], tolerance);
        for (int k = 1; k < size / 2; k++)
        {
            Assert.True(Math.Abs(reference[k].Real - data[2 * k]) < tolerance, $"re bin {k}: {reference[k].Real} vs {data[2 * k]}");
            Assert.True(Math.Abs(reference[k].Imaginary - data[2 * k + 1]) < tolerance, $"im bin {k}: {reference[k].Imaginary} vs {data[2 * k + 1]}");
        }

        var magnitudes = new float[size / 2];
        fft.Magnitudes(data, magnitudes, 1f);
        for (int k = 0; k < size / 2; k++) Assert.Equal(reference[k].Magnitude, magnitudes[k], tolerance);
    }

    [Theory]
    [InlineData(FftWindow.Triangle)]
    [InlineData(FftWindow.Hamming)]
    [InlineData(FftWindow.Hanning)]
    [InlineData(FftWindow.Blackman)]
    [InlineData(FftWindow.BlackmanHarris)]
    public void Windows_match_the_reference_formulas(FftWindow window)
    {
        foreach (int length in new[] { 128, 2048 })
        {
            // BlackmanHarris is reached through the default arm, so a window added to the cases
            // needs an arm of its own.
            double[] reference = window switch
            {
                FftWindow.Triangle => MathNet.Numerics.Window.Triangular(length),
                FftWindow.Hamming => MathNet.Numerics.Window.Hamming(length),
                FftWindow.Hanning => MathNet.Numerics.Window.Hann(length),
                FftWindow.Blackman => MathNet.Numerics.Window.Blackman(length),
                _ => MathNet.Numerics.Window.BlackmanHarris(length),
            };
            var table = WindowTable.Get(window, length);
            for (int n = 0; n < length; n++) Assert.Equal(reference[n], table.Coefficients[n], 1e-6);
            Assert.Equal(reference.Sum(), table.Sum, 1e-3);
        }
    }

    [Fact]
    public void Rectangular_window_is_flat()
    {
        var table = WindowTable.Get(FftWindow.Rectangular, 256);
        Assert.All(table.Coefficients, c => Assert.Equal(1f, c));
        Assert.Equal(256f, table.Sum);
    }
}
