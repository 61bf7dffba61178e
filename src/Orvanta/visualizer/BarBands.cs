namespace Orvanta.Visualizer;

/// <summary>
/// Where each bar of a visualizer reads the spectrum: its fractional index and the entry below it.
/// They depend only on the bar layout and the band limits, so they are worked out once and again only
/// when one of those changes, not for every bar on every frame.
/// </summary>
internal sealed class BarBands
{
    private float[] _x = Array.Empty<float>();
    private int[] _k = Array.Empty<int>();
    private (int Count, bool Log, int Amount, float Low, float High, float HighestLog, float Scale, int Length) _key = (-1, false, 0, 0, 0, 0, 0, 0);

    public ReadOnlySpan<float> X => _x;
    public ReadOnlySpan<int> K => _k;

    public void Update(int count, bool logarithmic, int barAmount, float low, float high, float highestLogFreq, float scaleFactor, int spectrumLength)
    {
        var key = (count, logarithmic, barAmount, low, high, highestLogFreq, scaleFactor, spectrumLength);
        if (key == _key) return;
        _key = key;
        if (_x.Length != count)
        {
            _x = new float[count];
            _k = new int[count];
        }
        int last = spectrumLength - 2;
        for (int i = 0; i < count; i++)
        {
            float t = logarithmic ? (highestLogFreq - MathF.Log2(barAmount + 1 - i)) / highestLogFreq : (float)i / barAmount;
            float frequency = low + (high - low) * Math.Clamp(t, 0f, 1f);
            float x = frequency * scaleFactor;
            _x[i] = x;
            _k[i] = Math.Clamp((int)MathF.Floor(x), 0, Math.Max(0, last));
        }
    }
}
