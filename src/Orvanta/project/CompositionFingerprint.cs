/*
 * Builds one long string of name=value; entries: the background controls and music first, then the
 * registry's spectrums, texts, images, waveforms and progress bars in list order. AppendObject
 * writes an object's placement and AppendRecord a component's fields, and both end in Append.
 * Order is part of the result, so reordering a list changes the text even when no object was
 * altered. Pictures enter by object identity, so fingerprints can be compared only within one run
 * of the program and must not be stored.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Orvanta.Engine;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Project;

/// <summary>
/// A text that changes whenever anything a project save would keep changes: the background controls
/// and picture, the music, and every composed object with its placement and settings. Two equal
/// fingerprints mean there is nothing new to save. Made on request (a new project, leaving, quitting),
/// never per frame.
/// </summary>
public static class CompositionFingerprint
{
    public static string Of(SavingSystem saving)
    {
        // 1024 is just the starting capacity; the builder grows as needed.
        var sb = new StringBuilder(1024);
        // A control that is gone gives null, written as "single=;", so a missing control does not
        // stop the fingerprint.
        Append(sb, "single", saving.SingleBackgorundColor.OrNone()?.Color);
        Append(sb, "gradient", saving.ToggleBackgroundGradient.OrNone()?.IsOn);
        Append(sb, "top", saving.TopBackgorundColor.OrNone()?.Color);
        Append(sb, "bottom", saving.BottomBackgorundColor.OrNone()?.Color);
        Append(sb, "left", saving.LeftBackgorundColor.OrNone()?.Color);
        Append(sb, "right", saving.RightBackgorundColor.OrNone()?.Color);
        Append(sb, "vertical", saving.GradientOffsetVertical.OrNone()?.Value);
        Append(sb, "horizontal", saving.GradientOffsetHorizontal.OrNone()?.Value);
        if (saving.BackgroundEffects.IsAlive()) AppendRecord(sb, "effects", saving.BackgroundEffects);
        // The number follows the texture object, not its pixels: loading another texture changes
        // it without any pixel being read. No picture gives 0.
        Append(sb, "picture", saving.BackgroundImageTexture is { } t ? RuntimeHelpers.GetHashCode(t) : 0);
        Append(sb, "music", saving.MainAudioPath.OrNone()?.Value);

        var registry = saving.GetComponent<AddObjects>();
        // Without a registry the text ends after the music, where CompositionCapture would throw.
        if (registry is null) return sb.ToString();
        foreach (var obj in registry.AddedSpectrums)
        {
            if (!obj.IsAlive()) continue;
            AppendObject(sb, "spectrum", obj);
            if (obj.GetComponent<Barvane>() is { } bars) AppendRecord(sb, "bars", bars);
            if (obj.GetComponent<BarPicture>() is { } picture)
            {
                // Location and picture object are both written, since a save depends on both being
                // present.
                Append(sb, "barpicture", picture.Location);
                Append(sb, "barpixels", picture.Picture is { } p ? RuntimeHelpers.GetHashCode(p) : 0);
            }
            // Caps and glow are optional; adding or removing the component makes its whole {...}
            // block appear or vanish, which alone changes the text.
            if (obj.GetComponent<PeakCaps>() is { } caps) AppendRecord(sb, "caps", caps);
            if (obj.GetComponent<GlowEffect>() is { } glow) AppendRecord(sb, "glow", glow);
        }
        foreach (var obj in registry.AddedTexts)
        {
            if (!obj.IsAlive()) continue;
            AppendObject(sb, "text", obj);
            if (obj.GetComponent<TextMesh>() is { } text)
            {
                Append(sb, "content", text.Text);
                Append(sb, "font", text.Font?.Name);
                Append(sb, "colour", text.Color);
            }
            // Without a TrackText the entry reads "fill=;", so the layout stays the same for each
            // text.
            Append(sb, "fill", obj.GetComponent<TrackText>()?.fillFromTrack);
        }
        foreach (var obj in registry.AddedImages)
        {
            if (!obj.IsAlive()) continue;
            AppendObject(sb, "image", obj);
            Append(sb, "location", obj.GetComponent<ImageURL>()?.ImageLocation);
            Append(sb, "tint", obj.GetComponent<SpriteRenderer>()?.Color);
        }
        foreach (var obj in registry.AddedWaveforms)
        {
            if (!obj.IsAlive()) continue;
            AppendObject(sb, "waveform", obj);
            if (obj.GetComponent<WaveformLine>() is { } line) AppendRecord(sb, "line", line);
            if (obj.GetComponent<GlowEffect>() is { } glow) AppendRecord(sb, "glow", glow);
        }
        foreach (var obj in registry.AddedProgressBars)
        {
            if (!obj.IsAlive()) continue;
            AppendObject(sb, "progress", obj);
            if (obj.GetComponent<SongProgress>() is { } progress) AppendRecord(sb, "bar", progress);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Opens an object's run of entries: what follows belongs to it until the next object's kind
    /// entry. The placement is local, relative to the parent.
    /// </summary>
    private static void AppendObject(StringBuilder sb, string kind, SceneObject obj)
    {
        var t = obj.Transform;
        Append(sb, kind, $"{t.LocalPosition}{t.LocalRotation}{t.LocalScale}");
        if (ObjectKinds.ScaleEffectOf(obj) is { } effect) AppendRecord(sb, "scale", effect);
    }

    /// <summary>
    /// The braces keep equal field names of different components apart, as in caps{...}glow{...}.
    /// StoreRecord.From decides which fields count.
    /// </summary>
    private static void AppendRecord(StringBuilder sb, string name, object component)
    {
        sb.Append(name).Append('{');
        foreach (var (field, value) in StoreRecord.From(component).Fields) Append(sb, field, value);
        sb.Append('}');
    }

    /// <summary>
    /// The invariant culture writes 0.5 as "0.5" under any regional setting, and null becomes empty
    /// text.
    /// </summary>
    private static void Append(StringBuilder sb, string name, object? value) =>
        sb.Append(name).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append(';');
}
