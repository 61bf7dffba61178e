using Orvanta.Engine;

namespace Orvanta.Settings;

/// <summary>
/// The message line under a settings box: when the box's value is refused, the box is marked and the
/// line, hidden otherwise, says why. Any change of the box's text takes the mark away again.
/// Sits on the box's own object.
/// </summary>
public sealed class FieldMessage : Behaviour
{
    private InputField? _field;

    /// <summary>The line under the box's row, hidden while the box is not marked.</summary>
    public Text? Line { get; private set; }

    /// <summary>What the line says while the box is marked; null while it is not.</summary>
    public string? Shown => Line.IsAlive() && Line.SceneObject.ActiveSelf ? Line.Value : null;

    /// <summary>Links the box on this object to its message line.</summary>
    public void Attach(Text line)
    {
        Line = line;
        _field = GetComponent<InputField>();
        if (_field is not null) _field.ValueChanged += _ => Clear();
        line.SceneObject.SetActive(false);
    }

    /// <summary>Marks the box and shows why its value was refused.</summary>
    public void Show(string why)
    {
        if (_field.IsAlive()) _field.IsMarked = true;
        if (!Line.IsAlive()) return;
        Line.Value = why;
        if (!Line.SceneObject.ActiveSelf) Line.SceneObject.SetActive(true);
    }

    /// <summary>Takes the mark away and hides the line.</summary>
    public void Clear()
    {
        if (_field.IsAlive()) _field.IsMarked = false;
        if (Line.IsAlive() && Line.SceneObject.ActiveSelf) Line.SceneObject.SetActive(false);
    }

    /// <summary>Marks <paramref name="box"/> with <paramref name="why"/>, through its message line when it has one.</summary>
    public static void Mark(InputField box, string why)
    {
        if (box.GetComponent<FieldMessage>() is { } message) message.Show(why);
        else box.IsMarked = true;
    }

    /// <summary>Takes the mark off <paramref name="box"/>.</summary>
    public static void Unmark(InputField? box)
    {
        if (!box.IsAlive()) return;
        if (box.GetComponent<FieldMessage>() is { } message) message.Clear();
        else box.IsMarked = false;
    }
}
