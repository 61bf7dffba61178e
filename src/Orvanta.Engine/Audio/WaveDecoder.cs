using Raylib_cs;

namespace Orvanta.Engine;

internal sealed class AudioDecodeException(string message) : Exception(message);

internal readonly record struct DecodedAudio(float[] Samples, int Channels, int SampleRate, int SourceSampleRate);

/// <summary>
/// Decodes MP3, WAV, OGG Vorbis, FLAC and QOA from memory with raylib's wave loader (no audio
/// device needed) and converts to float samples at the wanted rate: our polyphase resampler for
/// the usual rates, raylib's for odd ones. The format is told by the data's own signature, else
/// by the file name's extension.
/// </summary>
internal static unsafe class WaveDecoder
{
    private static readonly string[] Supported = [".mp3", ".wav", ".ogg", ".flac", ".qoa"];

    public static DecodedAudio Decode(byte[] bytes, string fileName, int sampleRate)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (bytes.Length == 0) throw new AudioDecodeException($"\"{fileName}\" is empty: it holds no audio.");
        string? type = Sniff(bytes) ?? ExtensionType(fileName);
        if (type is null)
            throw new AudioDecodeException($"\"{fileName}\" is not audio in a supported format (MP3, WAV, OGG, FLAC or QOA).");

        Wave wave = Raylib.LoadWaveFromMemory(type, bytes);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                throw new AudioDecodeException($"\"{fileName}\" could not be decoded as {type[1..].ToUpperInvariant()} audio: the file is damaged or is not audio.");
            int channels = (int)wave.Channels;
            int sourceRate = (int)wave.SampleRate;
            if (wave.SampleSize != 32)
            {
                Raylib.WaveFormat(ref wave, sourceRate, 32, channels);
                if (wave.Data == null) throw new AudioDecodeException($"\"{fileName}\" could not be converted to float samples.");
            }
            float[] samples;
            if (sourceRate == sampleRate)
            {
                samples = GC.AllocateUninitializedArray<float>(checked((int)((long)wave.SampleCount * channels)));
                new ReadOnlySpan<float>(wave.Data, samples.Length).CopyTo(samples);
            }
            else if (Resampler.Supports(sourceRate, sampleRate))
            {
                samples = Resampler.Resample((float*)wave.Data, wave.SampleCount, channels, sourceRate, sampleRate);
            }
            else
            {
                Raylib.WaveFormat(ref wave, sampleRate, 32, channels);
                if (wave.Data == null || wave.SampleCount == 0)
                    throw new AudioDecodeException($"\"{fileName}\" could not be converted to {sampleRate} Hz.");
                samples = GC.AllocateUninitializedArray<float>(checked((int)((long)wave.SampleCount * channels)));
                new ReadOnlySpan<float>(wave.Data, samples.Length).CopyTo(samples);
            }
            return new DecodedAudio(samples, channels, sampleRate, sourceRate);
        }
        finally
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
    }

    /// <summary>The format written in the data's first bytes, as raylib's file type, or null.</summary>
    private static string? Sniff(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8)) return ".wav";
        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8)) return ".ogg";
        if (b.Length >= 4 && b[..4].SequenceEqual("fLaC"u8)) return ".flac";
        if (b.Length >= 4 && b[..4].SequenceEqual("qoaf"u8)) return ".qoa";
        if (b.Length >= 3 && b[..3].SequenceEqual("ID3"u8)) return ".mp3";
        if (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0) return ".mp3";
        return null;
    }

    private static string? ExtensionType(string fileName)
    {
        string ext = Path.GetExtension(fileName).ToLowerInvariant();
        return Array.IndexOf(Supported, ext) >= 0 ? ext : null;
    }
}
