using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// The in-app file panel drawn with the engine's own controls on a canvas above everything: the title,
/// Up and the folder shown, a scrolling list of entries (folders first, then the files that pass the
/// filters), a name box when saving, the error line, Cancel and the confirm button. A click selects an
/// entry, a second click on it soon after opens it (enters a folder, chooses a file). The controls only
/// record what was asked; <see cref="EndFrame"/> applies it between frames, so no list is rebuilt while
/// the interface is still handing out the frame's events.
/// Scenarios reach the controls by name: "FileChooserUp", "FileChooserPath", "FileChooserName",
/// "FileChooserConfirm", "FileChooserCancel" and one "FileChooser/&lt;entry name&gt;" per entry.
/// </summary>
internal sealed class FileChooserPanel
{
    /// <summary>Above the app's own notices, which may have been open when the panel was asked for.</summary>
    public const int SortingOrder = 2000;
    public const string EntryPrefix = "FileChooser/";

    public static readonly Color EntryColour = Color.FromHex("#1D1A48");
    public static readonly Color PanelColour = new(0.12f, 0.11f, 0.29f, 1f);
    public static readonly Color ListColour = new(0.05f, 0.045f, 0.13f, 1f);
    public static readonly Color SelectedColour = Color.FromHex("#F11A4A");
    public static readonly Color ButtonColour = Color.FromHex("#F11A4A");
    public static readonly Color QuietButtonColour = new(0.25f, 0.23f, 0.48f, 1f);
    public static readonly Color Backdrop = new(0, 0, 0, 0.55f);
    private static readonly Color ErrorColour = new(1f, 0.55f, 0.55f, 1f);

    private const float PanelWidth = 640, PanelHeight = 500, Margin = 16, RowHeight = 28;
    /// <summary>A second click on the same entry within this time, or this many frames (scenarios), opens it.</summary>
    private const double DoubleClickSeconds = 0.45;
    private const int DoubleClickFrames = 8;

    private readonly World _world;
    private readonly FilePanelChooser _chooser;
    private readonly SceneObject _root;
    private readonly RectTransform _panel;
    private readonly Text _path;
    private readonly Text _error;
    private readonly ScrollRect _scroll;
    private readonly Transform _list;
    private readonly InputField? _name;
    private readonly List<(FilePanelChooser.Entry Entry, Image Back)> _rows = new();
    private string _shownFolder = "";
    private string? _selected;
    private float _pathWidth = -1;
    private Action? _pending;
    private int _frame;
    private string? _lastClicked;
    private int _lastClickFrame;
    private double _lastClickTime;

    public FileChooserPanel(World world, FilePanelChooser chooser)
    {
        _world = world;
        _chooser = chooser;
        var kind = chooser.Request.Kind;

        _root = world.CreateObject("FileChooser");
        _root.AddComponent<RectTransform>().Stretch();
        _root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        _root.AddComponent<Image>().Color = Backdrop;

        var panelObj = Node("FileChooserPanel", _root.Transform);
        _panel = panelObj.GetComponent<RectTransform>()!;
        var panelImage = panelObj.AddComponent<Image>();
        panelImage.Color = PanelColour;
        panelImage.Rounding = 10;

        var title = Label("FileChooserTitle", panelObj.Transform, TitleOf(chooser.Request), 20, TextAnchor.MiddleCenter);
        title.Rect.Anchor(new(0, 0), new(1, 0), new(Margin, 12), new(-Margin, 40));

        var up = MakeButton("FileChooserUp", panelObj.Transform, "Up", QuietButtonColour, _chooser.Up);
        up.Rect.Anchor(Vector2.Zero, Vector2.Zero, new(Margin, 50), new(Margin + 64, 80));
        _path = Label("FileChooserPath", panelObj.Transform, "", 15, TextAnchor.MiddleLeft);
        _path.Rect.Anchor(new(0, 0), new(1, 0), new(Margin + 76, 50), new(-Margin, 80));

        float bottom = kind == FilePanelKind.SaveFile ? 134 : 84;
        var listObj = Node("FileChooserList", panelObj.Transform);
        listObj.GetComponent<RectTransform>()!.Anchor(Vector2.Zero, Vector2.One, new(Margin, 88), new(-Margin, -bottom));
        listObj.AddComponent<Image>().Color = ListColour;
        _scroll = listObj.AddComponent<ScrollRect>();
        var content = Node("FileChooserEntries", listObj.Transform);
        var contentRect = content.GetComponent<RectTransform>()!;
        contentRect.Anchor(Vector2.Zero, new(1, 0), Vector2.Zero, new(0, 10));
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.PaddingTop = group.PaddingBottom = group.PaddingLeft = group.PaddingRight = 4;
        group.Spacing = 2;
        group.FitHeight = true;
        _scroll.Content = contentRect;
        _list = content.Transform;

        _error = Label("FileChooserError", panelObj.Transform, "", 14, TextAnchor.MiddleLeft);
        _error.Color = ErrorColour;
        _error.Rect.Anchor(new(0, 1), new(1, 1), new(Margin, -bottom + 4), new(-Margin, -bottom + 28));

        if (kind == FilePanelKind.SaveFile)
        {
            var nameObj = Node("FileChooserName", panelObj.Transform);
            nameObj.GetComponent<RectTransform>()!.Anchor(new(0, 1), new(1, 1), new(Margin, -96), new(-Margin, -62));
            _name = nameObj.AddComponent<InputField>();
            _name.Placeholder = "File name";
            _name.SetTextWithoutNotify(chooser.Name);
            _name.ValueChanged += text =>
            {
                _chooser.Name = text;
                _selected = null;
                Recolour();
            };
        }

        var confirm = MakeButton("FileChooserConfirm", panelObj.Transform, ConfirmLabel(kind), ButtonColour, DoConfirm);
        confirm.Rect.Anchor(Vector2.One, Vector2.One, new(-Margin - 120, -50), new(-Margin, -16));
        var cancel = MakeButton("FileChooserCancel", panelObj.Transform, "Cancel", QuietButtonColour, _chooser.Cancel);
        cancel.Rect.Anchor(Vector2.One, Vector2.One, new(-Margin - 252, -50), new(-Margin - 132, -16));

        world.UI.Focus(_name);
        Sync();
    }

    public FilePanelChooser Chooser => _chooser;

    private static string TitleOf(FilePanelRequest request) =>
        request.Title.Length > 0 ? request.Title : request.Kind switch
        {
            FilePanelKind.SaveFile => "Save file",
            FilePanelKind.OpenFolder => "Choose folder",
            _ => "Open file",
        };

    private static string ConfirmLabel(FilePanelKind kind) => kind switch
    {
        FilePanelKind.SaveFile => "Save",
        FilePanelKind.OpenFolder => "Choose",
        _ => "Open",
    };

    // ---- what the controls and keys ask for ----

    /// <summary>The confirm button and Enter: a selected folder is entered (unless folders are what is chosen), else the name is taken.</summary>
    public void Confirm() => _pending = DoConfirm;

    /// <summary>Escape.</summary>
    public void Cancel() => _pending = _chooser.Cancel;

    private void DoConfirm()
    {
        var selected = SelectedEntry();
        if (selected is { IsFolder: true } && _chooser.Request.Kind != FilePanelKind.OpenFolder) _chooser.Pick(selected);
        else _chooser.Confirm();
    }

    private void EntryClicked(FilePanelChooser.Entry entry)
    {
        double now = _world.Time.RealtimeSinceStartup;
        bool second = _lastClicked == entry.Name && (_frame - _lastClickFrame <= DoubleClickFrames || now - _lastClickTime < DoubleClickSeconds);
        _lastClicked = second ? null : entry.Name;
        _lastClickFrame = _frame;
        _lastClickTime = now;
        _pending = second ? () => Open(entry) : () => Select(entry);
    }

    private void Select(FilePanelChooser.Entry entry)
    {
        _selected = entry.Name;
        bool takesName = !entry.IsFolder || _chooser.Request.Kind == FilePanelKind.OpenFolder;
        if (takesName)
        {
            _chooser.Name = entry.Name;
            _name?.SetTextWithoutNotify(entry.Name);
        }
        Recolour();
    }

    private void Open(FilePanelChooser.Entry entry)
    {
        _chooser.Pick(entry);
        if (!entry.IsFolder)
        {
            _name?.SetTextWithoutNotify(_chooser.Name);
            if (!_chooser.IsFinished) _chooser.Confirm();
        }
    }

    private FilePanelChooser.Entry? SelectedEntry()
    {
        if (_selected is null) return null;
        foreach (var row in _rows)
            if (row.Entry.Name == _selected) return row.Entry;
        return null;
    }

    /// <summary>Applies what was asked during the frame, then brings the controls up to date; once a frame, after the interface ran.</summary>
    public void EndFrame()
    {
        _frame++;
        var pending = _pending;
        _pending = null;
        pending?.Invoke();
        if (!_chooser.IsFinished) Sync();
    }

    /// <summary>Removes the panel at once (the world's own end-of-frame pass may be far away).</summary>
    public void Close()
    {
        var ui = _world.UI;
        if (_name is not null && ReferenceEquals(ui.Focused, _name)) ui.Focus(null);
        _world.DestroyNow(_root);
    }

    // ---- keeping the controls in step with the chooser ----

    private void Sync()
    {
        var size = _world.ScreenSize;
        float w = MathF.Min(PanelWidth, size.X - 24), h = MathF.Min(PanelHeight, size.Y - 24);
        _panel.Anchor(new(0.5f, 0.5f), new(0.5f, 0.5f), new(-w / 2, -h / 2), new(w / 2, h / 2));
        bool moved = _chooser.Folder != _shownFolder;
        if (moved) Rebuild();
        float pathWidth = _path.Rect.Width;
        if (moved || pathWidth != _pathWidth)
        {
            _pathWidth = pathWidth;
            _path.Value = Shortened(_chooser.Folder, pathWidth, _path.FontSize);
        }
        _error.Value = _chooser.Error ?? "";
    }

    /// <summary>The end of a long path, which says most about where one is.</summary>
    private static string Shortened(string path, float width, int fontSize)
    {
        int fits = Math.Max(8, (int)(width / (fontSize * 0.55f)));
        return path.Length <= fits ? path : "..." + path[^(fits - 3)..];
    }

    private void Rebuild()
    {
        _shownFolder = _chooser.Folder;
        _selected = null;
        _lastClicked = null;
        foreach (var child in _list.ChildList.ToArray()) _world.DestroyNow(child.SceneObject);
        _rows.Clear();
        foreach (var entry in _chooser.Entries)
        {
            var obj = Node(EntryPrefix + entry.Name, _list);
            obj.GetComponent<RectTransform>()!.SetRect(0, 0, 100, RowHeight);
            var back = obj.AddComponent<Image>();
            back.Color = EntryColour;
            back.Rounding = 4;
            var button = obj.AddComponent<Button>();
            var captured = entry;
            button.Clicked += () => EntryClicked(captured);
            var label = Label("Text", obj.Transform, entry.IsFolder ? entry.Name + "/" : entry.Name, 15, TextAnchor.MiddleLeft);
            label.Rect.Stretch(left: 10, right: 6);
            label.Color = entry.IsFolder ? Color.White : new Color(0.85f, 0.85f, 0.92f, 1f);
            _rows.Add((entry, back));
        }
        _scroll.ScrollTo(0);
    }

    private void Recolour()
    {
        foreach (var (entry, back) in _rows) back.Color = entry.Name == _selected ? SelectedColour : EntryColour;
    }

    // ---- building blocks ----

    private SceneObject Node(string name, Transform parent)
    {
        var obj = _world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    private Text Label(string name, Transform parent, string value, int size, TextAnchor alignment)
    {
        var text = Node(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        return text;
    }

    private Button MakeButton(string name, Transform parent, string caption, Color colour, Action onClick)
    {
        var obj = Node(name, parent);
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        image.Rounding = 6;
        var button = obj.AddComponent<Button>();
        button.Clicked += () => _pending = onClick;
        Label("Text", obj.Transform, caption, 16, TextAnchor.MiddleCenter).Rect.Stretch();
        return button;
    }
}
