namespace Orvanta.Settings;

/// <summary>The labels of the six FFT windows, in the order of their numbers 0 to 5.</summary>
public static class WindowNames
{
    public static readonly IReadOnlyList<string> All =
        ["Rectangular", "Triangle", "Hamming", "Hanning", "Blackman", "Blackman Harris"];

    /// <summary>The label of a window number, or none outside 0 to 5.</summary>
    public static string? NameOf(int window) => window >= 0 && window < All.Count ? All[window] : null;

    /// <summary>The number of the first window with this label, or −1 when no window has it.</summary>
    public static int NumberOf(string label)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i] == label) return i;
        return -1;
    }
}
