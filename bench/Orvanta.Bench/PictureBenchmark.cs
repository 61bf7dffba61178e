using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.TestPictures;

namespace Orvanta.Bench;

/// <summary>
/// Pictures that are damaged or declare a huge size, fed to the decoder as every picture path does (on a
/// worker): the slowest time to an answer per kind, and the process's peak memory after each kind. Run it
/// alone (<c>./scripts/bench pictures</c>) for a peak that belongs to the pictures only.
/// </summary>
public sealed class PictureBenchmark : IBenchmark
{
    public string Name => "pictures";

    public void Run()
    {
        Console.WriteLine($"peak memory before: {PeakMegabytes()} MB");
        Kind("malformed JPEGs (cut segments, cut files, random bytes)", HostilePictures.MalformedJpegs().ToList());
        Kind("PNG declaring 16384×16384 (about 1 MB)", [("huge.png", HostilePictures.Png(16384, 16384, rows: 64))]);
        Kind("JPEG declaring 20000×20000", [("huge.jpg", HostilePictures.JpegDeclaring(20000, 20000))]);
        var large = LargeJpeg(7680, 5200);
        Kind("valid 7680×5200 JPEG (40 MP), whole", [("large.jpg", large)]);
        Kind("valid 7680×5200 JPEG, largest side 1024", [("large.jpg", large)], maxSide: 1024);
    }

    private static void Kind(string what, IReadOnlyList<(string Name, byte[] Data)> inputs, int maxSide = 0)
    {
        double slowest = 0;
        int failed = 0;
        foreach (var (name, data) in inputs)
        {
            var watch = Stopwatch.StartNew();
            var load = PictureLoad.FromBytes(data, name, maxSide);
            if (!load.Completion.Wait(TimeSpan.FromSeconds(30)))
            {
                Console.WriteLine($"{what}: {name} did not end within 30 s");
                return;
            }
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
            if (!load.IsSuccess) failed++;
        }
        GC.Collect();
        Console.WriteLine($"{what}: {inputs.Count} input(s), {failed} refused, slowest answer {slowest:F1} ms, peak memory {PeakMegabytes()} MB");
    }

    private static byte[] LargeJpeg(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int p = i / 4;
            rgba[i] = (byte)(p % width); rgba[i + 1] = (byte)(p / width); rgba[i + 2] = 128; rgba[i + 3] = 255;
        }
        return ImageCodec.EncodeJpg(width, height, rgba, 80);
    }

    /// <summary>The most resident memory the process has had (VmHWM), or -1 where the kernel does not say.</summary>
    public static long PeakMegabytes()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return -1;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024;
        return -1;
    }
}
