using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Visualizer;

namespace Orvanta.Project;

/// <summary>
/// Checks, before a load clears anything, that the editor has every part the rebuild of a project
/// will use: the registry and its templates, the background controls, the effect switches and the
/// music controller. A missing part fails the load while the composition is still as it was.
/// </summary>
internal static class RebuildCheck
{
    /// <summary>The registry to rebuild into; throws <see cref="ProjectLoadException"/> naming the first missing part.</summary>
    public static AddObjects Check(SavingSystem saving, ProjectData project)
    {
        var registry = saving.GetComponent<AddObjects>() ?? throw Missing("object registry");
        if (project.Spectrums.Count > 0) Template(registry.CircularSpectrum, nameof(AddObjects.CircularSpectrum), t => t.GetComponent<Barvane>() is not null);
        if (project.Texts.Count > 0) Template(registry.TextObject, nameof(AddObjects.TextObject), t => t.GetComponent<TextMesh>() is not null);
        if (project.Images.Count > 0) Template(registry.ImageObject, nameof(AddObjects.ImageObject), t => t.GetComponent<SpriteRenderer>() is not null);

        Present(saving.ToggleBackgroundGradient, nameof(SavingSystem.ToggleBackgroundGradient));
        Present(saving.GradientOffsetVertical, nameof(SavingSystem.GradientOffsetVertical));
        Present(saving.GradientOffsetHorizontal, nameof(SavingSystem.GradientOffsetHorizontal));
        Swatch(saving.SingleBackgorundColor, nameof(SavingSystem.SingleBackgorundColor));
        Swatch(saving.TopBackgorundColor, nameof(SavingSystem.TopBackgorundColor));
        Swatch(saving.BottomBackgorundColor, nameof(SavingSystem.BottomBackgorundColor));
        Swatch(saving.LeftBackgorundColor, nameof(SavingSystem.LeftBackgorundColor));
        Swatch(saving.RightBackgorundColor, nameof(SavingSystem.RightBackgorundColor));
        if (project.Effects is not null) Present(saving.BackgroundEffects, nameof(SavingSystem.BackgroundEffects));
        // The music controller is told even when the project has no usable music: it then plays none.
        Present(saving.musicscript, nameof(SavingSystem.musicscript));
        return registry;
    }

    private static void Present(EngineObject? part, string name)
    {
        if (!part.IsAlive()) throw Missing($"part \"{name}\"");
    }

    private static void Swatch(Image? swatch, string name)
    {
        Present(swatch, name);
        if (swatch!.Transform.Parent?.GetComponent<ColorPicker>() is null) throw Missing($"colour picker around \"{name}\"");
    }

    private static void Template(SceneObject? template, string name, Func<SceneObject, bool> complete)
    {
        if (!template.IsAlive() || !complete(template)) throw Missing($"template \"{name}\"");
    }

    private static ProjectLoadException Missing(string part) =>
        new("The editor cannot open projects: its " + part + " is missing. The composition was left as it was.", $"The editor's {part} is missing.");
}
