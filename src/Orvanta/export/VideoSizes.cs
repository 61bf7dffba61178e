using System.Collections.Immutable;

namespace Orvanta.Export;

/// <summary>The export view's choices: video sizes, frame rates and qualities.</summary>
public static class VideoSizes
{
    public sealed record Size(int Width, int Height, string Label)
    {
        public float Aspect => (float)Width / Height;
    }

    public static readonly ImmutableArray<Size> Presets =
    [
        new(1280, 720, "1280 × 720 (HD)"),
        new(1920, 1080, "1920 × 1080 (Full HD)"),
        new(2560, 1440, "2560 × 1440 (QHD)"),
        new(3840, 2160, "3840 × 2160 (4K)"),
        new(1080, 1920, "1080 × 1920 (portrait)"),
        new(1080, 1080, "1080 × 1080 (square)"),
    ];

    public const int DefaultPreset = 1;

    public static readonly ImmutableArray<int> FrameRates = [30, 60];

    public sealed record Quality(string Name, string Preset, int BitRateFactor);

    /// <summary>"Standard" is the recording's bit rate with the fast encoder setting; "High" twice the bit rate, encoded more carefully.</summary>
    public static readonly ImmutableArray<Quality> Qualities =
    [
        new("Standard", "veryfast", 1),
        new("High", "medium", 2),
    ];

    public static int BitRate(Quality quality) => RecordCam.VideoBitRate * quality.BitRateFactor;
}
