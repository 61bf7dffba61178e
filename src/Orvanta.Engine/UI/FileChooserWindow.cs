/*
 * Assembles the chooser's object tree in code and returns the FileChooser that drives it. Build
 * puts the chooser on the root first, then creates the controls, storing them in the chooser's
 * fields or tying their events to its methods. Node, Label and MakeButton are the shared
 * construction steps, and EntryTemplate makes the row that the chooser copies for each listed
 * folder or file. No state is kept here between calls: the caller assigns the chooser's callbacks
 * and calls setup, which fills the list and activates the root.
 */
using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// Builds the file chooser's window: a dimming backdrop over everything on its own canvas, and a panel
/// with a heading, Up and the folder shown, the list, the error line, the name box with the extension
/// patterns under it, Cancel and the open/save button. Scenarios reach the controls by name:
/// "FileChooserUp", "FileChooserPath", "FileChooserName", "FileChooserConfirm", "FileChooserCancel",
/// and one "FileChooser/&lt;name&gt;" per entry.
/// </summary>
public static class FileChooserWindow
{
    public const string RootName = "FileChooser";
    public static readonly Color PanelColour = new(0.12f, 0.11f, 0.29f, 1f);
    public static readonly Color ListColour = new(0.05f, 0.045f, 0.13f, 1f);
    public static readonly Color ButtonColour = Color.FromHex("#F11A4A");
    public static readonly Color QuietButtonColour = new(0.25f, 0.23f, 0.48f, 1f);
    public static readonly Color Backdrop = new(0, 0, 0, 0.55f);
    public static readonly Color FileTextColour = new(0.85f, 0.85f, 0.92f, 1f);
    private static readonly Color ErrorColour = Color.FromHex("#FF5A6E");
    private const float PanelWidth = 640, PanelHeight = 500, Margin = 16;
    public const float RowHeight = 28;

    /// <summary>A hidden chooser window at the root of the screen being built (or the active one).</summary>
    public static FileChooser Build(World world, string heading, int sortingOrder)
    {
        var root = world.CreateObject(RootName);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.AddComponent<Image>().Color = Backdrop;
        // Added before the controls because their handlers and the field assignments below need
        // the instance.
        var chooser = root.AddComponent<FileChooser>();

        var size = world.ScreenSize;
        // Leaves at least 12 pixels free on each side of a small screen: 800x600 gives the full
        // 640x500, while 600x400 gives 576x376.
        float w = MathF.Min(PanelWidth, size.X - 24), h = MathF.Min(PanelHeight, size.Y - 24);
        var panel = Node(world, "FileChooserPanel", root.Transform);
        panel.GetComponent<RectTransform>()!.Anchor(new(0.5f, 0.5f), new(0.5f, 0.5f), new(-w / 2, -h / 2), new(w / 2, h / 2));
        var face = panel.AddComponent<Image>();
        face.Color = PanelColour;
        face.Rounding = 10;

        Label(world, "FileChooserTitle", panel.Transform, heading, 20, TextAnchor.MiddleCenter).Rect
            .Anchor(new(0, 0), new(1, 0), new(Margin, 12), new(-Margin, 40));
        MakeButton(world, "FileChooserUp", panel.Transform, "Up", QuietButtonColour, chooser.upDirectory).Rect
            .Anchor(Vector2.Zero, Vector2.Zero, new(Margin, 50), new(Margin + 64, 80));
        var path = Label(world, "FileChooserPath", panel.Transform, "", 15, TextAnchor.MiddleLeft);
        path.Rect.Anchor(new(0, 0), new(1, 0), new(Margin + 76, 50), new(-Margin, 80));
        // The chooser's title is this folder label, not the heading above: showFiles rewrites it
        // on each listing, and the heading keeps the text passed in.
        chooser.titleObject = path.SceneObject;

        var list = Node(world, "FileChooserList", panel.Transform);
        // Offsets count down from the top edge and up from the bottom one, so the list absorbs
        // changes in panel height: at 500 it spans 88 to 334, just above the error line, which
        // starts at 338.
        list.GetComponent<RectTransform>()!.Anchor(Vector2.Zero, Vector2.One, new(Margin, 88), new(-Margin, -166));
        list.AddComponent<Image>().Color = ListColour;
        var scroll = list.AddComponent<ScrollRect>();
        var content = Node(world, "FileChooserEntries", list.Transform);
        var contentRect = content.GetComponent<RectTransform>()!;
        contentRect.Anchor(Vector2.Zero, new(1, 0), Vector2.Zero, new(0, 10));
        // Must sit on the same object as fileListPanel: KeepInView looks the group up there and
        // calls Arrange before it reads a row's offsets.
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.PaddingTop = group.PaddingBottom = group.PaddingLeft = group.PaddingRight = 4;
        group.Spacing = 2;
        group.FitHeight = true;
        scroll.Content = contentRect;
        // The inner content object, not the framed list around it. ClearList destroys every child
        // of this object, so put nothing but entries under it.
        chooser.fileListPanel = content;
        chooser.listScroll = scroll;
        chooser.button = EntryTemplate(world);

        var error = Label(world, "FileChooserError", panel.Transform, "", 14, TextAnchor.MiddleLeft);
        error.Color = ErrorColour;
        error.Rect.Anchor(new(0, 1), new(1, 1), new(Margin, -162), new(-Margin, -138));
        chooser.errorLine = error;

        var nameObj = Node(world, "FileChooserName", panel.Transform);
        nameObj.GetComponent<RectTransform>()!.Anchor(new(0, 1), new(1, 1), new(Margin, -132), new(-Margin, -98));
        var input = nameObj.AddComponent<InputField>();
        input.SelectAllOnFocus = true;
        // Also raised when a click elsewhere ends the edit; OnInputEndEdit acts only if Enter went
        // down in that frame.
        input.EndEdit += chooser.OnInputEndEdit;
        chooser.fileInput = input;
        var pattern = Label(world, "FileChooserPattern", panel.Transform, "", 13, TextAnchor.MiddleLeft);
        pattern.Color = new Color(1, 1, 1, 0.6f);
        pattern.Rect.Anchor(new(0, 1), new(1, 1), new(Margin, -90), new(-Margin - 264, -62));
        chooser.placeholder = pattern;

        // "Open" is only the first caption; setup and the replace question change it later. The
        // click goes through Yes, not the keyboard path, so a second press can confirm replacing a
        // file.
        var confirm = MakeButton(world, "FileChooserConfirm", panel.Transform, "Open", ButtonColour, chooser.Yes);
        confirm.Rect.Anchor(Vector2.One, Vector2.One, new(-Margin - 120, -50), new(-Margin, -16));
        chooser.openSaveButton = confirm;
        // Ends 12 pixels left of the confirm button: its right edge is at 132 from the margin, and
        // that button is 120 wide.
        MakeButton(world, "FileChooserCancel", panel.Transform, "Cancel", QuietButtonColour, chooser.No).Rect
            .Anchor(Vector2.One, Vector2.One, new(-Margin - 252, -50), new(-Margin - 132, -16));
        // The chooser sits on this root, so its Show, reached through setup, brings back the whole
        // window.
        root.SetActive(false);
        return chooser;
    }

    /// <summary>One list entry: a row in the entry colour with its label in the child "Text".</summary>
    private static SceneObject EntryTemplate(World world)
    {
        var entry = world.CreateTemplate("FileChooserEntry");
        entry.AddComponent<RectTransform>().SetRect(0, 0, 100, RowHeight);
        var face = entry.AddComponent<Image>();
        // Rows for files keep this colour too, as AddEntry sets the face only for folders. It also
        // records the face colour so that the highlight can be undone.
        face.Color = FileChooser.FolderColour;
        face.Rounding = 4;
        entry.AddComponent<Button>();
        // AddEntry finds the label by the name "Text"; under another name the rows would show no
        // file names.
        var label = world.CreateTemplate("Text", entry.Transform);
        label.AddComponent<RectTransform>().Stretch(left: 10, right: 6);
        var text = label.AddComponent<Text>();
        text.FontSize = 15;
        text.Alignment = TextAnchor.MiddleLeft;
        // Stays on file rows; AddEntry turns folder labels white.
        text.Color = FileTextColour;
        return entry;
    }

    /// <summary>
    /// Adds the RectTransform at once, which is why callers can fetch it with "!" and place it.
    /// </summary>
    private static SceneObject Node(World world, string name, Transform parent)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    private static Text Label(World world, string name, Transform parent, string value, int size, TextAnchor alignment)
    {
        var text = Node(world, name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        return text;
    }

    private static Button MakeButton(World world, string name, Transform parent, string caption, Color colour, Action onClick)
    {
        var obj = Node(world, name, parent);
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        image.Rounding = 6;
        var button = obj.AddComponent<Button>();
        button.Clicked += onClick;
        // The child's name matters: FindText looks for "Text" first when the chooser changes the
        // button's caption.
        Label(world, "Text", obj.Transform, caption, 16, TextAnchor.MiddleCenter).Rect.Stretch();
        return button;
    }
}
