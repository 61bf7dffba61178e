/*
 * Drops files onto the window through the host's input and checks what the editor or the library
 * makes of them. The outcome depends on the file's kind, on the place and screen of the drop, and
 * on whether a video is being exported. Tests write real files into the fixture's folder, call
 * Drop, and then wait for the effect, because loading and importing go on after the frame that
 * took the drop. Refusals are read from the texts in the scene. Most picture, music and project
 * drops aim at the centre of the composition.
 */
using Orvanta.Testing;
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Library;
using Orvanta.Scene;
using Orvanta.Tests.Library;
using Orvanta.Tests.Project;
using Orvanta.Ui;

namespace Orvanta.Tests.Ui;

/// <summary>Files dropped onto the window, through the host's file-drop input, on the editor and on the library.</summary>
public sealed class FileDropTests
{
    /// <summary>
    /// The pointer is reported first, so that the files arrive with the position they were dropped
    /// at. The single frame hands the drop to the scene; loading may need more.
    /// </summary>
    private static void Drop(HeadlessHost host, Vector2 at, params string[] files)
    {
        host.Input.ReportPointer(at);
        host.Input.ReportDroppedFiles(files);
        host.Step();
    }

    /// <summary>
    /// Finds the drop's message by how it begins, and returns null when no text in the scene starts
    /// that way.
    /// </summary>
    private static string? Notice(World world) =>
        world.FindObjectsOfType<Text>().Select(t => t.Value).FirstOrDefault(v => v.StartsWith("Took \"", StringComparison.Ordinal) || v.StartsWith("Not taken:", StringComparison.Ordinal));

    private static Vector2 CompositionCentre(World world)
    {
        // The rectangle holds x, y, width and height in X, Y, Z and W. For (100, 50, 800, 450) the
        // centre is (500, 275).
        var r = Camera.Main(world)!.PixelRect;
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }

    /// <summary>
    /// Gives a bundled asset a name of the test's own, by which the result can be recognised later.
    /// </summary>
    private static string Copy(ProjectFixture f, string source, string name)
    {
        var path = Path.Combine(f.Folder, name);
        File.Copy(source, path, overwrite: true);
        return path;
    }

    [Fact]
    public void Music_dropped_on_the_editor_becomes_the_projects_music()
    {
        using var f = new ProjectFixture();
        var song = Copy(f, AppAssets.DemoTrack, "dropped song.mp3");
        Drop(f.Host, CompositionCentre(f.World), song);
        // The label and the clip are both awaited, since a name on display does not yet mean that
        // the music can be played.
        f.Host.WaitFor(() => f.Music.PathLbl!.Value.Contains("dropped song.mp3") && f.Music.source!.Clip is { IsReadyToPlay: true });
        // A single file that was taken needs no message, so none may appear.
        Assert.Null(Notice(f.World));
    }

    [Fact]
    public void A_picture_dropped_on_the_composition_is_a_new_image_and_on_the_background_view_the_background()
    {
        using var f = new ProjectFixture();
        var picture = Copy(f, AppAssets.DefaultImage, "dropped.png");
        // Off the centre on purpose: an image placed at a default position in the middle would
        // fail the checks below.
        var at = CompositionCentre(f.World) + new Vector2(-120, 60);
        Drop(f.Host, at, picture);
        f.Host.WaitFor(() => f.Registry.AddedImages.Count == 1 && f.Registry.AddedImages[0].GetComponent<ImageURL>()!.ImageLocation.EndsWith("/dropped.png"));
        // It stands where it was dropped.
        var shown = Camera.Main(f.World)!.WorldToScreenPoint(f.Registry.AddedImages[0].Transform.Position);
        Assert.InRange(shown.X, at.X - 1, at.X + 1);
        Assert.InRange(shown.Y, at.Y - 1, at.Y + 1);
        Assert.DoesNotContain("dropped.png", f.Background.ImagePath ?? "");

        var view = f.World.FindObjectsOfType<EditorFileDrop>().Single().BackgroundView!;
        f.World.Find("BackgroundSettingsBtn")!.GetComponent<Button>()!.Click();
        f.Host.Step(2);
        Assert.True(view.SceneObject.ActiveInHierarchy);
        var back = Copy(f, AppAssets.DefaultImage, "back.png");
        // The same kind of file is now dropped on the open background view, so only the place
        // decides what becomes of it.
        Drop(f.Host, view.ScreenRect.Center, back);
        f.Host.WaitFor(() => f.Background.ImagePath?.EndsWith("/back.png") == true);
        // Still the one image from the first drop, so the second picture was not added as an
        // object too.
        Assert.Single(f.Registry.AddedImages);
    }

    [Fact]
    public void A_key_file_dropped_on_the_editor_is_opened()
    {
        using var f = new ProjectFixture();
        f.Registry.AddText();
        f.Host.Step(3);
        var project = Path.Combine(f.Folder, "Alpha");
        f.SaveInto(project, "Alpha");
        // The text is deleted after saving, so a count of one can only come from loading the file
        // again.
        f.World.FindObjectsOfType<Orvanta.Gizmo.TransformGizmo>().Single().SelectAll();
        f.World.FindObjectsOfType<Orvanta.Gizmo.TransformGizmo>().Single().DeleteObject();
        f.Host.Step(3);
        Assert.Empty(f.Registry.AddedTexts);

        Drop(f.Host, CompositionCentre(f.World), Path.Combine(project, "Alpha.sav"));
        // The deletion is unsaved: opening the dropped project asks first.
        f.Host.Step();
        UnsavedWorkAnswer.DontSaveIfAsked(f.World);
        f.Host.WaitFor(() => f.Registry.AddedTexts.Count == 1);
        f.Settle();
        Assert.Equal("Alpha", f.Saving.ProjectTitle);
    }

    [Fact]
    public void Several_files_take_the_first_usable_one_and_say_what_was_left()
    {
        using var f = new ProjectFixture();
        var notes = Path.Combine(f.Folder, "notes.txt");
        File.WriteAllText(notes, "x");
        var picture = Copy(f, AppAssets.DefaultImage, "first.png");
        var second = Copy(f, AppAssets.DefaultImage, "second.png");
        // Four files, one for each outcome: an unknown kind, the first usable one, a second usable
        // one, and a path at which no file was ever written.
        Drop(f.Host, CompositionCentre(f.World), notes, picture, second, Path.Combine(f.Folder, "gone.png"));
        f.Host.WaitFor(() => f.Registry.AddedImages.Count == 1);

        var notice = Notice(f.World);
        Assert.NotNull(notice);
        Assert.Contains("Took \"first.png\" as a new image.", notice);
        Assert.Contains("Not taken: \"notes.txt\" (not a kind of file Orvanta opens).", notice);
        Assert.Contains("Not taken: \"second.png\" (one file is taken at a time).", notice);
        Assert.Contains("Not taken: \"gone.png\" (not a file).", notice);
    }

    [Fact]
    public void Drops_are_refused_while_a_video_is_exported()
    {
        using var f = new ProjectFixture();
        int rate = f.World.Audio.OutputSampleRate;
        // Two seconds of stereo silence. At a rate of 48,000 that is 96,000 samples per channel,
        // and the data array holds twice as many values, one per channel.
        var clip = AudioClip.Create("tone", rate * 2, 2, rate);
        clip.SetData(new float[clip.Samples * 2], 0);
        f.Music.source!.Clip = clip;
        var renderer = f.World.FindObjectsOfType<VideoRenderer>().Single();
        // Begin has to succeed, otherwise no export would be running and the refusal below would
        // not be tested.
        Assert.True(renderer.Begin(new RenderRequest(320, 180, 30, 2_000_000) { WindowInterval = double.PositiveInfinity }, Path.Combine(f.Folder, "out.mp4")));
        Drop(f.Host, CompositionCentre(f.World), Copy(f, AppAssets.DefaultImage, "during.png"));
        Assert.Contains(f.World.FindObjectsOfType<Text>(), t => t.Value == DroppedFiles.RefusedWhileExporting);
        renderer.Cancel();
        f.Host.WaitFor(() => !renderer.IsBusy, 60);
        // Further frames after the export has ended show that the refused picture was not kept
        // back and added later.
        f.Host.Step(5);
        Assert.Empty(f.Registry.AddedImages);
    }

    [Fact]
    public void An_archive_dropped_on_the_home_screen_opens_the_library_and_is_imported()
    {
        using var f = new LibraryFixture();
        var archive = ImportSteps.Archive(f, "Neon.zip", "Neon");
        Drop(f.Host, new Vector2(640, 360), archive);
        // The library's browser appearing shows that the drop led from the home screen to the
        // library; the import is awaited after that.
        f.Host.WaitFor(() => f.World.FindObjectsOfType<BrowseProject>().Count == 1);
        ImportSteps.WaitForImport(f);
        f.Host.WaitFor(() => File.Exists(Path.Combine(f.Projects, "Neon", "Neon.sav")));

        // Music is not taken here.
        var song = Path.Combine(f.World.Paths.TemporaryPath, "song.mp3");
        // The content does not matter, because the library turns the file down without having to
        // play it.
        File.WriteAllText(song, "x");
        Drop(f.Host, new Vector2(640, 360), song);
        Assert.Contains(f.World.FindObjectsOfType<Text>(), t => t.Value.Contains(LibraryFileDrop.OnlyProjectsHere));
    }

    [Fact]
    public void An_archive_dropped_on_the_editor_goes_to_the_library_and_is_imported()
    {
        using var f = new ProjectFixture();
        var stage = Path.Combine(f.Folder, "stage", "Neon");
        Directory.CreateDirectory(Path.Combine(stage, "Data"));
        // The smallest project used here: a Data folder and a key file that declares no texts.
        KeyValueStore.Save("TextsCount", 0, Path.Combine(stage, "Neon.sav"));
        var archive = Path.Combine(f.Folder, "Neon.zip");
        // Zips the content of the stage folder, so Neon is the top folder inside the archive.
        System.IO.Compression.ZipFile.CreateFromDirectory(Path.Combine(f.Folder, "stage"), archive);

        Drop(f.Host, CompositionCentre(f.World), archive);
        f.Host.WaitFor(() => File.Exists(Path.Combine(f.World.Paths.PersistentDataPath, "Data", "Neon", "Neon.sav")), 60);
        // The editor has been left: the home screen is active, with the saved projects loaded
        // alongside it.
        Assert.Equal(AppScreens.Home, f.World.Screens.ActiveScreenName);
        Assert.True(f.World.Screens.IsLoaded(AppScreens.SavedProjects));
    }
}
