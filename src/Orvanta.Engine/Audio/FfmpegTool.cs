namespace Orvanta.Engine;

/// <summary>
/// The ffmpeg and ffprobe programs that decode the formats without a decoder of our own, and how long
/// a child may go without delivering a byte before it counts as stalled and is ended.
/// </summary>
internal sealed record FfmpegTool(string Ffmpeg, string Ffprobe, TimeSpan StallLimit)
{
    /// <summary>
    /// ffmpeg as the recorder finds it, with ffprobe beside it or on the PATH; null when either is missing.
    /// The variables read are those of the app the tools run for.
    /// </summary>
    public static FfmpegTool? Find()
    {
        var app = ToolEnvironment.Identity;
        var ffmpeg = FfmpegCommand.Locate(app);
        if (ffmpeg is null) return null;
        var limit = ToolEnvironment.DecoderStallLimit(app);
        string name = OperatingSystem.IsWindows() ? "ffprobe.exe" : "ffprobe";
        string beside = Path.Combine(Path.GetDirectoryName(ffmpeg) ?? "", name);
        if (File.Exists(beside)) return new FfmpegTool(ffmpeg, beside, limit);
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return new FfmpegTool(ffmpeg, candidate, limit);
        }
        return null;
    }

    public static AudioDecodeException Missing(string fileName) =>
        new($"\"{fileName}\" needs ffmpeg to be played, and ffmpeg (with ffprobe) is not installed.");
}
