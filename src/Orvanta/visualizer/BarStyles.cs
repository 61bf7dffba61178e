namespace Orvanta.Visualizer;

/// <summary>The names of the bar styles a spectrum's <c>BarPrefabName</c> holds; "" stands for custom-picture bars.</summary>
public static class BarStyles
{
    public const string Bottom = "Bottom";
    public const string Lower = "Lower";
    public const string Middle = "Middle";
    public const string ShadedBottom = "ShadedBottom";
    public const string ShadedLower = "ShadedLower";
    public const string ShadedMiddle = "ShadedMiddle";
    public const string Custom = "";

    public static readonly IReadOnlyList<string> Standard = [Bottom, Lower, Middle, ShadedBottom, ShadedLower, ShadedMiddle];
}
