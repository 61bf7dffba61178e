using System.Text.RegularExpressions;

namespace Orvanta.Engine;

/// <summary>
/// The in-app browser for folders and files: a title with the current folder, a list of entries
/// (sub-folders first, then the files that pass the filter, both in the order the file system lists
/// them), a text box for a name, a folder or a wildcard pattern, an open/save button, cancel and up.
/// A caller sets it up for opening or saving with a list of extensions and two callbacks; the chooser
/// never hides itself, the callbacks do. The folder shown is kept between uses.
/// Keys (FileChooser.Keys.cs): the arrow keys move through the list, Enter opens the entry they are on,
/// Escape cancels.
/// </summary>
public sealed partial class FileChooser : Behaviour
{
    public delegate void Del1();
    public delegate void Del2(string path);

    /// <summary>The separator that joins a folder and a name, on every platform.</summary>
    public const string SLASH = "/";
    public const string MissingFileLog = "Can't return. File does not exist: ";
    /// <summary>Entries are named this followed by their file or folder name, so scenarios can click one.</summary>
    public const string EntryPrefix = "FileChooser/";
    public static readonly Color FolderColour = Color.FromHex("#1D1A48");
    public static readonly Color HighlightColour = Color.FromHex("#F11A4A");

    public SceneObject? titleObject;
    /// <summary>The entry template: a button with a child named "Text".</summary>
    public SceneObject? button;
    public SceneObject? fileListPanel;
    public InputField? fileInput;
    /// <summary>A hint beside the text box showing the extension patterns; the box's own placeholder shows them too.</summary>
    public Text? placeholder;
    public Button? openSaveButton;
    /// <summary>The scroll view around <see cref="fileListPanel"/>, kept on the entry the keys are on.</summary>
    public ScrollRect? listScroll;
    /// <summary>Where the chooser says why it did not return (a missing file, a folder it cannot read).</summary>
    public Text? errorLine;

    private OPENSAVE openSave;
    private string dir = "";
    private readonly List<string> extensions = new();
    private string filter = "";
    private string lastfilter = "";
    private readonly List<Entry> _entries = new();

    public Del2? callbackYes;
    public Del1? callbackNo;

    /// <summary>Lists only folders, and returns the folder shown (or the typed sub-folder) instead of a file.</summary>
    public bool FoldersOnly { get; set; }

    public OPENSAVE Mode => openSave;
    public string Directory => dir;
    public string Filter => filter;
    public IReadOnlyList<string> Extensions => extensions;
    public string InputText => fileInput.IsAlive() ? fileInput.Text : "";

    private sealed record Entry(SceneObject Object, Button Button, Image? Face, Color Colour, string Label, bool IsFolder);

    /// <summary>The labels of the entries listed now, in order (folders end in "/").</summary>
    public IReadOnlyList<string> EntryLabels => _entries.Select(e => e.Label).ToList();

    protected internal override void Start()
    {
        if (dir != "") return;
        SetStartingDirectory();
        showFiles();
    }

    /// <summary>Configures the mode and the extensions ("zip|sav"; null or "" for none), then shows the chooser.</summary>
    public void setup(OPENSAVE mode, string? ext)
    {
        extensions.Clear();
        if (!string.IsNullOrEmpty(ext))
            foreach (var part in ext.Split('|')) extensions.Add("." + part);
        openSave = mode;
        if (openSaveButton.IsAlive() && FindText(openSaveButton.SceneObject) is { } label) label.Value = mode == OPENSAVE.SAVE ? "Save" : "Open";
        SetPlaceholder("");
        if (extensions.Count > 0)
        {
            var pattern = string.Join(";", extensions.Select(e => "*" + e));
            SetPlaceholder(pattern);
            filter = WildCardToRegex(pattern);
        }
        Show();
    }

    /// <summary>Clears the text box, lists the current folder (the app's data folder the first time) and shows the chooser.</summary>
    public void Show()
    {
        SetInput("");
        if (dir == "") SetStartingDirectory();
        showFiles();
        SceneObject.SetActive(true);
    }

    public void SetStartingDirectory() => dir = World.Paths.PersistentDataPath;

    /// <summary>The folder a typed "~" stands for: the user's home folder.</summary>
    public string HomeFolder { get; set; } = AppPaths.Home();

    /// <summary>Makes <paramref name="folder"/> the folder shown next (callers with their own start folder).</summary>
    public void SetDirectory(string folder) => dir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) is { Length: > 0 } full ? full : SLASH;

    /// <summary>The folder as the header shows it: the home folder as "~", ending in a separator ("~/Music/").</summary>
    private string Shown(string folder)
    {
        var shown = PathDisplay.ForUser(folder, HomeFolder);
        return shown.EndsWith(SLASH, StringComparison.Ordinal) ? shown : shown + SLASH;
    }

    public void setTitle(string text)
    {
        if (titleObject.IsAlive() && FindText(titleObject) is { } title) title.Value = text;
    }

    /// <summary>Rebuilds the list from the current folder.</summary>
    public void showFiles()
    {
        ClearList();
        setTitle(Shown(dir));
        SetError("");
        string[] folders, files;
        try
        {
            folders = System.IO.Directory.GetDirectories(dir);
            files = FoldersOnly ? Array.Empty<string>() : System.IO.Directory.GetFiles(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"The folder {dir} cannot be listed: {e.Message}");
            SetError(e.Message);
            return;
        }
        foreach (var folder in folders)
        {
            var full = folder;
            AddEntry(Path.GetFileName(folder), isFolder: true, () =>
            {
                dir = full;
                showFiles();
            });
        }
        var match = filter == "" ? null : new Regex(filter, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (match is not null && !match.IsMatch(name)) continue;
            AddEntry(name, isFolder: false, () =>
            {
                SetInput(name);
                Yes();
            });
        }
        _highlight = -1;
        listScroll.OrNone()?.ScrollTo(0);
    }

    /// <summary>A wildcard pattern ("*" any run, "?" one character, ";" between alternatives) as an anchored regular expression.</summary>
    public static string WildCardToRegex(string pattern) =>
        "^" + Regex.Escape(pattern).Replace(";", "$|^").Replace("\\*", ".*").Replace("\\?", ".") + "$";

    /// <summary>A typed text with "*" or "?" becomes the filter; any other text clears it (the extension filter too).</summary>
    public void checkWildCard()
    {
        var text = InputText;
        filter = text.Contains('?') || text.Contains('*') ? WildCardToRegex(text) : "";
    }

    /// <summary>The end of typing in the text box: enters a typed folder, refilters by a pattern, or takes a name.</summary>
    public void EndEdit()
    {
        checkWildCard();
        var text = InputText;
        if (text.EndsWith('/') || text.EndsWith('\\'))
        {
            text = text[..^1];
            SetInput(text);
        }
        if (text != "" && System.IO.Directory.Exists(Join(text)))
        {
            dir = Path.GetFullPath(Join(text));
            SetInput("");
            showFiles();
            return;
        }
        if (filter == "") Confirm(byKeyboard: true);
        if (filter != lastfilter) showFiles();
        lastfilter = filter;
    }

    /// <summary>
    /// The open/save button: opening finds the typed file (trying each extension when the name has none)
    /// and must find it; saving adds the first extension to a name without one.
    /// </summary>
    public void Yes() => Confirm(byKeyboard: false);

    /// <summary>The file a save would replace once the user presses "Replace"; null while none is asked about.</summary>
    private string? _replacing;

    /// <summary>The open/save button's colours from before it became "Replace", put back when it stops asking.</summary>
    private ButtonLook.Colours? _lookBeforeReplace;

    /// <summary>The label the open/save button shows in its place while the chooser asks whether to replace a file.</summary>
    public const string ReplaceLabel = "Replace";

    /// <summary>
    /// A save onto an existing file first asks: the error line says the file exists and the button
    /// becomes "Replace". Only a press on that button replaces it; Enter never does.
    /// </summary>
    private void Confirm(bool byKeyboard)
    {
        var text = InputText;
        var path = Join(text);
        if (FoldersOnly)
        {
            path = text == "" ? dir : path;
            if (!System.IO.Directory.Exists(path)) { Refuse($"There is no folder \"{text}\" here.", path); return; }
        }
        else if (openSave == OPENSAVE.OPEN)
        {
            if (!text.Contains('.'))
                foreach (var ext in extensions)
                    if (File.Exists(path + ext)) { path += ext; break; }
            if (!File.Exists(path)) { Refuse($"There is no file \"{text}\" here.", path); return; }
        }
        else
        {
            // A save needs a name: without one the path would name a file called only by its extension.
            if (text.Trim().Length == 0) { SetError("Type a file name."); return; }
            if (!text.Contains('.') && extensions.Count > 0) path += extensions[0];
            if (FileIdentity.IsSpecial(path)) { SetError($"\"{Path.GetFileName(path)}\" is not a regular file; choose another name."); return; }
            if (File.Exists(path) && (byKeyboard || _replacing != path))
            {
                _replacing = path;
                SetError($"\"{Path.GetFileName(path)}\" already exists. Press \"{ReplaceLabel}\" to replace it, or choose another name.");
                SetButtonLabel(ReplaceLabel);
                if (openSaveButton.IsAlive() && _lookBeforeReplace is null) _lookBeforeReplace = ButtonLook.MakeDestructive(openSaveButton);
                return;
            }
        }
        StopAskingToReplace();
        callbackYes?.Invoke(path);
    }

    public void No() => callbackNo?.Invoke();

    /// <summary>Goes to the parent folder; at the root nothing happens.</summary>
    public void upDirectory()
    {
        var parent = System.IO.Directory.GetParent(dir);
        if (parent is null) return;
        dir = parent.FullName;
        showFiles();
    }

    /// <summary>
    /// The current folder joined with a typed name; a typed full path ("/home/me/x") stands for itself,
    /// and so does a path from the home folder ("~/Music").
    /// </summary>
    private string Join(string text)
    {
        text = AppPaths.ExpandHome(text, name => name == "HOME" ? HomeFolder : null);
        return Path.IsPathRooted(text) ? text : dir + SLASH + text;
    }

    private void Refuse(string message, string path)
    {
        Log.Info(MissingFileLog + path);
        SetError(message);
    }

    private void AddEntry(string name, bool isFolder, Action onClick)
    {
        if (!button.IsAlive() || !fileListPanel.IsAlive()) return;
        var obj = World.Instantiate(button, fileListPanel.Transform);
        obj.Name = EntryPrefix + name;
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        obj.SetActive(true);
        var label = isFolder ? name + SLASH : name;
        var text = obj.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (text is not null)
        {
            text.Value = label;
            if (isFolder) text.Color = Color.White;
        }
        var face = obj.GetComponent<Image>();
        if (isFolder && face is not null) face.Color = FolderColour;
        var click = obj.GetComponent<Button>() ?? obj.AddComponent<Button>();
        click.Clicked += onClick;
        _entries.Add(new Entry(obj, click, face, face?.Color ?? Color.White, label, isFolder));
    }

    private void ClearList()
    {
        _entries.Clear();
        if (!fileListPanel.IsAlive()) return;
        foreach (var child in fileListPanel.Transform.Children)
        {
            // Hidden at once, gone at the end of the frame: the list never shows two folders at a time.
            child.SceneObject.SetActive(false);
            World.Destroy(child.SceneObject);
        }
    }

    private void SetInput(string text)
    {
        if (fileInput.IsAlive()) fileInput.SetTextWithoutNotify(text);
        StopAskingToReplace();
    }

    private void StopAskingToReplace()
    {
        if (_replacing is null) return;
        _replacing = null;
        SetError("");
        SetButtonLabel(openSave == OPENSAVE.SAVE ? "Save" : "Open");
        if (openSaveButton.IsAlive() && _lookBeforeReplace is { } look) ButtonLook.Apply(openSaveButton, look);
        _lookBeforeReplace = null;
    }

    private void SetButtonLabel(string label)
    {
        if (openSaveButton.IsAlive() && FindText(openSaveButton.SceneObject) is { } text) text.Value = label;
    }

    private void SetPlaceholder(string text)
    {
        if (fileInput.IsAlive()) fileInput.Placeholder = text;
        if (placeholder.IsAlive()) placeholder.Value = text;
    }

    private void SetError(string text)
    {
        if (errorLine.IsAlive()) errorLine.Value = text;
    }

    private static Text? FindText(SceneObject obj) =>
        obj.Transform.Find("Text")?.SceneObject.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>(includeInactive: true);
}
