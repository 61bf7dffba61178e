using Orvanta.Engine;
using static Orvanta.Ui.EditorControls;

namespace Orvanta.Settings;

/// <summary>
/// Reading numbers from the settings' boxes: a box whose text is refused is marked and says why in the
/// line under it, and the operation reading it fails.
/// </summary>
internal static class NumberBoxes
{
    /// <summary>
    /// Reads a whole number from a box. A text that is none, or a number below <paramref name="min"/> or
    /// above <paramref name="max"/>, marks the box with the reason and fails the operation reading it.
    /// </summary>
    public static int ReadInteger(InputField? box, string name, int min = int.MinValue, string? belowMin = null, int max = int.MaxValue, string? aboveMax = null)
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
    public static float ReadDecimal(InputField? box, string name)
    {
        var field = Required(box, name);
        var why = NumberText.WhyNotDecimal(field.Text);
        if (why is null) return NumberText.ParseDecimal(field.Text);
        throw Refuse(field, name, why);
    }

    /// <summary>
    /// A scale bound, read every frame: a refused text marks its box once (with the bound in force as the
    /// placeholder) and fails the frame's update, so the bound keeps its value.
    /// </summary>
    public static float ReadScaleBound(InputField? box, string name, float inForce)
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

    public static void SetPlaceholder(InputField? box, string text)
    {
        if (box.IsAlive()) box.Placeholder = text;
    }

    private static FormatException Refuse(InputField field, string name, string why)
    {
        FieldMessage.Mark(field, why);
        return new FormatException($"{name} holds \"{field.Text}\": {why}");
    }

    /// <summary>A box that was already marked and logged is still unreadable.</summary>
    internal sealed class StillUnreadableException : FormatException;
}
