using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Settings;

/// <summary>
/// The number boxes of the object settings: a box whose text is refused is marked and says why in the
/// line under it, and an emptied box shows the value in force as its placeholder.
/// </summary>
public sealed partial class ObjectsSettings
{
    public const string TooFewBars = "Enter at least 1 bar.";
    /// <summary>The most bars a spectrum takes: the most a project load accepts, so every applied count can be saved and opened again.</summary>
    public const int MaxBars = Orvanta.Project.ProjectData.MaxBars;
    public static readonly string TooManyBars = $"Enter at most {MaxBars} bars.";

    private InputField?[] SpectrumNumberBoxes =>
        [NumSamples, FrequencyLimitLow, FrequencyLimitHigh, BarAmount, BarYScale, BarMinYScale, BarXScale, BarXRotation];

    /// <summary>
    /// Reads a whole number from a box. A text that is none, or a number below <paramref name="min"/> or
    /// above <paramref name="max"/>, marks the box with the reason and fails the operation reading it.
    /// </summary>
    private static int ReadInteger(InputField? box, string name, int min = int.MinValue, string? belowMin = null, int max = int.MaxValue, string? aboveMax = null)
    {
        var field = Required(box, name);
        var why = NumberText.WhyNotInteger(field.Text);
        if (why is null)
        {
            int value = NumberText.ParseInteger(field.Text);
            if (value >= min && value <= max) return value;
            why = value < min ? belowMin ?? $"Enter {min} or more." : aboveMax ?? $"Enter {max} or less.";
        }
        throw Refuse(field, name, why);
    }

    /// <summary>Reads a decimal from a box; a text that is none marks the box with the reason and fails the operation.</summary>
    private static float ReadDecimal(InputField? box, string name)
    {
        var field = Required(box, name);
        var why = NumberText.WhyNotDecimal(field.Text);
        if (why is null) return NumberText.ParseDecimal(field.Text);
        throw Refuse(field, name, why);
    }

    private static FormatException Refuse(InputField field, string name, string why)
    {
        FieldMessage.Mark(field, why);
        return new FormatException($"{name} holds \"{field.Text}\": {why}");
    }

    /// <summary>
    /// A scale bound, read every frame: a refused text marks its box once (with the bound in force as the
    /// placeholder) and fails the frame's update, so the bound keeps its value.
    /// </summary>
    private static float ReadScaleBound(InputField? box, string name, float inForce)
    {
        var field = Required(box, name);
        if (NumberText.WhyNotDecimal(field.Text) is null)
        {
            if (field.IsMarked) FieldMessage.Unmark(field);
            return NumberText.ParseDecimal(field.Text);
        }
        // The box is read every frame: a bad text is marked and logged once; later frames still stop
        // there, without a new log line.
        if (field.IsMarked) throw new StillUnreadableException();
        field.Placeholder = NumberText.Decimal(inForce);
        FieldMessage.Mark(field, NumberText.WhyNotDecimal(field.Text)!);
        throw new FormatException($"{name} holds \"{field.Text}\", which is not a number.");
    }

    /// <summary>Puts the spectrum's values in force into the placeholders its boxes show while empty.</summary>
    private void ShowValuesInForce(Barvane spectrum)
    {
        SetPlaceholder(NumSamples, NumberText.Integer(spectrum.numSamples));
        SetPlaceholder(FrequencyLimitLow, NumberText.Decimal(spectrum.frequencyLimitLow));
        SetPlaceholder(FrequencyLimitHigh, NumberText.Decimal(spectrum.frequencyLimitHigh));
        SetPlaceholder(BarAmount, NumberText.Integer(spectrum.barAmount));
        SetPlaceholder(BarYScale, NumberText.Decimal(spectrum.barYScale));
        SetPlaceholder(BarMinYScale, NumberText.Decimal(spectrum.barMinYScale));
        SetPlaceholder(BarXScale, NumberText.Decimal(spectrum.barXScale));
        SetPlaceholder(BarXRotation, NumberText.Decimal(spectrum.barXRotation));
    }

    private static void SetPlaceholder(InputField? box, string text)
    {
        if (box.IsAlive()) box.Placeholder = text;
    }

    /// <summary>Opens the advanced section when the box just refused sits in it while it is closed, so the mark is seen.</summary>
    private void OpenAdvancedSectionForMarkedBox()
    {
        if (isAdvancedSettings || !AdvancedSpectrumSettings.IsAlive()) return;
        foreach (var box in SpectrumNumberBoxes)
        {
            if (box.IsAlive() && box.IsMarked && box.Transform.IsChildOf(AdvancedSpectrumSettings.Transform))
            {
                ShowAdvancedSpectrumSettings();
                return;
            }
        }
    }

    private void UnmarkSpectrumBoxes()
    {
        foreach (var box in SpectrumNumberBoxes) FieldMessage.Unmark(box);
    }

    /// <summary>A box that was already marked and logged is still unreadable.</summary>
    private sealed class StillUnreadableException : FormatException;
}
