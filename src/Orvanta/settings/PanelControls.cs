using System.Globalization;
using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Settings;

/// <summary>
/// Makes the pieces of the settings panels: sections that stack their rows from the top and grow to hold
/// them, and labelled rows with a slider, toggle, text box, drop-down list, colour picker or buttons.
/// A row's label takes the left part of the width, its control the rest.
/// </summary>
public static class PanelControls
{
    public const float RowHeight = 30f;
    public const float RowSpacing = 4f;
    public const int FontSize = 14;
    public const float PickerHeight = 120f;

    /// <summary>Where a row's control starts, as a fraction of the row's width.</summary>
    private const float ControlStart = 0.5f;

    public static readonly Color ButtonColor = Color.FromHex("#2A2750");
    public static readonly Color AccentColor = Color.FromHex("#F11A4A");
    public static readonly Color HeadingColor = new(0.80f, 0.80f, 0.92f, 1f);

    /// <summary>A section: its shown children stacked from the top, its height fitted to them.</summary>
    public static SceneObject Section(Transform parent, string name)
    {
        var section = parent.World.CreateObject(name, parent);
        section.AddComponent<RectTransform>().SetRect(0, 0, 100, 0);
        var layout = section.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowSpacing;
        layout.PaddingTop = 4;
        layout.PaddingBottom = 8;
        layout.FitHeight = true;
        return section;
    }

    /// <summary>An object of a fixed height stacked by its parent's layout.</summary>
    public static SceneObject Block(Transform parent, string name, float height)
    {
        var block = parent.World.CreateObject(name, parent);
        block.AddComponent<RectTransform>().SetRect(0, 0, 100, height);
        block.AddComponent<LayoutElement>().PreferredHeight = height;
        return block;
    }

    public static Text Heading(Transform parent, string name, string text)
    {
        var label = Label(Block(parent, name, 24).Transform, text, Vector2.Zero, Vector2.One);
        label.FontSize = FontSize + 2;
        label.Color = HeadingColor;
        return label;
    }

    public static Slider SliderRow(Transform parent, string name, string label, float min, float max, float value)
    {
        var row = Block(parent, name + "Row", RowHeight).Transform;
        Label(row, label, Vector2.Zero, new Vector2(ControlStart - 0.12f, 1));
        var shown = Label(row, "", new Vector2(ControlStart - 0.12f, 0), new Vector2(ControlStart, 1));
        shown.Alignment = TextAnchor.MiddleRight;
        var slider = Control(row, name).AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.ValueChanged += v => shown.Value = v.ToString("0.##", CultureInfo.CurrentCulture);
        slider.Value = value;
        shown.Value = slider.Value.ToString("0.##", CultureInfo.CurrentCulture);
        return slider;
    }

    public static Toggle ToggleRow(Transform parent, string name, string label, bool isOn)
    {
        var row = Block(parent, name + "Row", RowHeight).Transform;
        Label(row, label, Vector2.Zero, new Vector2(ControlStart, 1));
        var toggle = Control(row, name).AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static InputField FieldRow(Transform parent, string name, string label, InputContentType type, string text)
    {
        var row = Block(parent, name + "Row", RowHeight).Transform;
        Label(row, label, Vector2.Zero, new Vector2(ControlStart, 1));
        var field = Control(row, name).AddComponent<InputField>();
        field.ContentType = type;
        field.FontSize = FontSize;
        field.SetTextWithoutNotify(text);
        return field;
    }

    public static Dropdown DropdownRow(Transform parent, string name, string label, IEnumerable<string> options, int value)
    {
        var row = Block(parent, name + "Row", RowHeight).Transform;
        Label(row, label, Vector2.Zero, new Vector2(ControlStart, 1));
        var dropdown = Control(row, name).AddComponent<Dropdown>();
        dropdown.FontSize = FontSize;
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(value);
        return dropdown;
    }

    /// <summary>
    /// A labelled colour picker with its result swatch at the right; the picker paints what the user picks
    /// into the swatch. Starts white.
    /// </summary>
    public static (SceneObject Container, ColorPicker Picker, Image Swatch) ColorPickerBlock(Transform parent, string name, string label)
    {
        var container = Block(parent, name, PickerHeight);
        var t = container.Transform;
        var world = t.World;
        var text = Label(t, label, Vector2.Zero, new Vector2(1, 0));
        text.Rect.OffsetMax = new Vector2(0, 20);

        var swatch = world.CreateObject(name + "Result", t).AddComponent<Image>();
        swatch.Rect.Anchor(new Vector2(0.78f, 0), Vector2.One, new Vector2(0, 24), new Vector2(0, -4));
        swatch.Rounding = 4;

        var picker = world.CreateObject(name + "Widget", t).AddComponent<ColorPicker>();
        picker.Rect.Anchor(Vector2.Zero, new Vector2(0.74f, 1), new Vector2(0, 24), new Vector2(0, -4));
        picker.Result = swatch;
        picker.SetFromHexText("#FFFFFF");
        return (container, picker, swatch);
    }

    /// <summary>A button filling the given fraction of its parent's width, with its label centred.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchorMin, Vector2 anchorMax, Color? color = null)
    {
        var obj = parent.World.CreateObject(name, parent);
        var image = obj.AddComponent<Image>();
        image.Color = color ?? ButtonColor;
        image.Rounding = 4;
        image.Rect.Anchor(anchorMin, anchorMax, new Vector2(2, 1), new Vector2(-2, -1));
        var button = obj.AddComponent<Button>();
        var text = Label(obj.Transform, label, Vector2.Zero, Vector2.One);
        text.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    /// <summary>A full-width button on a row of its own.</summary>
    public static Button ButtonRow(Transform parent, string name, string label, Color? color = null)
    {
        var row = Block(parent, name, RowHeight + 4);
        var button = row.AddComponent<Button>();
        var image = row.AddComponent<Image>();
        image.Color = color ?? ButtonColor;
        image.Rounding = 4;
        var text = Label(row.Transform, label, Vector2.Zero, Vector2.One);
        text.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    private static SceneObject Control(Transform row, string name)
    {
        var control = row.World.CreateObject(name, row);
        control.AddComponent<RectTransform>().Anchor(new Vector2(ControlStart, 0), Vector2.One, new Vector2(0, 3), new Vector2(0, -3));
        return control;
    }

    private static Text Label(Transform parent, string text, Vector2 anchorMin, Vector2 anchorMax)
    {
        var label = parent.World.CreateObject("Label", parent).AddComponent<Text>();
        label.Rect.Anchor(anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);
        label.Value = text;
        label.FontSize = FontSize;
        return label;
    }
}
