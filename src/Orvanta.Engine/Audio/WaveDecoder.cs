using Raylib_cs;

namespace Orvanta.Engine;

internal sealed class AudioDecodeException(string message) : Exception(message);

internal readonly record struct DecodedAudio(float[] Samples, int Channels, int SampleRate, int SourceSampleRate, AudioTags Tags);

/// <summary>
/// Decodes a whole file into float samples at the wanted rate: MP3, WAV and OGG with the same
/// decoders that stream them, so a clip decoded whole and one streamed give the same samples; QOA
/// with raylib's wave loader. Rates are converted by <see cref="Resampler"/>.
/// </summary>
internal static unsafe class WaveDecoder
{
    public static DecodedAudio Decode(byte[] bytes, string fileName, int sampleRate)
    {
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var audio = AudioBytes.FromMemory(bytes, fileName);
        var kind = AudioFormats.Identify(audio);
        if (kind == AudioFormats.Kind.Qoa) return DecodeQoa(bytes, fileName, sampleRate);
        var source = AudioFormats.OpenSource(audio, kind)!;
        var samples = AudioFormats.DecodeAll(source);
        int channels = source.Channels, rate = source.SampleRate;
        if (rate != sampleRate) samples = Resampler.Resample(samples, channels, rate, sampleRate);
        return new DecodedAudio(samples, channels, sampleRate, rate, source.Tags);
    }

    /// <summary>QOA through raylib, after checking that the header's length fits in the file.</summary>
    private static DecodedAudio DecodeQoa(byte[] bytes, string fileName, int sampleRate)
    {
        CheckQoaHeader(bytes, fileName);
        Wave wave = Raylib.LoadWaveFromMemory(".qoa", bytes);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
                throw AudioLimits.Undecodable(fileName, "QOA");
            int channels = (int)wave.Channels;
            int sourceRate = (int)wave.SampleRate;
            if (wave.SampleSize != 32)
            {
                Raylib.WaveFormat(ref wave, sourceRate, 32, channels);
                if (wave.Data == null) throw new AudioDecodeException($"\"{fileName}\" could not be converted to float samples.");
            }
            var samples = GC.AllocateUninitializedArray<float>(checked((int)((long)wave.SampleCount * channels)));
            new ReadOnlySpan<float>(wave.Data, samples.Length).CopyTo(samples);
            AudioLimits.Clamp(samples);
            if (sourceRate != sampleRate) samples = Resampler.Resample(samples, channels, sourceRate, sampleRate);
            return new DecodedAudio(samples, channels, sampleRate, sourceRate, AudioTags.None);
        }
        finally
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
    }

    /// <summary>A QOA file holds its frames at a fixed size: 8 + 16 × channels + 8 × channels per 20 samples each.</summary>
    private static void CheckQoaHeader(byte[] b, string fileName)
    {
        if (b.Length < 16) throw AudioLimits.Undecodable(fileName, "QOA");
        long samples = (uint)(b[4] << 24 | b[5] << 16 | b[6] << 8 | b[7]);
        int channels = b[8];
        int rate = b[9] << 16 | b[10] << 8 | b[11];
        AudioLimits.CheckFormat(fileName, channels, rate);
        long frames = (samples + 5119) / 5120;
        long slices = (samples + 19) / 20;
        long expected = 8 + frames * (8 + 16L * channels) + slices * 8L * channels;
        AudioLimits.CheckLength(fileName, samples, rate, b.Length, 0);
        if (b.Length < expected * 0.9)
            throw new AudioDecodeException($"\"{fileName}\" claims {AudioLimits.Duration((double)samples / rate)} of audio, more than the file can hold: it is damaged.");
    }
}
