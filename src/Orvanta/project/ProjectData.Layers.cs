using Orvanta.Engine;
using Orvanta.Visualizer;
using K = Orvanta.Project.ProjectKeys;

namespace Orvanta.Project;

internal sealed record WaveformData(StoreRecord Settings, StoreRecord? Glow, StoreRecord? ScaleEffect, Placement Placement);
internal sealed record ProgressBarData(StoreRecord Settings, StoreRecord? ScaleEffect, Placement Placement);
/// <summary>A spectrum's peak caps and glow; either is null when the project has none stored.</summary>
internal sealed record SpectrumLooks(StoreRecord? PeakCaps, StoreRecord? Glow);

internal sealed partial class ProjectData
{
    public const int MaxWaveformSamples = 8192;

    public readonly List<WaveformData> Waveforms = new();
    public readonly List<ProgressBarData> ProgressBars = new();
    /// <summary>By spectrum number; shorter than <see cref="Spectrums"/> (or empty) when fewer were stored.</summary>
    public readonly List<SpectrumLooks> Looks = new();
    /// <summary>By text number, as for <see cref="Looks"/>.</summary>
    public readonly List<bool> FillFromTrack = new();

    // Every group is optional: a project saved before these layers has none of its keys.
    private void ReadLayers(int channels)
    {
        for (int i = 0, n = OptionalCount(K.WaveformsCount); i < n; i++)
        {
            var settings = Checked(K.Waveform(i), Get<StoreRecord>(K.Waveform(i)));
            InRange(K.Waveform(i), nameof(WaveformLine.sampleChannel), Field<int>(K.Waveform(i), settings, nameof(WaveformLine.sampleChannel)), 0, channels - 1);
            InRange(K.Waveform(i), nameof(WaveformLine.sampleAmount), Field<int>(K.Waveform(i), settings, nameof(WaveformLine.sampleAmount)), 2, MaxWaveformSamples);
            var glow = Get<StoreRecord?>(K.WaveformGlow(i));
            Waveforms.Add(new WaveformData(settings, glow is null ? null : Checked(K.WaveformGlow(i), glow),
                ScaleEffect(K.WaveformScaleEffect(i)), Place(K.WaveformTransform(i))));
        }
        for (int i = 0, n = OptionalCount(K.ProgressBarsCount); i < n; i++)
        {
            var settings = Checked(K.ProgressBar(i), Get<StoreRecord>(K.ProgressBar(i)));
            InRange(K.ProgressBar(i), nameof(SongProgress.style), Field<int>(K.ProgressBar(i), settings, nameof(SongProgress.style)), 0, 1);
            ProgressBars.Add(new ProgressBarData(settings, ScaleEffect(K.ProgressBarScaleEffect(i)), Place(K.ProgressBarTransform(i))));
        }
        for (int i = 0, n = Math.Min(OptionalCount(K.SpectrumLooksCount), Spectrums.Count); i < n; i++)
        {
            var caps = Get<StoreRecord?>(K.SpectrumPeakCaps(i));
            var glow = Get<StoreRecord?>(K.SpectrumGlow(i));
            Looks.Add(new SpectrumLooks(caps is null ? null : Checked(K.SpectrumPeakCaps(i), caps), glow is null ? null : Checked(K.SpectrumGlow(i), glow)));
        }
        for (int i = 0, n = Math.Min(OptionalCount(K.TrackTextsCount), Texts.Count); i < n; i++)
            FillFromTrack.Add(Get<bool>(K.TextFillFromTrack(i)));
    }

    private int OptionalCount(string key) => _keys.KeyExists(key) ? Count(key) : 0;

    /// <summary>A layer's record with every number finite and every colour a real one.</summary>
    private StoreRecord Checked(string key, StoreRecord record)
    {
        foreach (var (name, value) in record.Fields)
        {
            if (value is float f) Finite(key, f, name);
            if (value is Color c) Finite(key, c);
        }
        return record;
    }
}
