using System.Diagnostics;
using System.Globalization;
using Orvanta.Engine;

namespace Orvanta.Export;

/// <summary>
/// Joins the parts of a split render into one video: the pictures are copied as they are, without
/// encoding them again (each part starts on a key frame), and the parts' lossless sound is joined
/// sample to sample and encoded once for the whole, so there is no seam at the joins (or the whole
/// video's sound, made in one piece beside the parts, is copied in as it is). The video is
/// written under a temporary name beside the target and put in place only when it is whole.
/// </summary>
public static class SegmentJoin
{
    /// <summary>"render --join OUT.mp4 PARTS…": exit code 0, or 1 with the reason on <paramref name="errors"/>.</summary>
    public static int Run(IReadOnlyList<string> parts, string output, TextWriter stdout, TextWriter errors, string? sound = null)
    {
        var target = Path.GetFullPath(output);
        var watch = Stopwatch.StartNew();
        if (Join(parts.Select(Path.GetFullPath).ToList(), target, sound: sound is null ? null : Path.GetFullPath(sound)) is { } problem)
        {
            errors.WriteLine(problem);
            return RenderCommand.Failed;
        }
        stdout.WriteLine($"Wrote {target}: {parts.Count} parts joined in {watch.Elapsed.TotalSeconds:F1} s.");
        return 0;
    }

    /// <summary>
    /// Joins <paramref name="parts"/> (full paths, in order) into <paramref name="target"/>; the reason it
    /// could not, or null. <paramref name="known"/> are the parts' pictures when the caller made them (else each is probed).
    /// <paramref name="sound"/>, when given, is the whole video's sound made apart: it is copied in as it is, already encoded.
    /// </summary>
    public static string? Join(IReadOnlyList<string> parts, string target, IReadOnlyList<PartInfo>? known = null, string? sound = null)
    {
        foreach (var part in parts)
            if (!File.Exists(part)) return $"The part \"{part}\" does not exist.";
        if (sound is not null && !File.Exists(sound)) return $"The sound \"{sound}\" does not exist.";
        if (parts.Contains(target) || target == sound) return $"The video \"{target}\" would overwrite one of its own parts.";
        var folder = Path.GetDirectoryName(target)!;
        if (!Directory.Exists(folder)) return $"The folder \"{folder}\" does not exist.";
        if (Directory.Exists(target)) return $"The output \"{target}\" is a folder; give a file name such as video.mp4.";
        var ffmpeg = FfmpegCommand.Locate(OrvantaIdentity.Value);
        if (ffmpeg is null) return "The video encoder ffmpeg is not installed; install the Debian package \"ffmpeg\".";

        string stem = Path.Combine(folder, $".{Path.GetFileName(target)}.join-{Guid.NewGuid():N}");
        string list = stem + ".txt", joined = stem + ".mp4";
        try
        {
            var lines = new List<string>();
            PartInfo? first = null;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                var info = known is not null ? known[i] : PartInfo.Probe(ffmpeg, part);
                if (info is null) return $"The part \"{part}\" is not a video that can be joined.";
                first ??= info;
                if (info.Width != first.Width || info.Height != first.Height || info.FrameRate != first.FrameRate)
                    return $"The part \"{part}\" is {info.Width}x{info.Height} at {info.FrameRate} fps, unlike the first part ({first.Width}x{first.Height} at {first.FrameRate} fps).";
                lines.Add($"file '{part.Replace("'", "'\\''")}'");
                // The part's exact length, so the next one starts on the frame after its last (the file's own
                // length is rounded to a millisecond, which would shift every later part by a little).
                lines.Add($"duration {info.Seconds.ToString("R", CultureInfo.InvariantCulture)}");
            }
            File.WriteAllLines(list, lines);
            var start = new ProcessStartInfo(ffmpeg) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardInput = true };
            foreach (var a in Arguments(list, joined, sound)) start.ArgumentList.Add(a);
            using var process = Process.Start(start) ?? throw new IOException("ffmpeg did not start.");
            process.StandardInput.Close();
            var messages = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(joined))
                return $"The parts could not be joined: ffmpeg: {string.Join(" ", messages.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(3))}";
            // Only a regular file is written, and only as a whole: a device or a folder there is refused.
            WholeFileMove.Move(joined, target);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return $"The parts could not be joined into \"{target}\": {e.Message}";
        }
        finally
        {
            TryDelete(list);
            TryDelete(joined);
        }
    }

    /// <summary>
    /// The ffmpeg line: the concat reader over the list, pictures copied; the sound (when the parts have
    /// one) encoded once, or the sound made apart copied from <paramref name="sound"/>.
    /// </summary>
    public static List<string> Arguments(string list, string output, string? sound = null)
    {
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-nostats", "-y", "-f", "concat", "-safe", "0", "-i", list };
        if (sound is null) args.AddRange(new[] { "-map", "0:v:0", "-map", "0:a:0?", "-c:v", "copy", "-c:a", "aac", "-b:a", FfmpegCommand.AudioBitRate.ToString() });
        else args.AddRange(new[] { "-i", sound, "-map", "0:v:0", "-map", "1:a:0", "-c", "copy" });
        args.AddRange(new[] { "-movflags", "+faststart", "-f", "mp4", output });
        return args;
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
