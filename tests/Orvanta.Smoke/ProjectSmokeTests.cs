/*
 * Checks that saving and opening projects protects what the user already has. A picture that has
 * gone missing, two projects sharing one folder, refused names and a full disk are each tried
 * through the same SavingSystem the editor uses. The first two classes drive the window supplied
 * by the fixture, stepping frames by hand because a save or load moves on only as the host is
 * stepped. The full-disk test uses a headless host and a small tmpfs instead, and
 * TmpfsFactAttribute skips it where such a disk cannot be mounted. In all three tests the
 * composition is emptied first, the save is waited for, and then the files and the editor's state
 * are read.
 */
using Orvanta.Testing;
using System.Diagnostics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Ui;

namespace Orvanta.Smoke;

/// <summary>Saving and opening projects in the real window, where a user sees the notices.</summary>
[Collection("window")]
public sealed class ProjectSmokeTests(WindowFixture window)
{
    /// <summary>
    /// Empties the composition through the gizmo's own select and delete, so a later AddImage or
    /// AddText makes the single object of its kind that the asserts count on. The two steps let the
    /// deletion take effect before anything is added.
    /// </summary>
    private static void Clear(WindowHost host)
    {
        var gizmo = host.World.FindObjectOfType<TransformGizmo>()!;
        gizmo.SelectAll();
        gizmo.DeleteObject();
        host.Step(2);
    }

    /// <summary>
    /// Steps the window until the save or load reports that it is no longer busy. The limit is 20
    /// seconds of wall-clock time, not a number of frames, and running past it fails the test here
    /// instead of at a later, less telling assert.
    /// </summary>
    private static void Settle(WindowHost host, SavingSystem saving)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (saving.IsBusy && DateTime.UtcNow < deadline) host.Step();
        Assert.False(saving.IsBusy, "The save or load did not finish.");
        host.Step(30); // past the routine's wait (the window runs on real time)
    }

    [Fact]
    public void Opening_a_project_whose_picture_is_missing_shows_which_file_and_keeps_the_editor_and_the_next_save()
    {
        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(5);
            var saving = world.FindObjectOfType<SavingSystem>()!;
            var registry = world.FindObjectOfType<AddObjects>()!;
            // A fresh folder name for the run, the first 8 hex digits of a new GUID, keeps files
            // of an earlier run out of the asserts.
            var root = Path.Combine(window.Root, "projects-" + Guid.NewGuid().ToString("N")[..8]);
            Clear(host);
            registry.AddImage();
            saving.SaveProject(Path.Combine(root, "Broken"), "Broken");
            Settle(host, saving);
            var brokenKeyFile = Path.Combine(root, "Broken", "Broken.sav");
            // The picture goes after the save has finished, so the key file is intact and still
            // refers to it. Opening therefore gets as far as the media before it fails, which is
            // the case under test.
            File.Delete(Path.Combine(root, "Broken", "Data", "Image0.png"));
            // Kept for the last assert, which shows that the later save left the failed project's
            // key file byte for byte as it was.
            var broken = File.ReadAllBytes(brokenKeyFile);

            Clear(host);
            registry.AddText();
            registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "Mine";
            // The world's file panels are swapped for scripted ones that answer with the broken
            // key file. The window is shared by the test collection, so the old panels go back in
            // a finally block even when loading fails.
            var panels = world.Services.Get<IFilePanels>();
            var scripted = new ScriptedFilePanels();
            scripted.Answer(brokenKeyFile);
            world.Services.Set<IFilePanels>(scripted);
            try
            {
                saving.OpenLoadDialog();
                // The text is unsaved: the question that opening asks is answered "Don't save".
                host.Step();
                UnsavedWorkAnswer.DontSaveIfAsked(world);
                Settle(host, saving);
            }
            finally { world.Services.Set(panels); }
            var shot = WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "missing-file-notice.png"));

            var box = world.FindObjectOfType<MessageBox>();
            Assert.True(box.IsAlive(), "No notice is shown.");
            world.UI.UpdateLayout();
            var message = world.Find("Message")!;
            // The notice names the file from the project's folder down, not by its full path, so
            // the expected text does not depend on the random folder.
            Assert.Equal("The file \"Broken/Data/Image0.png\" of the project is missing; the project could not be opened.", message.GetComponent<Text>()!.Value);
            // The right text in the component does not prove that it can be seen, so bright pixels
            // are counted inside the message's rectangle in the screenshot.
            Assert.True(WindowSteps.BrightPixels(shot, message.GetComponent<RectTransform>()!.ScreenRect) > 80, "The message is not drawn.");
            // The text added before the failed opening must still be there alone, with no picture
            // from the broken project beside it: a load that fails half way may not leave a
            // mixture.
            Assert.Equal("Mine", Assert.Single(registry.AddedTexts).GetComponent<TextMesh>()!.Text);
            Assert.Empty(registry.AddedImages);
            Assert.Equal("", saving.OpenedProjectLocation);

            // The script is an iterator. MoveNext runs its next piece, and a frame is stepped in
            // between so that the window can react to the click.
            var steps = new ScriptPlayer(world, new[] { "click Button", "wait 2" }).Run();
            while (steps.MoveNext()) host.Step();
            // The next save goes by name into the folder box, not over the project that failed.
            saving.ProjectName!.Text = "Mine";
            saving.SaveProjLocBox!.Text = root;
            saving.Save();
            Settle(host, saving);
            Assert.Equal("Mine", KeyValueStore.Load<string>("Text0", Path.Combine(root, "Mine", "Mine.sav")));
            Assert.Equal(broken, File.ReadAllBytes(brokenKeyFile));
            return 0;
        });
    }
}

/// <summary>"Save as..." and the save window in the real window, answered through the in-app file chooser.</summary>
[Collection("window")]
public sealed class SaveAsSmokeTests(WindowFixture window)
{
    /// <summary>
    /// Plays script lines, then steps until the save or load they started is over. Unlike Settle it
    /// does not assert that the work finished; the caller's asserts on files and messages judge the
    /// outcome.
    /// </summary>
    private static void Play(WindowHost host, SavingSystem saving, params string[] lines)
    {
        var steps = new ScriptPlayer(host.World, lines).Run();
        host.Play(steps);
        while (steps.MoveNext()) host.Step();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (saving.IsBusy && DateTime.UtcNow < deadline) host.Step();
        host.Step(30);
    }

    /// <summary>
    /// Replaces the composition with one text and one plain picture, whose file is named after the
    /// text. The two projects get different colours, so a picture that ends up in the wrong project
    /// can be told by a single pixel.
    /// </summary>
    private static void Compose(WindowHost host, string text, byte red, byte blue, string pictureFolder)
    {
        var gizmo = host.World.FindObjectOfType<TransformGizmo>()!;
        gizmo.SelectAll();
        gizmo.DeleteObject();
        host.Step(2);
        var registry = host.World.FindObjectOfType<AddObjects>()!;
        registry.AddText();
        // LastAddedObject is the text at this point and becomes the picture after AddImage, so the
        // order of these lines matters.
        registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = text;
        registry.AddImage();
        var picture = Path.Combine(pictureFolder, text + ".png");
        // Sixteen pixels of four bytes (red, green, blue, alpha) make the 64 bytes of a 4 by 4
        // picture. Green is 0 and alpha 255, so the colour is solid.
        var rgba = Enumerable.Range(0, 16).SelectMany(_ => new[] { red, (byte)0, blue, (byte)255 }).ToArray();
        File.WriteAllBytes(picture, ImageCodec.EncodePng(4, 4, rgba));
        registry.LastAddedObject!.GetComponent<ImageURL>()!.ImageLocation = picture;
        host.Step(2);
    }

    /// <summary>
    /// Selects what the name box holds and deletes it. Without this the typed name would join the
    /// name already in the box.
    /// </summary>
    private static readonly string[] ClearName = { "key ctrl+A", "key Backspace" };

    [Fact]
    public void Two_projects_saved_as_into_one_folder_keep_their_own_media_and_bad_names_are_refused_in_the_window()
    {
        window.Run(host =>
        {
            var world = host.World;
            world.Screens.Load(AppScreens.Main);
            host.Step(5);
            var saving = world.FindObjectOfType<SavingSystem>()!;
            var panels = world.Services.Get<IFilePanels>();
            // The variable lookup passed in hides PATH and answers the rest from the real
            // environment. The scripts below rely on the in-app chooser being picked, since they
            // click its name box.
            world.Services.Set(HostWiring.ChooseFilePanels(world, host, name => name == "PATH" ? "" : Environment.GetEnvironmentVariable(name)));
            var shared = Path.Combine(world.Paths.DocumentsPath, "Orvanta");
            Directory.CreateDirectory(shared);
            var pictures = Path.Combine(window.Root, "pictures-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(pictures);
            try
            {
                // Builds the script for one "Save as...": open the export view, ask for the
                // chooser, replace the name and confirm with Enter. The waits give the views
                // frames to appear before the next click.
                string[] SaveAs(string name) => new[] { "click ExportBtn", "wait 3", "click SaveProjectAsBtn", "wait 3", "click FileChooserName" }
                    .Concat(ClearName).Concat(new[] { "type " + name, "key Enter", "wait 3" }).ToArray();
                Compose(host, "First", 250, 0, pictures);
                Play(host, saving, SaveAs("First"));
                Compose(host, "Second", 0, 250, pictures);
                Play(host, saving, SaveAs("Second"));
                // The first project lies directly in the chosen folder. The second, saved to the
                // same place, gets a subfolder of its own, so the two do not share a Data folder.
                Assert.True(File.Exists(Path.Combine(shared, "First.sav")));
                Assert.True(File.Exists(Path.Combine(shared, "Second", "Second.sav")));

                // Names that are not one plain folder name: the window says why and nothing is written.
                var before = Directory.GetFileSystemEntries(world.Paths.DocumentsPath, "*", SearchOption.AllDirectories).Order().ToArray();
                // Each name is paired with a fragment of the reason the window must give. The last
                // has 201 letters, one more than the 200 allowed.
                foreach (var (name, reason) in new[] { ("..", "cannot be"), ("a/b", "cannot contain"), ("a\\b", "cannot contain"), (new string('n', 201), "At most 200") })
                {
                    Play(host, saving, new[] { "click ExportBtn", "wait 3", "click SaveProjectBtn", "wait 3", "click ProjectName" }
                        .Concat(ClearName).Concat(new[] { "type " + name, "click SaveProjectInFolderBtn", "wait 3" }).ToArray());
                    Assert.True(saving.ProjectNameError!.SceneObject.ActiveInHierarchy, $"No message for the name {name}.");
                    Assert.Contains(reason, saving.ProjectNameError.Value);
                }
                WindowSteps.Shot(host, Path.Combine(window.ShotFolder, "project-name-refused.png"));
                // Compares the sorted paths below the documents folder before and after the four
                // refusals, so a stray file or an empty folder would both show up.
                Assert.Equal(before, Directory.GetFileSystemEntries(world.Paths.DocumentsPath, "*", SearchOption.AllDirectories).Order().ToArray());

                // The open panel starts in no particular folder; it is answered with the first project's key file.
                world.Services.Set<IFilePanels>(new ScriptedFilePanels().Answer(Path.Combine(shared, "First.sav")));
                Play(host, saving, "click ExportBtn", "wait 3", "click OpenProjectBtn", "wait 3");
                var registry = world.FindObjectOfType<AddObjects>()!;
                Assert.Equal(shared, saving.OpenedProjectLocation);
                Assert.Equal("First", Assert.Single(registry.AddedTexts).GetComponent<TextMesh>()!.Text);
                var picture = (Texture2D)Assert.Single(registry.AddedImages).GetComponent<SpriteRenderer>()!.Sprite!.Texture;
                // The first picture was written with red 250 and blue 0, so red reads about 0.98
                // and blue 0. Had the second save replaced the picture, the two would be the other
                // way round.
                Assert.True(picture.GetPixel(1, 1).R > 0.9f && picture.GetPixel(1, 1).B < 0.1f, "The first project shows the second one's picture.");
            }
            finally { world.Services.Set(panels); }
            return 0;
        });
    }
}

/// <summary>Runs where a small tmpfs can be mounted (as root); otherwise the runner says why not.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with that text. The constructor finds
    /// out by really mounting a 64 KiB tmpfs on a temporary folder and unmounting it again.
    /// </summary>
    public TmpfsFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) { Skip = "A full disk is made with a Linux tmpfs."; return; }
        var probe = Path.Combine(Path.GetTempPath(), "orvanta-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            if (FullDiskTests.Mount(probe, 64 * 1024) != 0) Skip = "A tmpfs cannot be mounted here (mounting needs root); the full-disk save cannot be checked.";
            else FullDiskTests.Unmount(probe);
        }
        finally { Directory.Delete(probe); }
    }
}

/// <summary>A save onto a disk that fills up on the way leaves the project that was there.</summary>
public sealed class FullDiskTests
{
    public static int Mount(string folder, int bytes) => Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", folder);

    public static void Unmount(string folder) => Run("umount", folder);

    /// <summary>
    /// Runs a program to its end and returns its exit code. A program that cannot be started gives
    /// -1, so a missing mount command looks like a failed mount and leads to a skip.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>
    /// A sorted list of relative path and SHA-256 hash per file, so an added, lost or altered file
    /// makes two lists differ. Empty folders do not appear in it, which is why leftover staging
    /// folders are looked for separately.
    /// </summary>
    private static string[] Contents(string folder) => Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order()
        .Select(f => Path.GetRelativePath(folder, f) + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))).ToArray();

    [TmpfsFact]
    public void A_save_that_runs_out_of_disk_space_leaves_the_old_project_and_says_so()
    {
        var disk = Path.Combine(Path.GetTempPath(), "orvanta-full-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(disk);
        // Mounted before the try block, so the finally block unmounts a disk that is really there.
        Assert.Equal(0, Mount(disk, 3 * 1024 * 1024));
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // runs. A file it still held open would keep the disk from being unmounted.
            using var host = new HeadlessHost();
            AppScreens.Register(host.World);
            host.World.Screens.Load(AppScreens.Main);
            host.Step(3);
            var world = host.World;
            var music = world.FindObjectOfType<Orvanta.Music.SelectMusic>()!;
            music.StartMusicPath = null;
            var saving = world.FindObjectOfType<SavingSystem>()!;
            var registry = world.FindObjectOfType<AddObjects>()!;
            var gizmo = world.FindObjectOfType<TransformGizmo>()!;
            gizmo.SelectAll();
            gizmo.DeleteObject();
            host.Step(2);
            registry.AddText();
            registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "Old";
            music.PathLbl!.Value = Orvanta.Music.MusicLocation.ToFileUri(AppAssets.DemoTrack);
            var project = Path.Combine(disk, "Project");
            saving.SaveProject(project, "Project");
            host.WaitFor(() => !saving.IsBusy);
            host.Advance(0.5);
            var old = Contents(project);

            // The new version needs a music file larger than what is left on the disk.
            var bigMusic = Path.Combine(Path.GetTempPath(), "orvanta-big-" + Guid.NewGuid().ToString("N") + ".mp3");
            // The demo track with 2 MiB of zeros after it. On the 3 MiB disk this must not fit
            // beside the project already saved there; a larger disk or less padding could let the
            // save succeed and defeat the test.
            File.WriteAllBytes(bigMusic, File.ReadAllBytes(AppAssets.DemoTrack).Concat(new byte[2 * 1024 * 1024]).ToArray());
            try
            {
                // Changed before the spectrum is added, while LastAddedObject is still the text.
                registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "New";
                registry.AddCircularSpectrum();
                music.PathLbl!.Value = Orvanta.Music.MusicLocation.ToFileUri(bigMusic);
                saving.SaveProject(project, "Project");
                host.WaitFor(() => !saving.IsBusy);
                host.Advance(0.5);
            }
            finally { File.Delete(bigMusic); }

            // The old project must be unchanged down to its bytes, and the new text and spectrum
            // must not have reached its key file.
            Assert.Equal(old, Contents(project));
            Assert.Empty(Directory.GetDirectories(project, ".staging-*"));
            Assert.Equal("Old", KeyValueStore.Load<string>("Text0", Path.Combine(project, "Project.sav")));
            Assert.True(host.Log.Contains($"Notice \"Error\": The project could not be saved into \"{project}\": there is no space left on the disk. The project that was there before is unchanged."),
                "The user is not told that the save failed for lack of space.");
        }
        finally { Unmount(disk); Directory.Delete(disk); }
    }
}
