using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Project;

/// <summary>
/// The load's part for the waveform lines, progress bars, spectrum looks and track-filled texts: re-creates
/// the layers through the registry and writes the stored settings into the new objects' components.
/// </summary>
internal static class LayerRestore
{
    /// <param name="addScaleEffect">Gives an object its stored scale effect, as for the other objects.</param>
    public static void Apply(ProjectData project, AddObjects registry, Action<SceneObject, StoreRecord?> addScaleEffect)
    {
        foreach (var stored in project.Waveforms)
        {
            registry.AddWaveform();
            var obj = registry.LastAddedObject!;
            var line = obj.GetComponent<WaveformLine>()!;
            stored.Settings.ApplyTo(line);
            if (stored.Glow is not null && obj.GetComponent<GlowEffect>() is { } glow) stored.Glow.ApplyTo(glow);
            addScaleEffect(obj, stored.ScaleEffect);
            stored.Placement.ApplyTo(obj.Transform);
        }
        foreach (var stored in project.ProgressBars)
        {
            registry.AddProgressBar();
            var obj = registry.LastAddedObject!;
            stored.Settings.ApplyTo(obj.GetComponent<SongProgress>()!);
            addScaleEffect(obj, stored.ScaleEffect);
            stored.Placement.ApplyTo(obj.Transform);
        }
        // The spectrums and texts of this load are the last ones in their lists (the cleared ones leave
        // the lists only on the next frame).
        var spectrums = registry.AddedSpectrums;
        int first = spectrums.Count - project.Spectrums.Count;
        for (int i = 0; i < project.Looks.Count; i++)
        {
            var obj = spectrums[first + i];
            if (project.Looks[i].PeakCaps is { } caps && obj.GetComponent<PeakCaps>() is { } own) caps.ApplyTo(own);
            if (project.Looks[i].Glow is { } glow && obj.GetComponent<GlowEffect>() is { } ownGlow) glow.ApplyTo(ownGlow);
        }
        var texts = registry.AddedTexts;
        first = texts.Count - project.Texts.Count;
        for (int i = 0; i < project.FillFromTrack.Count; i++)
            if (texts[first + i].GetComponent<TrackText>() is { } fill) fill.fillFromTrack = project.FillFromTrack[i];
    }
}
