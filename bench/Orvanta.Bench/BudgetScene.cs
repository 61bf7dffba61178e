using System.Numerics;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Bench;

/// <summary>The editor's budget scene, and the same with the extra layers, built through the registry.</summary>
public static class BudgetScene
{
    /// <summary>10 spectrums of 256 bars and 10 texts and images.</summary>
    public static void Add(AddObjects registry)
    {
        for (int i = 0; i < 10; i++)
        {
            registry.AddBarvane();
            var spectrum = registry.LastAddedObject!;
            spectrum.GetComponent<Barvane>()!.barAmount = 256;
            spectrum.Transform.LocalPosition += new Vector3(0, (i - 4.5f) * 10, 0);
            spectrum.Transform.LocalScale = new Vector3(0.4f, 1, 1);
            if (i % 2 == 0) registry.AddText(); else registry.AddImage();
            registry.LastAddedObject!.Transform.LocalPosition += new Vector3((i - 4.5f) * 30, 60, 0);
        }
    }

    /// <summary>Two waveform lines (one straight, one around a ring), a progress bar, and, with <paramref name="glow"/>,
    /// glow on every spectrum and waveform.</summary>
    public static void AddLayers(AddObjects registry, bool glow)
    {
        registry.AddWaveform();
        registry.AddWaveform();
        registry.LastAddedObject!.GetComponent<WaveformLine>()!.circular = true;
        registry.AddProgressBar();
        if (!glow) return;
        foreach (var obj in registry.AddedSpectrums.Concat(registry.AddedWaveforms))
            if (obj.GetComponent<GlowEffect>() is { } effect) effect.isEnabled = true;
    }
}
