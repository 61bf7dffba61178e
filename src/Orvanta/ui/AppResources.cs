using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>
/// The app's named templates, loaded by name like resources: "Message Box" and "Menu Box", and the
/// settings of the boxes made from them (which templates, how their texts are translated). One set per
/// world, built on first use; templates live outside every screen and are only copied.
/// </summary>
public sealed class AppResources
{
    public static readonly Color BackdropColour = new(0, 0, 0, 0.55f);
    public static readonly Color PanelColour = Color.FromHex("#1D1A48");
    public static readonly Color ButtonColour = Color.FromHex("#F11A4A");
    public const int ModalSortingOrder = 1000;
    public const float PanelWidth = 440;

    private readonly World _world;
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    private AppResources(World world)
    {
        _world = world;
        _templates[MessageBox.PrefabResourceName] = BuildBox(MessageBox.PrefabResourceName, withMessage: true, box => box.AddComponent<MessageBox>());
        _templates[MenuBox.PrefabResourceName] = BuildBox(MenuBox.PrefabResourceName, withMessage: false, box => box.AddComponent<MenuBox>());
    }

    /// <summary>The template <see cref="MessageBox.Show(World, string, string?, Action{DialogResult}?, MessageBoxButtons)"/> copies in this world.</summary>
    public string MessageBoxResourceName { get; set; } = MessageBox.PrefabResourceName;
    /// <summary>The template <see cref="MenuBox.Show"/> copies in this world.</summary>
    public string MenuBoxResourceName { get; set; } = MenuBox.PrefabResourceName;
    /// <summary>Applied to every message box button label in this world (and to title and message when <see cref="LocalizeTitleAndMessage"/>).</summary>
    public Func<string, string> Localize { get; set; } = static text => text;
    public bool LocalizeTitleAndMessage { get; set; }

    public static AppResources For(World world)
    {
        var resources = world.Services.TryGet<AppResources>();
        if (resources is null) world.Services.Set(resources = new AppResources(world));
        return resources;
    }

    /// <summary>The template of that name; an error naming it when there is none.</summary>
    public SceneObject Load(string name) =>
        _templates.TryGetValue(name, out var template) && template.IsAlive()
            ? template
            : throw new KeyNotFoundException($"There is no app resource named \"{name}\".");

    public void Add(string name, SceneObject template) => _templates[name] = template;

    /// <summary>A full-window backdrop that catches the pointer, a centred panel stacking title, message and a button column.</summary>
    private SceneObject BuildBox(string name, bool withMessage, Func<SceneObject, ModalBox> addBox)
    {
        var root = _world.CreateTemplate(name);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortingOrder = ModalSortingOrder;
        root.AddComponent<Image>().Color = BackdropColour;
        var box = addBox(root);

        var panel = Child(root, "Panel");
        panel.AddComponent<RectTransform>().Anchor(new(0.5f, 0.5f), new(0.5f, 0.5f), new(-PanelWidth / 2, -90), new(PanelWidth / 2, 90));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = PanelColour;
        panelImage.Rounding = 10;
        var layout = panel.AddComponent<VerticalLayoutGroup>();
        layout.PaddingTop = layout.PaddingBottom = 18;
        layout.PaddingLeft = layout.PaddingRight = 20;
        layout.Spacing = 12;
        box.Panel = panel.GetComponent<RectTransform>();

        box.Title = Label(panel, "Title", 22, TextAnchor.MiddleCenter);
        if (withMessage)
        {
            box.Message = Label(panel, "Message", 15, TextAnchor.MiddleCenter); // one line stays below 20 pixels: drawn at the upper centre
            box.Message.Wrap = true;
        }

        var buttons = Child(panel, "Buttons");
        buttons.AddComponent<RectTransform>();
        var column = buttons.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.FitHeight = true;
        buttons.AddComponent<LayoutElement>();

        var button = Child(buttons, "Button");
        button.AddComponent<RectTransform>().SetRect(0, 0, PanelWidth - 40, 36);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Color = ButtonColour;
        buttonImage.Rounding = 6;
        box.Button = button.AddComponent<Button>();
        button.AddComponent<LayoutElement>().MinHeight = 36;
        Label(button, "Text", 17, TextAnchor.MiddleCenter).Rect.Stretch();
        return root;
    }

    private SceneObject Child(SceneObject parent, string name) => _world.CreateTemplate(name, parent.Transform);

    private Text Label(SceneObject parent, string name, int size, TextAnchor alignment)
    {
        var obj = Child(parent, name);
        obj.AddComponent<RectTransform>().SetRect(0, 0, PanelWidth - 40, size * TextHeights.LineSpacing);
        obj.AddComponent<LayoutElement>();
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        return text;
    }
}
