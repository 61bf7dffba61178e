/*
 * Runs a file chooser on a headless host against real files in a temporary folder, and checks what
 * it lists, which folder it is in and which paths it hands back. The constructor builds the
 * chooser and enters the folder while it is still empty, so a test creates its files with Touch
 * first and then calls Setup, which lists the folder again and wires the callbacks. The test then
 * acts through Type with EndEdit or Yes, through clicks on entries, or through Press. Results
 * gather in _chosen and _cancelled for the whole test, so a second check sees earlier choices
 * unless the list is cleared.
 */
namespace Orvanta.Engine.Tests.UI;

/// <summary>The in-app file chooser on a small folder tree: listing, filters, typed names and folders, modes, keys.</summary>
public sealed class FileChooserTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _dir = new();
    private readonly FileChooser _chooser;
    private readonly List<string> _chosen = new();
    private int _cancelled;

    public FileChooserTests()
    {
        _chooser = FileChooserWindow.Build(_host.World, "Import", 10);
        // Without this the chooser would have no folder until it is first shown, and would then
        // open in the world's persistent data folder instead of the test's own.
        _chooser.SetDirectory(_dir.Path);
    }

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Makes the parent folders of each file on the way, so "sub/deep/x.zip" creates both "sub" and
    /// "deep". A file that already exists is overwritten.
    /// </summary>
    private void Touch(params string[] relative)
    {
        foreach (var r in relative)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_dir[r])!);
            File.WriteAllText(_dir[r], "x");
        }
    }

    /// <summary>
    /// Assigns the callbacks rather than adding to them, so a test may call this twice and each
    /// choice is still recorded once. The results of the first use stay in _chosen and _cancelled.
    /// </summary>
    private void Setup(OPENSAVE mode, string? ext)
    {
        _chooser.setup(mode, ext);
        _chooser.callbackYes = _chosen.Add;
        _chooser.callbackNo = () => _cancelled++;
    }

    /// <summary>
    /// Only fills the box. The chooser acts on the text when the test goes on to call EndEdit or
    /// Yes, and the two differ when a file would be replaced.
    /// </summary>
    private void Type(string text) => _chooser.fileInput!.Text = text;

    /// <summary>
    /// Looks an entry up by its exact label, so a folder needs its closing slash, as in "sub/".
    /// Inactive children of the panel are passed over, and Single throws on no match or on two, so
    /// a missing or doubled entry fails the test right here.
    /// </summary>
    private SceneObject EntryObject(string label) =>
        _chooser.fileListPanel!.Transform.Children.Select(c => c.SceneObject)
            .Single(o => o.ActiveSelf && o.GetComponentInChildren<Text>(true)!.Value == label);

    private string Folder(string relative = "") => relative.Length == 0 ? _dir.Path : _dir[relative];

    [Fact]
    public void Open_with_zip_and_sav_shows_the_patterns_and_lists_every_folder_but_only_those_files_in_any_case()
    {
        // "d.zip.txt" contains ".zip" without ending in it, so it is listed only if the pattern is
        // not tied to the end of the name.
        Touch("a.ZIP", "B.Sav", "c.txt", "d.zip.txt", "sub/inner.txt");
        Directory.CreateDirectory(_dir["Old.sav"]); // a folder is never filtered, whatever its name
        Setup(OPENSAVE.OPEN, "zip|sav");

        Assert.Equal("*.zip;*.sav", _chooser.fileInput!.Placeholder);
        Assert.Equal("*.zip;*.sav", _chooser.placeholder!.Value);
        Assert.Equal(new[] { ".zip", ".sav" }, _chooser.Extensions);
        Assert.Equal("Open", _chooser.openSaveButton!.SceneObject.GetComponentInChildren<Text>(true)!.Value);
        Assert.True(_chooser.SceneObject.ActiveSelf);
        Assert.Equal(_dir.Path + "/", _chooser.titleObject!.GetComponent<Text>()!.Value);

        var labels = _chooser.EntryLabels;
        // Folders must fill the first places and files the rest. Each group is sorted before the
        // comparison, so the order inside a group is left open. Order() compares by culture, which
        // puts "a.ZIP" before "B.Sav", where an ordinal sort would put the capital first.
        Assert.Equal(new[] { "Old.sav/", "sub/" }, labels.Take(2).Order());
        Assert.Equal(new[] { "a.ZIP", "B.Sav" }, labels.Skip(2).Order());
        var folder = EntryObject("sub/");
        Assert.Equal("#1D1A48", folder.GetComponent<Image>()!.Color.ToHex());
        Assert.Equal(Color.White, folder.GetComponentInChildren<Text>(true)!.Color);
        Assert.Equal(FileChooser.EntryPrefix + "sub", folder.Name);
    }

    /// <summary>
    /// Each pattern between semicolons needs its own ^ and $, because "|" binds loosest in a regex
    /// and one outer pair would tie down only the first start and the last end. "*" becomes ".*"
    /// and "?" becomes ".", while a dot or a space in the pattern is escaped and matches only
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("*.zip;*.sav", @"^.*\.zip$|^.*\.sav$")]
    [InlineData("a?c", "^a.c$")]
    [InlineData("x.y", @"^x\.y$")]
    [InlineData("my song*", @"^my\ song.*$")]
    public void Wildcards_become_anchored_alternatives(string pattern, string regex) =>
        Assert.Equal(regex, FileChooser.WildCardToRegex(pattern));

    /// <summary>
    /// The order given to Setup decides: with both files present, ".zip" wins over ".sav". A file
    /// called exactly "project" is accepted too. When nothing matches, the miss is logged with the
    /// full path and the chooser stays open.
    /// </summary>
    [Theory]
    [InlineData(new[] { "project.zip", "project.sav" }, "project.zip")]
    [InlineData(new[] { "project.sav" }, "project.sav")]
    [InlineData(new[] { "project" }, "project")]
    [InlineData(new string[0], null)]
    public void A_typed_name_without_extension_tries_each_extension_in_order(string[] present, string? expected)
    {
        Touch(present);
        Setup(OPENSAVE.OPEN, "zip|sav");
        Type("project");
        _chooser.EndEdit();
        if (expected is null)
        {
            Assert.Empty(_chosen);
            Assert.True(_host.Log.Contains(FileChooser.MissingFileLog + _dir.Path + "/project"));
            Assert.True(_chooser.SceneObject.ActiveSelf);
        }
        else Assert.Equal(new[] { _dir.Path + "/" + expected }, _chosen);
    }

    /// <summary>
    /// A null in "entered" means the chooser must stay in "sub", and a null in "chosen" that no
    /// path is handed back. The last case has both, as a missing file neither moves the chooser nor
    /// chooses anything.
    /// </summary>
    [Theory]
    [InlineData("~/Music/", "home/Music", null)]
    [InlineData("~", "home", null)]
    [InlineData("~/Music/song.mp3", null, "home/Music/song.mp3")]
    [InlineData("~/nothing.mp3", null, null)]
    public void A_typed_path_from_the_home_folder_enters_that_folder_or_chooses_that_file(string typed, string? entered, string? chosen)
    {
        // A folder literally named "~" beside the chooser must not be taken for the home folder.
        Touch("home/Music/song.mp3", "sub/~/Music/song.mp3");
        _chooser.HomeFolder = _dir["home"];
        _chooser.SetDirectory(_dir["sub"]);
        Setup(OPENSAVE.OPEN, "mp3");
        Type(typed);
        _chooser.EndEdit();
        Assert.Equal(entered is null ? _dir["sub"] : _dir[entered], _chooser.Directory);
        Assert.Equal(chosen is null ? Array.Empty<string>() : new[] { _dir[chosen] }, _chosen);
    }

    // The header writes the home folder as "~"; a folder whose name only starts like it stays in full.
    // What the chooser keeps and returns is the full path all the same.
    [Theory]
    [InlineData("home/Music", "~/Music/")]
    [InlineData("home", "~/")]
    [InlineData("homely", null)]
    [InlineData("sub", null)]
    public void The_header_shows_the_home_folder_as_a_tilde_and_the_choice_stays_a_full_path(string folder, string? header)
    {
        // "homely" starts with the same letters as the home folder, so a comparison that ignored
        // the separator would turn it into "~ly/".
        Touch("home/c.mp3", "home/Music/song.mp3", "homely/a.mp3", "sub/b.mp3");
        _chooser.HomeFolder = _dir["home"];
        _chooser.SetDirectory(_dir[folder]);
        Setup(OPENSAVE.OPEN, "mp3");
        _chooser.showFiles();

        Assert.Equal(header ?? _dir[folder] + "/", _chooser.titleObject!.GetComponent<Text>()!.Value);
        Assert.Equal(_dir[folder], _chooser.Directory);
        // Each of the four folders holds exactly one .mp3, which Single relies on. "home" also
        // lists "Music/", and the suffix test passes over it.
        var file = _chooser.EntryLabels.Single(l => l.EndsWith(".mp3", StringComparison.Ordinal));
        Type(file);
        _chooser.Yes();
        Assert.Equal(new[] { _dir[folder] + "/" + file }, _chosen);
    }

    /// <summary>
    /// All three spellings must end in the same Directory, which is kept without a closing
    /// separator.
    /// </summary>
    [Theory]
    [InlineData("sub/")]
    [InlineData("sub\\")]
    [InlineData("sub")]
    public void A_typed_folder_is_entered_and_lists_all_its_files(string typed)
    {
        Touch("sub/notes.txt", "sub/song.zip");
        Setup(OPENSAVE.OPEN, "zip|sav");
        Type(typed);
        _chooser.EndEdit();
        Assert.Equal(_dir["sub"], _chooser.Directory);
        Assert.Equal("", _chooser.InputText);
        // Entering a typed folder drops the filter from Setup, which is why notes.txt is listed
        // below although it is neither zip nor sav.
        Assert.Equal("", _chooser.Filter);
        Assert.Equal(new[] { "notes.txt", "song.zip" }, _chooser.EntryLabels.Order());
        Assert.Empty(_chosen);
    }

    /// <summary>
    /// Text with a wildcard becomes the new filter instead of a file name. "?" stands for exactly
    /// one character, so "ab.txt" drops out, and "b.TXT" stays because case is ignored. "*" then
    /// brings back all four files, which shows that the folder itself is filtered again and not the
    /// list already narrowed.
    /// </summary>
    [Fact]
    public void A_typed_pattern_refilters_the_folder_and_calls_nothing()
    {
        Touch("a.txt", "b.TXT", "c.zip", "ab.txt");
        Setup(OPENSAVE.OPEN, "zip|sav");
        Type("?.txt");
        _chooser.EndEdit();
        Assert.Equal(new[] { "a.txt", "b.TXT" }, _chooser.EntryLabels.Order());
        Type("*");
        _chooser.EndEdit();
        Assert.Equal(4, _chooser.EntryLabels.Count);
        Assert.Empty(_chosen);
        Assert.Equal(0, _cancelled);
    }

    /// <summary>
    /// Any extension counts as one, even outside the list: "name.tar" stays as typed though only
    /// zip and sav were set up. A bare "name" gets ".zip", the first of the two.
    /// </summary>
    [Theory]
    [InlineData("name", true, "name.zip")]
    [InlineData("name", false, "name.zip")]
    [InlineData("name.tar", false, "name.tar")]
    public void Saving_adds_the_first_extension_to_a_name_without_one_whether_or_not_it_exists(string typed, bool exists, string expected)
    {
        if (exists) Touch("name.zip");
        Setup(OPENSAVE.SAVE, "zip|sav");
        Assert.Equal("Save", _chooser.openSaveButton!.SceneObject.GetComponentInChildren<Text>(true)!.Value);
        Type(typed);
        _chooser.Yes();
        if (exists) _chooser.Yes(); // the second press answers the question about replacing it
        Assert.Equal(new[] { _dir.Path + "/" + expected }, _chosen);
    }

    [Fact]
    public void Saving_over_a_file_asks_first_and_only_the_replace_button_replaces_it()
    {
        Touch("name.zip");
        Setup(OPENSAVE.SAVE, "zip");
        string Label() => _chooser.openSaveButton!.SceneObject.GetComponentInChildren<Text>(true)!.Value;
        // Taken before the question appears, to compare with the button once the question is
        // withdrawn.
        var saveLook = ButtonLook.Of(_chooser.openSaveButton!);
        Type("name");
        // "name" is completed to "name.zip" before the check for an existing file, so ending the
        // edit is enough to raise the question.
        _chooser.EndEdit();
        Assert.Empty(_chosen);
        Assert.Contains("\"name.zip\" already exists", _chooser.errorLine!.Value);
        Assert.Equal(FileChooser.ReplaceLabel, Label());
        // While it asks, the button reads as a warning; once it stops, it looks as "Save" did.
        Assert.Equal(new ButtonLook.Colours(ButtonLook.ControlFace, ButtonLook.DestructiveText), ButtonLook.Of(_chooser.openSaveButton!));

        // Enter asks again rather than replacing, and so does a click on the file in the list.
        _chooser.EndEdit();
        Press(KeyCode.Enter);
        Assert.Empty(_chosen);
        EntryObject("name.zip").GetComponent<Button>()!.Click();
        Assert.Empty(_chosen);
        Assert.Equal(FileChooser.ReplaceLabel, Label());

        // Another name takes the question back.
        Type("other");
        // "other.zip" does not exist, so a single press saves it.
        _chooser.Yes();
        Assert.Equal(saveLook, ButtonLook.Of(_chooser.openSaveButton!));
        Assert.Equal(new[] { _dir["other.zip"] }, _chosen);
        _chosen.Clear();

        // The question asked earlier about this same name must not count as answered: the first
        // press asks again and only the second hands the path back.
        Type("name");
        _chooser.Yes();
        Assert.Empty(_chosen);
        _chooser.Yes();
        Assert.Equal(new[] { _dir["name.zip"] }, _chosen);
    }

    /// <summary>
    /// Yes is pressed twice because a second press is what confirms a replacement. Here it must not
    /// carry the save past the refusal, since the name belongs to a folder.
    /// </summary>
    [Fact]
    public void Saving_refuses_a_name_that_is_not_a_regular_file()
    {
        Directory.CreateDirectory(_dir["Folder.zip"]);
        Setup(OPENSAVE.SAVE, "zip");
        Type("Folder.zip");
        _chooser.Yes();
        _chooser.Yes();
        Assert.Empty(_chosen);
        Assert.Contains("not a regular file", _chooser.errorLine!.Value);
    }

    /// <summary>
    /// Blanks count as no name, so no extension is added to them to make up a path. The user gets a
    /// message instead.
    /// </summary>
    [Fact]
    public void Saving_without_a_name_returns_nothing()
    {
        Setup(OPENSAVE.SAVE, "zip");
        Type("  ");
        _chooser.Yes();
        Assert.Empty(_chosen);
        Assert.NotEqual("", _chooser.errorLine!.Value);
    }

    /// <summary>
    /// The second Setup changes the mode but names no extensions, so the zip pattern stays in force
    /// and b.txt stays hidden, while the box no longer shows that pattern as its placeholder.
    /// </summary>
    [Fact]
    public void Setup_without_extensions_keeps_the_filter_of_the_last_use()
    {
        Touch("a.zip", "b.txt");
        Setup(OPENSAVE.OPEN, "zip");
        Setup(OPENSAVE.SAVE, null);
        Assert.Equal(FileChooser.WildCardToRegex("*.zip"), _chooser.Filter);
        Assert.Equal(new[] { "a.zip" }, _chooser.EntryLabels);
        Assert.Equal("", _chooser.fileInput!.Placeholder);
        Setup(OPENSAVE.OPEN, "");
        Assert.Equal(new[] { "a.zip" }, _chooser.EntryLabels);
    }

    [Fact]
    public void Clicks_enter_folders_and_choose_files_up_goes_back_and_the_folder_is_kept_between_uses()
    {
        Touch("sub/deep/x.zip", "sub/y.zip");
        Setup(OPENSAVE.OPEN, "zip");
        EntryObject("sub/").GetComponent<Button>()!.Click();
        Assert.Equal(_dir["sub"], _chooser.Directory);
        Assert.Equal(new[] { "deep/", "y.zip" }, _chooser.EntryLabels);
        EntryObject("y.zip").GetComponent<Button>()!.Click();
        Assert.Equal(new[] { _dir["sub"] + "/y.zip" }, _chosen);
        Assert.Equal("y.zip", _chooser.InputText);

        // Hiding the chooser and setting it up again is a second use, which must start in the
        // folder where the first one ended.
        _chooser.SceneObject.SetActive(false);
        Setup(OPENSAVE.OPEN, "zip");
        Assert.Equal(_dir["sub"], _chooser.Directory);
        _chooser.upDirectory();
        Assert.Equal(_dir.Path, _chooser.Directory);
        // The root has no parent, so going up from it has to leave the folder as it is.
        _chooser.SetDirectory("/");
        _chooser.upDirectory();
        Assert.Equal("/", _chooser.Directory);
    }

    [Fact]
    public void Without_callbacks_yes_and_no_do_nothing_and_the_first_folder_is_the_data_folder()
    {
        var fresh = FileChooserWindow.Build(_host.World, "t", 10);
        Assert.Equal("", fresh.Directory);
        fresh.Show();
        Assert.Equal(_host.World.Paths.PersistentDataPath, fresh.Directory);
        // No callback is assigned to this chooser, so both calls pass simply by not throwing.
        fresh.fileInput!.Text = "nothing";
        fresh.Yes();
        fresh.No();

        var started = FileChooserWindow.Build(_host.World, "t", 10);
        started.SceneObject.SetActive(true);
        // Nothing calls Show on this one, so the chooser has to find its first folder by itself
        // while the host runs these frames.
        _host.Step(2);
        Assert.Equal(_host.World.Paths.PersistentDataPath, started.Directory);
    }

    /// <summary>
    /// The first Down lights index 0; Down and Up then go to 1 and back to 0, which is "a/" because
    /// folders come first. Entering a folder resets the highlight to -1, so one more Down is needed
    /// before Enter can choose one.zip.
    /// </summary>
    [Fact]
    public void The_arrow_keys_move_through_the_list_enter_opens_and_escape_cancels()
    {
        Touch("a/one.zip", "b.zip", "c.zip");
        Setup(OPENSAVE.OPEN, "zip");
        var order = _chooser.EntryLabels;
        Press(KeyCode.DownArrow);
        Assert.Equal(0, _chooser.HighlightedIndex);
        Assert.Equal("#F11A4A", EntryObject(order[0]).GetComponent<Image>()!.Color.ToHex());
        Press(KeyCode.DownArrow);
        Press(KeyCode.UpArrow);
        Press(KeyCode.Enter);            // enters a/
        Assert.Equal(_dir["a"], _chooser.Directory);
        Assert.Equal(-1, _chooser.HighlightedIndex);
        Press(KeyCode.DownArrow);
        Press(KeyCode.Enter);
        Assert.Equal(new[] { _dir["a"] + "/one.zip" }, _chosen);
        Press(KeyCode.Escape);
        Assert.Equal(1, _cancelled);
    }

    [Fact]
    public void The_wheel_over_the_entries_scrolls_the_list_and_the_keys_keep_the_lit_entry_in_view()
    {
        for (int i = 0; i < 60; i++) Touch($"f{i:D2}.zip");
        Setup(OPENSAVE.OPEN, "zip");
        // The entries need a layout pass before their ScreenRect can be read.
        _host.Step(2);
        var scroll = _chooser.listScroll!;
        var first = EntryObject(_chooser.EntryLabels[0]).GetComponent<RectTransform>()!.ScreenRect;
        _host.Input.ReportPointer(new System.Numerics.Vector2(first.X + 20, first.Y + first.Height / 2));
        _host.Step();
        // A negative Y turns the wheel towards the end of the list, so the offset grows from 0.
        // The pointer was put on the first entry a frame earlier, as the wheel acts on what lies
        // under it.
        _host.Input.ReportScroll(new System.Numerics.Vector2(0, -3));
        _host.Step();
        Assert.True(scroll.ScrollOffset > 0, $"the list did not scroll: {scroll.ScrollOffset}");

        scroll.ScrollTo(0);
        // Nothing is lit yet, so the index starts at -1 and sixty presses end on 59, the last of
        // the sixty files.
        for (int i = 0; i < 60; i++) Press(KeyCode.DownArrow);
        Assert.Equal(59, _chooser.HighlightedIndex);
        // The last entry sits at the foot of the view (only the list's bottom padding stays below it).
        Assert.InRange(scroll.ScrollOffset, scroll.MaxScroll - 8, scroll.MaxScroll);
    }

    /// <summary>
    /// The release gets a frame of its own, so two calls with the same key count as two presses and
    /// not as one key held down.
    /// </summary>
    private void Press(KeyCode key)
    {
        _host.Input.ReportKey(key, true);
        _host.Step();
        _host.Input.ReportKey(key, false);
        _host.Step();
    }
}
