/*
 * Runs ffprobe on a rendered part and parses its single line of comma-separated output into a
 * record, giving null instead of throwing when ffprobe cannot be started or its answer does not
 * fit.
 */
using System.Diagnostics;
using System.Globalization;

namespace Orvanta.Export;

/// <summary>What ffprobe (beside ffmpeg) says of a part's pictures: size, frame rate and number of frames.</summary>
public sealed record PartInfo(int Width, int Height, int FrameRate, long Frames)
{
    /// <summary>
    /// The cast keeps the fraction: 45 frames at 30 give 1.5, where integer division would give 1.
    /// </summary>
    public double Seconds => (double)Frames / FrameRate;

    /// <summary>The part's pictures, or null when it has none or ffprobe cannot read it.</summary>
    public static PartInfo? Probe(string ffmpeg, string path)
    {
        var probe = Path.Combine(Path.GetDirectoryName(ffmpeg)!, OperatingSystem.IsWindows() ? "ffprobe.exe" : "ffprobe");
        // Without an ffprobe beside ffmpeg, the bare name leaves the search to the system's path.
        var start = new ProcessStartInfo(File.Exists(probe) ? probe : "ffprobe") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height,r_frame_rate,nb_frames", "-of", "csv=p=0", path })
            start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var text = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            var f = text.Trim().Split(',');
            if (process.ExitCode != 0 || f.Length < 4) return null;
            var rate = f[2].Split('/');
            // Only whole frame rates pass, as FrameRate is an int: "30/1" gives 30, while
            // "30000/1001" gives null. A frame count that is not a number, such as "N/A", also
            // gives null.
            if (!int.TryParse(f[0], CultureInfo.InvariantCulture, out int w) || !int.TryParse(f[1], CultureInfo.InvariantCulture, out int h)
                || !long.TryParse(f[3], CultureInfo.InvariantCulture, out long frames) || frames <= 0
                || rate.Length != 2 || !int.TryParse(rate[0], CultureInfo.InvariantCulture, out int num) || !int.TryParse(rate[1], CultureInfo.InvariantCulture, out int den)
                || den != 1 || num <= 0)
                return null;
            return new PartInfo(w, h, num, frames);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the ffprobe executable is not found.
            return null;
        }
    }
}
