/*
 * Hands the optional layers of a composition to a ProjectSave, in four groups that each start with
 * a count key. Keys are numbered by position in the registry's lists, and ProjectData.ReadLayers
 * reads them back by the same numbers, so list order ties a stored look or track fill to its
 * object. A group whose count key is absent reads back as empty.
 */
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Visualizer;
using K = Orvanta.Project.ProjectKeys;

namespace Orvanta.Project;

/// <summary>
/// The save's part for the waveform lines, progress bars, spectrum looks (peak caps, glow) and track-filled
/// texts: each in a group of keys of its own, after the keys every project has, so a project that never
/// used them keeps its key file as it was.
/// </summary>
internal static class LayerSave
{
    public static void Capture(ProjectSave save, AddObjects registry)
    {
        var waveforms = registry.AddedWaveforms;
        var group = save.Optional(K.WaveformsCount, waveforms.Count > 0, waveforms.Count);
        for (int i = 0; i < waveforms.Count; i++)
        {
            var obj = waveforms[i];
            group.Key(K.Waveform(i), obj.GetComponent<WaveformLine>() ?? throw Missing(obj, nameof(WaveformLine)));
            // The glow may be null, but its key is still passed on: ReadLayers asks for it at each
            // index, and a missing key makes the project fail to open.
            group.Key(K.WaveformGlow(i), obj.GetComponent<GlowEffect>());
            group.Key(K.WaveformScaleEffect(i), ObjectKinds.ScaleEffectOf(obj));
            group.Key(K.WaveformTransform(i), obj.Transform);
        }

        var bars = registry.AddedProgressBars;
        group = save.Optional(K.ProgressBarsCount, bars.Count > 0, bars.Count);
        for (int i = 0; i < bars.Count; i++)
        {
            var obj = bars[i];
            group.Key(K.ProgressBar(i), obj.GetComponent<SongProgress>() ?? throw Missing(obj, nameof(SongProgress)));
            group.Key(K.ProgressBarScaleEffect(i), ObjectKinds.ScaleEffectOf(obj));
            group.Key(K.ProgressBarTransform(i), obj.Transform);
        }

        var spectrums = registry.AddedSpectrums;
        // One spectrum with visible caps or an enabled glow is enough to bring in the group for
        // the whole list.
        bool looks = spectrums.Exists(static s => s.GetComponent<PeakCaps>() is { showCaps: true } || s.GetComponent<GlowEffect>() is { isEnabled: true });
        // Counts all spectrums, not just the decorated ones: if only the third of three glows, the
        // count is 3 and indexes 0 to 2 are written, which keeps each number matched to its
        // spectrum.
        group = save.Optional(K.SpectrumLooksCount, looks, spectrums.Count);
        for (int i = 0; i < spectrums.Count; i++)
        {
            group.Key(K.SpectrumPeakCaps(i), spectrums[i].GetComponent<PeakCaps>());
            group.Key(K.SpectrumGlow(i), spectrums[i].GetComponent<GlowEffect>());
        }

        var texts = registry.AddedTexts;
        bool filled = texts.Exists(static t => t.GetComponent<TrackText>() is { fillFromTrack: true });
        // The same rule as for looks; a text without a TrackText is stored as false.
        group = save.Optional(K.TrackTextsCount, filled, texts.Count);
        for (int i = 0; i < texts.Count; i++)
            group.Key(K.TextFillFromTrack(i), texts[i].GetComponent<TrackText>() is { fillFromTrack: true });
    }

    private static InvalidOperationException Missing(SceneObject obj, string component) => new($"The object \"{obj.Name}\" has no {component}.");
}
