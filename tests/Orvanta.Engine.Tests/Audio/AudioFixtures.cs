using System.Text;
using Orvanta.Engine;

namespace Orvanta.Engine.Tests.Audio;

/// <summary>Synthesised sound for the audio tests: sines, WAV files written in code, clips ready to play.</summary>
public static class AudioFixtures
{
    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", name);

    /// <summary>Interleaved samples of a sine, the same on every channel.</summary>
    public static float[] Sine(double frequency, double seconds, int rate = 48000, int channels = 1, double amplitude = 1.0)
    {
        int frames = (int)Math.Round(seconds * rate);
        var data = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            float v = (float)(amplitude * Math.Sin(2 * Math.PI * frequency * f / rate));
            for (int c = 0; c < channels; c++) data[f * channels + c] = v;
        }
        return data;
    }

    public static float[] Constant(float value, double seconds, int rate = 48000, int channels = 1)
    {
        var data = new float[(int)Math.Round(seconds * rate) * channels];
        Array.Fill(data, value);
        return data;
    }

    /// <summary>A clip made in code, ready to play.</summary>
    public static AudioClip Clip(float[] interleaved, int channels = 1, int rate = 48000, string name = "test")
    {
        var clip = AudioClip.Create(name, interleaved.Length / channels, channels, rate);
        clip.SetData(interleaved, 0);
        return clip;
    }

    /// <summary>A 16-bit PCM WAV file of the samples.</summary>
    public static byte[] Wav16(float[] interleaved, int channels, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        int dataBytes = interleaved.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in interleaved) w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Waits (off any frame loop) until a clip's decoding has ended.</summary>
    public static AudioClip WaitForLoad(AudioClip clip, double timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (clip.LoadState == AudioClipLoadState.Loading)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{clip.Name} did not finish loading.");
            Thread.Sleep(2);
        }
        return clip;
    }

    public static int ArgMax(float[] values)
    {
        int best = 0;
        for (int i = 1; i < values.Length; i++) if (values[i] > values[best]) best = i;
        return best;
    }

    public static double Rms(float[] values)
    {
        double sum = 0;
        foreach (var v in values) sum += (double)v * v;
        return Math.Sqrt(sum / values.Length);
    }

    /// <summary>A headless host with one object carrying a source that plays <paramref name="clip"/>.</summary>
    public static AudioSource PlayOn(HeadlessHost host, AudioClip clip, string name = "Player", bool loop = false)
    {
        var source = host.World.CreateObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        return source;
    }
}
