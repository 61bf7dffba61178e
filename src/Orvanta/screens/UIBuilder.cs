using System.Numerics;
using Orvanta.Engine;
using Orvanta.Settings;

namespace Orvanta.Screens;

/// <summary>Makes the app's controls in its look: a dark theme, the sans interface font, the navigation colours.</summary>
public sealed class UIBuilder
{
    public static readonly Color Background = Color.FromHex("#0E0C26");
    public static readonly Color PanelColor = Color.FromHex("#16133A");
    public static readonly Color PanelDark = Color.FromHex("#110E2E");
    public static readonly Color Section = Color.FromHex("#1F1B4D");
    public static readonly Color Inactive = Color.FromHex("#1D1A48");
    public static readonly Color Active = Color.FromHex("#F11A4A");
    public static readonly Color ButtonColor = Color.FromHex("#2C2866");
    public static readonly Color TextColor = Color.White;
    public static readonly Color DimText = new(1, 1, 1, 0.6f);
    public static readonly Color ErrorText = Color.FromHex("#FF5A6E");
    /// <summary>The 1-pixel line around panels, cards and lists.</summary>
    public static readonly Color Edge = new(1, 1, 1, 0.08f);

    public UIBuilder(World world) => World = world;

    public World World { get; }

    /// <summary>A canvas root filling the window.</summary>
    public SceneObject Canvas(string name, int sortingOrder = 0)
    {
        var obj = World.CreateObject(name);
        obj.AddComponent<RectTransform>().Stretch();
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return obj;
    }

    public SceneObject Node(string name, Transform parent)
    {
        var obj = World.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    public Image Panel(string name, Transform parent, Color color)
    {
        var obj = Node(name, parent);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public Text Label(string name, Transform parent, string text, int size = 16, TextAnchor align = TextAnchor.MiddleLeft, Color? color = null)
    {
        var obj = Node(name, parent);
        var label = obj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? TextColor;
        return label;
    }

    /// <summary>A button: an image in <paramref name="color"/> with a centred label child named "Text".</summary>
    public Button Button(string name, Transform parent, string label, Color? color = null, int fontSize = 16, Action? onClick = null)
    {
        var image = Panel(name, parent, color ?? ButtonColor);
        image.Rounding = 4;
        var button = image.AddComponent<Button>();
        var text = Label("Text", image.Transform, label, fontSize, TextAnchor.MiddleCenter);
        text.Rect.Stretch(4, 0, 4, 0);
        if (onClick is not null) button.Clicked += onClick;
        return button;
    }

    public Toggle Toggle(string name, Transform parent, string label, bool isOn = false)
    {
        var obj = Node(name, parent);
        var toggle = obj.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(isOn);
        Label("Label", obj.Transform, label, 15).Rect.Stretch(26, 0, 0, 0);
        return toggle;
    }

    public Slider Slider(string name, Transform parent, float min, float max, float value, bool whole = false)
    {
        var obj = Node(name, parent);
        var slider = obj.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public InputField Field(string name, Transform parent, string placeholder, InputContentType type = InputContentType.Standard)
    {
        var obj = Node(name, parent);
        var field = obj.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.ContentType = type;
        return field;
    }

    public Dropdown Dropdown(string name, Transform parent, IEnumerable<string> options)
    {
        var obj = Node(name, parent);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A colour picker widget with its result swatch as its child, named <paramref name="resultName"/>.</summary>
    public ColorPicker ColorPicker(string name, Transform parent, string resultName, string hex = "#FFFFFF")
    {
        var obj = Node(name, parent);
        var picker = obj.AddComponent<ColorPicker>();
        var swatch = Panel(resultName, obj.Transform, Color.White);
        // The swatch sits just left of the widget, under the row's label.
        swatch.Rect.SetRect(-ColorPickerSwatchWidth - 8, 24, ColorPickerSwatchWidth, 24);
        swatch.Rounding = 3;
        swatch.RaycastTarget = false;
        picker.Result = swatch;
        picker.SetFromHexText(hex);
        return picker;
    }

    public const float ColorPickerSwatchWidth = 36;

    /// <summary>A labelled row of fixed height for a settings list: the label on the left, the control filling the right.</summary>
    public SceneObject Row(string name, Transform parent, string label, float height = 32, float labelShare = DefaultLabelShare)
    {
        var row = Node(name, parent);
        row.GetComponent<RectTransform>()!.SetRect(0, 0, 100, height);
        row.AddComponent<LayoutElement>().MinHeight = height;
        Label("Label", row.Transform, label, 15, TextAnchor.MiddleLeft, DimText).Rect.Anchor(Vector2.Zero, new Vector2(labelShare, 1), Vector2.Zero, Vector2.Zero);
        return row;
    }

    /// <summary>The part of a row's width its label takes; the control fills the rest.</summary>
    public const float DefaultLabelShare = 0.42f;

    /// <summary>
    /// Adds, right after a box's row in <paramref name="section"/>, the hidden line that says why the box's
    /// value was refused, and links it to the box.
    /// </summary>
    public FieldMessage MessageLine(InputField box, Transform section, string name)
    {
        var line = Label(name, section, "", 13, TextAnchor.MiddleLeft, ErrorText);
        line.Rect.SetRect(0, 0, 100, 20);
        line.AddComponent<LayoutElement>().MinHeight = 20;
        // A reason longer than the row goes on to further lines, and the line grows to hold them.
        line.Wrap = true;
        line.AddComponent<Orvanta.Ui.WrappedTextHeight>().AtLeast = 20;
        var message = box.AddComponent<FieldMessage>();
        message.Attach(line);
        return message;
    }

    /// <summary>Places a control in the right part of a row.</summary>
    public static T InRow<T>(T control, float labelShare = DefaultLabelShare) where T : Component
    {
        control.SceneObject.GetComponent<RectTransform>()!.Anchor(new Vector2(labelShare, 0), new Vector2(1, 1), new Vector2(4, 3), new Vector2(-2, -3));
        return control;
    }

    /// <summary>A scrolling view filling <paramref name="parent"/>, with a vertical list as its content.</summary>
    public (ScrollRect View, Transform Content) ScrollList(string name, Transform parent, float spacing = 6, float padding = 12)
    {
        var viewObj = Node(name, parent);
        viewObj.GetComponent<RectTransform>()!.Stretch();
        var view = viewObj.AddComponent<ScrollRect>();
        var content = Node("Content", viewObj.Transform);
        var rect = content.GetComponent<RectTransform>()!;
        rect.Anchor(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 10));
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.PaddingTop = padding;
        group.PaddingBottom = padding;
        group.PaddingLeft = padding;
        group.PaddingRight = padding;
        group.Spacing = spacing;
        group.FitHeight = true;
        view.Content = rect;
        return (view, content.Transform);
    }

    /// <summary>A heading line in a list.</summary>
    public Text Heading(string name, Transform parent, string text, int size = 20)
    {
        var label = Label(name, parent, text, size, TextAnchor.MiddleLeft);
        label.Rect.SetRect(0, 0, 100, size + 14);
        return label;
    }

    /// <summary>A section of a settings list: a vertical group sized to its rows.</summary>
    public Transform SectionBox(string name, Transform parent)
    {
        var box = Panel(name, parent, Section);
        box.Rounding = 6;
        box.EdgeColor = Edge;
        box.RaycastTarget = false;
        box.Rect.SetRect(0, 0, 100, 10);
        var group = box.AddComponent<VerticalLayoutGroup>();
        group.PaddingTop = group.PaddingBottom = 8;
        group.PaddingLeft = group.PaddingRight = 10;
        group.Spacing = 4;
        group.FitHeight = true;
        return box.Transform;
    }

    public Button ListButton(string name, Transform parent, string label, Action? onClick = null, float height = 38)
    {
        var button = Button(name, parent, label, ButtonColor, 16, onClick);
        button.Rect.SetRect(0, 0, 100, height);
        return button;
    }
}
