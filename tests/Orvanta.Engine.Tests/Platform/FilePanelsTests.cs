/*
 * Checks how file panels are asked for, chosen and answered. ZenityFilePanels turns a request into
 * command-line arguments, and DesktopFolders supplies a start folder when the caller names none.
 * HostWiring picks between zenity and the in-app chooser from the environment and the scripted
 * flag. The in-app chooser is driven through its own buttons and text field on a headless host,
 * over files in a temporary folder. ScriptedFilePanels replies from a queue that has to be filled
 * before the panels are opened.
 */
namespace Orvanta.Engine.Tests.Platform;

public class FilePanelsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees files another one
    /// left here.
    /// </summary>
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Zenity_arguments_carry_title_start_folder_filters_and_mode()
    {
        var images = new[] { new FileFilter("Image Files", "png", "jpg", "jpeg") };
        // Each extension is given in lower and upper case because the patterns are matched by
        // letter case. An empty start folder adds no --filename argument.
        Assert.Equal(
            new[] { "--file-selection", "--title=Choose a Image File", "--file-filter=Image Files | *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG" },
            ZenityFilePanels.OpenFileArguments("Choose a Image File", "", images, false));

        // The start folder gains a closing slash, which marks it as a folder to open and not a
        // file to select. A filter without a name gives its patterns alone, and the newline
        // separator keeps several chosen paths apart.
        Assert.Equal(
            new[] { "--file-selection", "--title=Open Project", "--filename=/home/u/Projects/", "--multiple", "--separator=\n", "--file-filter=*.sav *.SAV" },
            ZenityFilePanels.OpenFileArguments("Open Project", "/home/u/Projects", FilePanels.SingleExtension("sav"), true));

        var sep = Path.DirectorySeparatorChar;
        // Backslashes in the start folder become the platform's separator, and folder, name and
        // extension join into one path. On Linux that is /home/u/Documents/Orvanta/Orvanta
        // Project.sav.
        Assert.Equal(
            new[] { "--file-selection", "--save", "--title=Save Project Location", $"--filename=/home/u/Documents{sep}Orvanta{sep}Orvanta Project.sav", "--confirm-overwrite", "--file-filter=*.sav *.SAV" },
            ZenityFilePanels.SaveFileArguments("Save Project Location", "/home/u/Documents\\Orvanta\\", "Orvanta Project", "sav"));

        // With neither a folder nor a name there is nothing to preselect, so --filename is left
        // out.
        Assert.Equal(
            new[] { "--file-selection", "--save", "--title=Save Video File", "--confirm-overwrite", "--file-filter=*.mp4 *.MP4" },
            ZenityFilePanels.SaveFileArguments("Save Video File", "", "", "mp4"));

        Assert.Equal(
            new[] { "--file-selection", "--directory", "--title=Save Project Location" },
            ZenityFilePanels.OpenFolderArguments("Save Project Location", "", false));
    }

    /// <summary>
    /// Four different paths, so the result of a row shows which folder was picked.
    /// </summary>
    private static readonly DesktopFolders Folders = new("/h/Documents", "/h/Music", "/h/Videos", "/h/Pictures");

    /// <summary>
    /// Each row pairs a request with the folder it should open in. The third argument is the
    /// caller's folder; while it is empty the filters decide, and a pick that is not purely music,
    /// video or pictures ends in the documents.
    /// </summary>
    public static TheoryData<FilePanelRequest, string> StartFolders => new()
    {
        { new(FilePanelKind.OpenFile, "Music", "", [new FileFilter("Music Files", "mp3", "flac")], false), "/h/Music" },
        // Every kind of file the music picker offers is music.
        { new(FilePanelKind.OpenFile, "Music", "", [new FileFilter("Music Files", [.. AudioFileTypes.Extensions])], false), "/h/Music" },
        { new(FilePanelKind.SaveFile, "Video", "", FilePanels.SingleExtension("mp4"), false, "", "mp4"), "/h/Videos" },
        { new(FilePanelKind.OpenFile, "Import", "", [new FileFilter("", "zip", "sav")], false), "/h/Documents" },
        { new(FilePanelKind.OpenFile, "Picture", "", [new FileFilter("Image Files", "png", "jpg")], false), "/h/Pictures" },
        // Audio beside other kinds is not a music pick; a panel that takes every file starts in the documents.
        { new(FilePanelKind.OpenFile, "Any", "", [new FileFilter("", "mp3", "png")], false), "/h/Documents" },
        { new(FilePanelKind.OpenFile, "Any", "", [], false), "/h/Documents" },
        { new(FilePanelKind.OpenFolder, "Folder", "", [], false), "/h/Documents" },
        // A folder the caller names wins.
        { new(FilePanelKind.SaveFile, "Save", "/p/Orvanta/", FilePanels.SingleExtension("sav"), false, "x", "sav"), "/p/Orvanta/" },
    };

    [Theory]
    [MemberData(nameof(StartFolders))]
    public void Native_panels_start_in_the_users_folder_for_what_they_show(FilePanelRequest request, string expected) =>
        Assert.Equal(expected, Folders.StartFolder(request));

    /// <summary>
    /// The tilde counts only as the whole path or directly before a slash at the start. So
    /// ~/Music/a.mp3 becomes /h/Music/a.mp3, while ~user/x, which names another user's home, stays
    /// as typed.
    /// </summary>
    [Theory]
    [InlineData("~", "/h")]
    [InlineData("~/Music/a.mp3", "/h/Music/a.mp3")]
    [InlineData("~user/x", "~user/x")]
    [InlineData("/x/~/y", "/x/~/y")]
    [InlineData("a~", "a~")]
    public void A_leading_tilde_stands_for_the_home_folder(string typed, string expected) =>
        Assert.Equal(expected, AppPaths.ExpandHome(typed, name => name == "HOME" ? "/h" : null));

    [Fact]
    public void Zenity_is_started_in_the_music_folder_for_music_and_the_videos_folder_for_a_video()
    {
        if (OperatingSystem.IsWindows()) return;
        // Without an answer the stand-in replies with the folder it was asked to open in.
        var fake = new StandInZenity(_dir.Path);
        var panels = new ZenityFilePanels(program: fake.Program, folders: Folders);
        // The reply is the folder itself, closing slash included, which shows what start folder
        // was passed on.
        Assert.Equal(new[] { "/h/Music/" }, panels.OpenFilePanel("Music", "", [new FileFilter("Music Files", "mp3")], false));
        Assert.Equal("/h/Videos/out.mp4", panels.SaveFilePanel("Video", "", "out", "mp4"));
    }

    /// <summary>
    /// Each row lacks one need: the first has no display, the second an empty PATH, the third a
    /// PATH folder without the program. The first is false whether or not zenity is installed on
    /// the machine.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/usr/bin", false)]
    [InlineData(":0", null, "", false)]
    [InlineData(null, "wayland-0", "/nowhere", false)]
    public void Zenity_needs_a_display_and_the_program(string? display, string? wayland, string path, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["PATH"] = path };
        Assert.Equal(expected, ZenityFilePanels.IsAvailable(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void Without_zenity_the_world_gets_the_in_app_chooser_which_cancels_without_a_window()
    {
        using var host = new HeadlessHost();
        // The lookup returns null for every variable, so no display is found and the in-app
        // chooser is used.
        var panels = HostWiring.ChooseFilePanels(host.World, modalHost: null, _ => null);
        var inApp = Assert.IsType<InAppFilePanels>(panels);
        // With no window to draw in, the chooser must return at once as if cancelled, an empty
        // list for opening and an empty string for saving, and leave a note in the log.
        Assert.Empty(inApp.OpenFilePanel("Open Project", "", "sav", false));
        Assert.Equal("", inApp.SaveFilePanel("Save Video File", "", "", "mp4"));
        Assert.True(host.Log.Contains("cannot be shown without a window"));
    }

    /// <summary>
    /// Both rows have the same display and PATH, so only the scripted flag can change the outcome.
    /// </summary>
    [Theory]
    [InlineData(false, typeof(ZenityFilePanels))]
    [InlineData(true, typeof(InAppFilePanels))]
    public void A_scripted_run_gets_the_in_app_chooser_even_where_zenity_could_show(bool scripted, Type expected)
    {
        using var host = new HeadlessHost();
        var bin = Path.Combine(Path.GetTempPath(), "orvanta-fake-zenity-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(bin);
        try
        {
            // An empty file is enough to be found on PATH, because the test opens no panel and so
            // never runs it.
            File.WriteAllText(Path.Combine(bin, "zenity"), "");
            var env = new Dictionary<string, string?> { ["DISPLAY"] = ":0", ["PATH"] = bin };
            var panels = HostWiring.ChooseFilePanels(host.World, modalHost: null, n => env.GetValueOrDefault(n), scripted);
            Assert.IsType(expected, panels);
        }
        finally
        {
            Directory.Delete(bin, recursive: true);
        }
    }

    [Fact]
    public void The_scripted_panels_answer_in_order_record_requests_and_fail_when_nothing_is_scripted()
    {
        // Each panel call uses up one entry, so the order here must match the calls below: a path,
        // a cancel, a path.
        var panels = new ScriptedFilePanels().Answer("/a.mp3").Cancel().Answer("/out.mp4");
        Assert.Equal(new[] { "/a.mp3" }, panels.OpenFilePanel("Choose MP3 Audio File", "", new[] { new FileFilter("Music Files", "mp3") }, false));
        // The cancel comes back as an empty list. The call still counts as a request, and its
        // plain "sav" is recorded as a filter without a name.
        Assert.Empty(panels.OpenFilePanel("Open Project", "", "sav", false));
        Assert.Equal("/out.mp4", panels.SaveFilePanel("Save Video File", "", "", "mp4"));

        Assert.Equal("Music Files", panels.Requests[0].Filters.Single().Name);
        Assert.Equal(new FileFilter("", "sav").Name, panels.Requests[1].Filters.Single().Name);
        Assert.Equal(new[] { "sav" }, panels.Requests[1].Filters.Single().Extensions);
        Assert.Equal(FilePanelKind.SaveFile, panels.Requests[2].Kind);

        // The three replies are spent, so a fourth call throws, and its message carries the
        // panel's title to show which call had no answer.
        var e = Assert.Throws<InvalidOperationException>(() => panels.OpenFolderPanel("Save Project Location", "", false));
        Assert.Contains("Save Project Location", e.Message);
    }

    /// <summary>
    /// Creates small files below the temporary folder, making parent folders first, since writing a
    /// file does not create them.
    /// </summary>
    private void Touch(params string[] relative)
    {
        foreach (var r in relative)
        {
            var p = _dir[r];
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllText(p, "x");
        }
    }

    /// <summary>Clicks the listed entry of that name, as the pointer would.</summary>
    private static void Click(FilePanelChooser chooser, string name) =>
        chooser.Chooser.fileListPanel!.Transform.Children.Select(c => c.SceneObject)
            .Single(o => o.ActiveSelf && o.Name == FileChooser.EntryPrefix + name).GetComponent<Button>()!.Click();

    [Fact]
    public void The_in_app_chooser_lists_folders_first_then_matching_files_in_any_letter_case()
    {
        using var host = new HeadlessHost();
        Touch("b.PNG", "a.jpg", "notes.txt", "zeta/inner.png");
        Directory.CreateDirectory(_dir["alpha"]);
        var request = new FilePanelRequest(FilePanelKind.OpenFile, "Choose a Image File", _dir.Path, new[] { new FileFilter("Image Files", "png", "jpg", "jpeg") }, false);
        // The last argument is the fallback folder, used when the request's start folder does not
        // exist. Here it does exist, so "/" is not used.
        var chooser = new FilePanelChooser(host.World, request, "/");

        var listed = chooser.Chooser.EntryLabels;
        // Sorting each part before comparing checks that folders precede files without fixing the
        // order inside either group. notes.txt matches no filter and must not appear, while b.PNG
        // matches png.
        Assert.Equal(new[] { "alpha/", "zeta/" }, listed.Take(2).Order());
        Assert.Equal(new[] { "a.jpg", "b.PNG" }, listed.Skip(2).Order());

        Click(chooser, "zeta");                       // a folder click enters it
        Assert.Equal(_dir["zeta"], chooser.Chooser.Directory);
        chooser.Chooser.fileInput!.Text = "missing.png";
        // Confirming a name that does not exist keeps the chooser open and shows an error, so the
        // user can choose again.
        chooser.Chooser.Yes();
        Assert.False(chooser.IsFinished);
        Assert.Contains("missing.png", chooser.Chooser.errorLine!.Value);
        Click(chooser, "inner.png");                  // a file click chooses it
        Assert.True(chooser.IsFinished);
        Assert.Equal(new[] { _dir["zeta/inner.png"] }, chooser.Result);
    }

    [Fact]
    public void The_in_app_chooser_saves_with_the_extension_and_chooses_folders()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(_dir["Orvanta"]);
        // The start folder is written with backslashes and a closing one, yet must resolve to the
        // folder created just above. If it did not, the chooser would start elsewhere.
        var save = new FilePanelChooser(host.World, new FilePanelRequest(FilePanelKind.SaveFile, "Save Project Location", _dir.Path + "\\Orvanta\\", FilePanels.SingleExtension("sav"), false, "Orvanta Project", "sav"), "/");
        Assert.Equal(_dir["Orvanta"], save.Chooser.Directory);
        Assert.Equal("Orvanta Project", save.Chooser.InputText);
        // The typed name has no extension, so the chooser adds the request's: Mine becomes
        // Mine.sav.
        save.Chooser.fileInput!.Text = "Mine";
        save.Chooser.Yes();
        Assert.Equal(new[] { _dir["Orvanta/Mine.sav"] }, save.Result);

        var folder = new FilePanelChooser(host.World, new FilePanelRequest(FilePanelKind.OpenFolder, "Save Project Location", _dir.Path, Array.Empty<FileFilter>(), false), "/");
        Assert.Equal(new[] { "Orvanta/" }, folder.Chooser.EntryLabels);
        // Going up may leave the folder the request started in.
        folder.Chooser.upDirectory();
        Assert.Equal(Path.GetDirectoryName(_dir.Path), folder.Chooser.Directory);
        // Refusing also finishes the chooser, so a caller tells a cancel from a choice by the
        // empty result and not by IsFinished.
        folder.Chooser.No();
        Assert.True(folder.IsFinished);
        Assert.Empty(folder.Result);

        // The start folder is missing, so the existing fallback is opened instead.
        var missingStart = new FilePanelChooser(host.World, new FilePanelRequest(FilePanelKind.OpenFile, "t", _dir["nope"], Array.Empty<FileFilter>(), false), _dir.Path);
        Assert.Equal(_dir.Path, missingStart.Chooser.Directory);
        // A fallback that does not exist yet (a fresh user's documents) gives its nearest existing parent.
        var missingBoth = new FilePanelChooser(host.World, new FilePanelRequest(FilePanelKind.OpenFile, "t", _dir["nope"], Array.Empty<FileFilter>(), false), Path.Combine(_dir.Path, "Documents", "Orvanta"));
        Assert.Equal(_dir.Path, missingBoth.Chooser.Directory);
        // Falling back is not reported as an error to the user.
        Assert.Equal("", missingBoth.Chooser.errorLine!.Value);
    }
}
