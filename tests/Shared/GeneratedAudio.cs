using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Orvanta.Engine.Tests.Audio;

/// <summary>
/// Compressed test files made by ffmpeg (installed by the scripts) from its own signal sources, kept in
/// a temporary folder for the test run. Tests that need them are skipped, with the reason, without ffmpeg.
/// </summary>
public static class GeneratedAudio
{
    // One folder per test process, removed when it ends, so concurrent runs never share half-made files.
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), $"orvanta-test-audio-{Environment.ProcessId}");
    private static readonly object Gate = new();

    static GeneratedAudio()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        };
    }

    public static bool HasFfmpeg => FindFfmpeg() is not null;

    private static string? FindFfmpeg()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, "ffmpeg");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>A 1 kHz sine at half scale over quiet noise, 44.1 kHz stereo.</summary>
    public static string Tone(string extension, double seconds = 6) =>
        Make($"tone-{seconds}s.{extension}", $"aevalsrc=0.5*sin(2*PI*1000*t)+0.02*random(0)|0.5*sin(2*PI*1000*t)+0.02*random(1):s=44100:d={seconds}");

    /// <summary>A 2 ms click at the start of every second, 44.1 kHz mono.</summary>
    public static string Clicks(string extension, double seconds = 35) =>
        Make($"clicks-{seconds}s.{extension}", $"aevalsrc=if(lt(mod(t\\,1)\\,0.002)\\,0.9\\,0):s=44100:d={seconds}");

    /// <summary>A 2 ms burst of 3 kHz at the start of every second, mono (48 kHz unless told): a click track whose clicks are easy to place.</summary>
    public static string Bursts(string extension, double seconds = 6, int rate = 48000) =>
        Make($"bursts-{seconds}s{(rate == 48000 ? "" : $"-{rate}")}.{extension}", $"aevalsrc=if(lt(mod(t\\,1)\\,0.002)\\,0.8*sin(2*PI*3000*t)\\,0):s={rate}:d={seconds}");

    /// <summary>
    /// The samples ffmpeg itself decodes from a file (a video's sound too), interleaved at the file's rate
    /// unless <paramref name="monoAt"/> asks for one channel at that rate: the reference a player is held to.
    /// </summary>
    public static float[] ReferenceDecode(string path, int monoAt = 0)
    {
        var info = new ProcessStartInfo(FindFfmpeg() ?? "ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", path, "-map", "0:a:0" })
            info.ArgumentList.Add(a);
        if (monoAt > 0)
            foreach (var a in new[] { "-ac", "1", "-ar", monoAt.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
        foreach (var a in new[] { "-c:a", "pcm_f32le", "-f", "f32le", "-" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not decode {path}: {errors.Result}");
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes.GetBuffer(), 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>Where each burst of <see cref="Bursts"/> starts: the first sample above a third of full scale after a quiet stretch.</summary>
    public static List<int> BurstOnsets(ReadOnlySpan<float> samples)
    {
        var onsets = new List<int>();
        int quiet = int.MaxValue;
        for (int i = 0; i < samples.Length; i++)
        {
            if (Math.Abs(samples[i]) > 0.33f)
            {
                if (quiet > 2400) onsets.Add(i);
                quiet = 0;
            }
            else if (quiet < int.MaxValue) quiet++;
        }
        return onsets;
    }

    /// <summary>Noise over two tones, different in each channel, so any shifted, dropped or resampled sample shows.</summary>
    public static string Noisy(string extension, int rate, int channels, double seconds = 3)
    {
        string left = "0.4*sin(2*PI*440*t)+0.2*random(0)", right = "0.3*sin(2*PI*1234*t)+0.2*random(1)";
        string length = seconds.ToString(CultureInfo.InvariantCulture);
        return Make($"noisy-{rate}-{channels}-{length}s.{extension}", $"aevalsrc={(channels == 1 ? left : left + "|" + right)}:s={rate}:d={length}");
    }

    /// <summary>
    /// Interleaved <paramref name="samples"/> through the encoder of a video's sound (AAC at its bit rate,
    /// in an MP4), decoded back: what a video's sound decodes to when exactly these samples went in.
    /// </summary>
    public static float[] ThroughVideoAac(ReadOnlySpan<float> samples, int rate, int channels)
    {
        lock (Gate) Directory.CreateDirectory(Folder);
        string raw = Path.Combine(Folder, $"{Guid.NewGuid():N}.f32"), encoded = Path.ChangeExtension(raw, ".mp4");
        File.WriteAllBytes(raw, System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples).ToArray());
        try
        {
            var info = new ProcessStartInfo(FindFfmpeg() ?? "ffmpeg") { RedirectStandardError = true };
            foreach (var a in new[] { "-v", "error", "-y", "-f", "f32le", "-ar", rate.ToString(CultureInfo.InvariantCulture), "-ac", channels.ToString(CultureInfo.InvariantCulture),
                         "-i", raw, "-c:a", "aac", "-b:a", Orvanta.Engine.FfmpegCommand.AudioBitRate.ToString(CultureInfo.InvariantCulture), encoded })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            string errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not encode the reference: {errors}");
            return ReferenceDecode(encoded);
        }
        finally
        {
            File.Delete(raw);
            File.Delete(encoded);
        }
    }

    /// <summary>A short tone whose tags name a title, an artist and an album, with letters beyond ASCII.</summary>
    public static string Tagged(string extension) =>
        Make($"tagged.{extension}", "aevalsrc=0.5*sin(2*PI*440*t):s=48000:d=1",
            "-metadata", $"title={TagTitle}", "-metadata", $"artist={TagArtist}", "-metadata", $"album={TagAlbum}");

    public const string TagTitle = "Nachtfahrt – Ünter", TagArtist = "Zoë & the Ørchestra", TagAlbum = "Live at 5 °C";

    /// <summary>The encoder ffmpeg uses for each extension the tests make.</summary>
    private static string Codec(string extension) => extension switch
    {
        ".mp3" => "libmp3lame",
        ".ogg" => "libvorbis",
        ".opus" => "libopus",
        ".flac" => "flac",
        ".m4a" => "aac",
        ".aiff" => "pcm_s16be",
        ".wma" => "wmav2",
        _ => "pcm_s16le",
    };

    public static string Make(string name, string source, params string[] extra)
    {
        lock (Gate)
        {
            Directory.CreateDirectory(Folder);
            string path = Path.Combine(Folder, name);
            if (File.Exists(path)) return path;
            string partial = Path.Combine(Folder, $"{Guid.NewGuid():N}{Path.GetExtension(name)}");
            string codec = Codec(Path.GetExtension(name));
            var info = new ProcessStartInfo(FindFfmpeg() ?? "ffmpeg") { RedirectStandardError = true };
            foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", source, "-c:a", codec })
                info.ArgumentList.Add(a);
            if (codec == "libmp3lame") { info.ArgumentList.Add("-b:a"); info.ArgumentList.Add("128k"); }
            foreach (var a in extra) info.ArgumentList.Add(a);
            info.ArgumentList.Add(partial);
            using var p = Process.Start(info)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {name}: {err}");
            File.Move(partial, path, overwrite: true);
            return path;
        }
    }

    /// <summary>A WAV header for the given format and declared data size, followed by <paramref name="body"/>.</summary>
    public static byte[] WavHeader(int channels, int rate, int bits, uint dataBytes, ReadOnlySpan<byte> body, short format = 1)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write((uint)Math.Min(uint.MaxValue, 36L + dataBytes));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(body);
        w.Flush();
        return ms.ToArray();
    }
}
