using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Settings;

/// <summary>Tells the kinds of a selected object by its components.</summary>
public static class ObjectKinds
{
    /// <summary>The copy name of the custom-picture spectrum template, which alone shows the custom-texture section.</summary>
    public const string CustomSpectrumName = "Custom Spectrum(Clone)";

    /// <summary>The object's visualizer when it is a spectrum object (an enabled <see cref="Barvane"/>), else none.</summary>
    public static Barvane? SpectrumOf(SceneObject? obj)
    {
        var visualizer = obj.IsAlive() ? obj.GetComponent<Barvane>() : null;
        return visualizer is { Enabled: true } ? visualizer : null;
    }

    /// <summary>The object's scale effect: its first <see cref="OutputVolume"/> that outputs the object's scale, or none.</summary>
    public static OutputVolume? ScaleEffectOf(SceneObject? obj)
    {
        if (!obj.IsAlive()) return null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is OutputVolume { IsDestroyed: false, outputType: OutputVolume.OutputType.ObjectScale } effect) return effect;
        return null;
    }

    public static bool IsText(SceneObject? obj) => obj.IsAlive() && obj.GetComponent<TextMesh>() is not null;

    public static bool IsImage(SceneObject? obj) => obj.IsAlive() && obj.GetComponent<SpriteRenderer>() is not null;
}
