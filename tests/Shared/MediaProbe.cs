/*
 * Inspects recorded videos by running ffprobe and ffmpeg as child processes, so both must be
 * installed and found by name. Of reads stream properties from ffprobe's JSON, KeyFrameTimes lists
 * key frame times, and DecodeFrame returns raw RGB bytes that Psnr can compare with an expected
 * picture. All program calls end in RunBytes, which throws with the program's error text on a
 * non-zero exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Orvanta.Testing;

/// <summary>What ffprobe says about a video file, and single pictures decoded by ffmpeg, for tests of recordings.</summary>
public sealed class MediaProbe
{
    public required string VideoCodec { get; init; }
    public required string PixelFormat { get; init; }
    /// <summary>
    /// Kept as ffprobe's fraction text, such as "30/1".
    /// </summary>
    public required string FrameRate { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required long VideoFrames { get; init; }
    public required double VideoDuration { get; init; }
    public required long VideoBitRate { get; init; }
    /// <summary>
    /// Null when the file has no audio stream; the other audio values are then 0.
    /// </summary>
    public string? AudioCodec { get; init; }
    public int AudioSampleRate { get; init; }
    public int AudioChannels { get; init; }
    public double AudioDuration { get; init; }

    public static MediaProbe Of(string path)
    {
        var json = Run("ffprobe", "-v", "error", "-show_streams", "-show_format", "-of", "json", path);
        using var doc = JsonDocument.Parse(json);
        var streams = doc.RootElement.GetProperty("streams").EnumerateArray().ToList();
        // Single throws unless there is exactly one video stream, while audio may be absent but
        // not doubled.
        var video = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        var audio = streams.SingleOrDefault(s => s.GetProperty("codec_type").GetString() == "audio");
        // Without an audio stream, SingleOrDefault returns a default JsonElement whose ValueKind
        // is Undefined, and reading a property from it would throw.
        bool hasAudio = audio.ValueKind == JsonValueKind.Object;
        return new MediaProbe
        {
            VideoCodec = video.GetProperty("codec_name").GetString()!,
            PixelFormat = video.GetProperty("pix_fmt").GetString()!,
            FrameRate = video.GetProperty("r_frame_rate").GetString()!,
            Width = video.GetProperty("width").GetInt32(),
            Height = video.GetProperty("height").GetInt32(),
            VideoFrames = long.Parse(video.GetProperty("nb_frames").GetString()!, CultureInfo.InvariantCulture),
            VideoDuration = Number(video, "duration"),
            VideoBitRate = (long)Number(video, "bit_rate"),
            AudioCodec = hasAudio ? audio.GetProperty("codec_name").GetString() : null,
            AudioSampleRate = hasAudio ? (int)Number(audio, "sample_rate") : 0,
            AudioChannels = hasAudio ? audio.GetProperty("channels").GetInt32() : 0,
            AudioDuration = hasAudio ? Number(audio, "duration") : 0,
        };
    }

    /// <summary>
    /// ffprobe writes durations, bit rates and sample rates as JSON strings, so they are parsed
    /// from text, with the invariant culture so that "1.5" reads the same on any machine. A missing
    /// property throws.
    /// </summary>
    private static double Number(JsonElement e, string name) =>
        double.Parse(e.GetProperty(name).GetString()!, CultureInfo.InvariantCulture);

    /// <summary>Times (seconds) of the video's key frames.</summary>
    public static List<double> KeyFrameTimes(string path) =>
        Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-skip_frame", "nokey", "-show_entries", "frame=pts_time", "-of", "csv=p=0", path)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(t => double.Parse(t.TrimEnd(','), CultureInfo.InvariantCulture)).ToList();

    /// <summary>Picture <paramref name="frame"/> (from 0) of the video as RGB bytes, rows from the top, converted as the file's colour tags say.</summary>
    public static byte[] DecodeFrame(string path, int frame)
    {
        var info = Run("ffprobe", "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height", "-of", "csv=p=0", path).Trim().Split(',');
        int w = int.Parse(info[0], CultureInfo.InvariantCulture), h = int.Parse(info[1], CultureInfo.InvariantCulture);
        // The comma in eq(n\,5) is escaped because a bare comma separates filters. The scale step
        // reads the input as limited-range BT.709 and writes full-range values.
        var bytes = RunBytes("ffmpeg", "-v", "error", "-i", path, "-vf", $"select=eq(n\\,{frame}),scale=in_color_matrix=bt709:in_range=tv:out_range=pc",
            "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "-");
        // Three bytes per pixel: 64×64 needs 12288. A frame number past the end yields no picture
        // and is caught here.
        if (bytes.Length != w * h * 3) throw new InvalidOperationException($"ffmpeg gave {bytes.Length} bytes for frame {frame} of a {w}×{h} video.");
        return bytes;
    }

    /// <summary>Peak signal-to-noise ratio in dB of two RGB pictures of the same size.</summary>
    public static double Psnr(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        if (a.Length != b.Length) throw new ArgumentException("The pictures differ in size.");
        double sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double d = a[i] - b[i];
            sum += d * d;
        }
        double mse = sum / a.Length;
        // Equal pictures would divide by zero, so they give infinity. A difference of 1 in every
        // byte gives a mean of 1 and about 48.1 dB.
        return mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse);
    }

    private static string Run(string program, params string[] args) => System.Text.Encoding.UTF8.GetString(RunBytes(program, args));

    private static byte[] RunBytes(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument whole, so paths with spaces need no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Errors are read in the background while the output is copied; otherwise a full error
        // pipe could block the program and this method with it.
        var errors = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        // Copied from the base stream as bytes, since decoding picture data as text would corrupt
        // it.
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {errors.Result}");
        return output.ToArray();
    }
}
