namespace Orvanta.Engine;

/// <summary>The window a spectrum query multiplies its samples with before the transform.</summary>
public enum FftWindow
{
    Rectangular = 0,
    Triangle = 1,
    Hamming = 2,
    Hanning = 3,
    Blackman = 4,
    BlackmanHarris = 5,
}
