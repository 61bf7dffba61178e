/*
 * Checks the save controller inside a wired editor: which controls it reads, how the export view's
 * buttons reach it, and what the user sees when a save ends well or badly. Some tests drive the
 * screen by script through Play, others call the controller directly. Saves and loads run over
 * several host steps, so a test settles the host or waits for a value before it judges the
 * outcome. The answer of a file panel is prepared before the click that opens the panel.
 */
using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Ui;

namespace Orvanta.Tests.Project;

/// <summary>The save controller as the editor screen wires it: its controls, and the project buttons of the export view.</summary>
[Collection(ProjectCollection.Name)]
public sealed class ProjectControlsTests
{
    [Fact]
    public void The_save_reads_the_music_bar_label_and_the_background_controls()
    {
        using var f = new ProjectFixture();
        var s = f.Saving;
        Assert.Same(f.Music.PathLbl, s.MainAudioPath);
        Assert.Same(f.Music, s.musicscript);
        Assert.Same(f.Background, s.BgSettingsScript);
        Assert.Same(f.Effects, s.BackgroundEffects);
        Assert.Same(f.Background.BackgroundObject, s.BackgroundObject);
        // Both lists keep the order single, top, bottom, left, right, so two colours wired the
        // wrong way round would show as unequal elements.
        Assert.Equal(new[] { f.Background.SingleColorResult, f.Background.TopColorResult, f.Background.BottomColorResult, f.Background.LeftColorResult, f.Background.RightColorResult },
            new[] { s.SingleBackgorundColor, s.TopBackgorundColor, s.BottomBackgorundColor, s.LeftBackgorundColor, s.RightBackgorundColor });
        Assert.Same(f.Background.ToggleUseGradient, s.ToggleBackgroundGradient);
        Assert.Same(f.Background.VerticalOffsetSlider, s.GradientOffsetVertical);
        Assert.Same(f.Background.HorizontalOffsetSlider, s.GradientOffsetHorizontal);
    }

    [Fact]
    public void The_export_view_buttons_save_as_and_open_a_project()
    {
        using var f = new ProjectFixture();
        f.Registry.AddText();
        var keyFile = Path.Combine(f.Folder, "Clicked", "Clicked.sav");
        Directory.CreateDirectory(Path.GetDirectoryName(keyFile)!);
        f.Host.FilePanels.Answer(keyFile);
        Play(f, "click ExportBtn", "wait 2", "click SaveProjectAsBtn", "wait 0.5s");
        f.Settle();
        Assert.Equal(1, KeyValueStore.Load<int>("TextsCount", keyFile));

        f.Host.FilePanels.Answer(keyFile);
        Play(f, "click ExportBtn", "wait 2", "click OpenProjectBtn", "wait 0.5s");
        f.Settle();
        Assert.Equal(Path.GetDirectoryName(keyFile), f.Saving.OpenedProjectLocation);
        // The editor still had the text it saved and the project brings one, so a load that did
        // not clear first would give two.
        Assert.Single(f.Registry.AddedTexts);
        Assert.Equal(SavingSystem.OpenPanelTitle, f.Host.FilePanels.Requests[^1].Title);
    }

    [Fact]
    public void On_windows_the_loaded_music_goes_to_the_mp3_player_and_the_path_label()
    {
        using var saved = new ProjectFixture(PlatformProfile.Windows);
        saved.ChooseMusic("Song.mp3");
        var project = Path.Combine(saved.Folder, "Win");
        saved.SaveInto(project, "Win");
        using var f = new ProjectFixture(PlatformProfile.Windows, folder: saved.Folder);
        f.Load(Path.Combine(project, "Win.sav"));
        var expected = project + "/Data/Song.mp3";
        f.Host.WaitFor(() => f.Music.PathLbl!.Value == expected);
        Assert.Equal(expected, f.Music.PathLbl!.Value);
        Assert.Equal(expected, f.Music.Mp3Player!.TargetFile);
        Assert.Equal("Song", f.Music.MusicFileNameLbl!.Value);
        Assert.False(f.Music.source!.IsPlaying);
    }

    // The save shows the background view while it writes (as the save's steps say) and then ends on the
    // view the user started from, with a toast saying what was written where; a failed save says why instead.
    [Fact]
    public void A_save_ends_on_the_view_it_started_from_and_a_toast_names_the_project_and_its_folder()
    {
        using var f = new ProjectFixture();
        Play(f, "click ExportBtn", "wait 2");
        var s = f.Settings;
        SceneObject[] views = [s.AddObjectsView!, s.ObjectSettingsView!, s.BackgroundSettingsView!, s.ExportView!];
        // ToArray takes the values now. Without it, Select would read ActiveSelf again at the
        // comparison, and the views would be compared with themselves.
        var before = views.Select(v => v.ActiveSelf).ToArray();
        Assert.True(s.ExportView!.ActiveSelf);

        f.Saving.SaveProject(Path.Combine(f.Folder, "Alpha"), "Alpha");
        // A single step starts the save but does not finish it, so the background view is caught
        // while it shows; after Settle it is hidden again.
        f.Host.Step();
        Assert.True(s.BackgroundSettingsView!.ActiveSelf);
        f.Settle();
        Assert.Equal(before, views.Select(v => v.ActiveSelf));
        Play(f, "expect-shown ExportView");
        Assert.Equal($"Saved \"Alpha\" in {PathDisplay.ForUser(f.Folder)}", ToastOverlay.For(f.World).CurrentText);
        // At the bottom of the composition, clear of the side panel and the music bar.
        f.World.UI.UpdateLayout();
        var toast = ToastOverlay.For(f.World).GetComponent<RectTransform>()!.ScreenRect;
        var composition = f.World.Find("CompositionArea")!.GetComponent<RectTransform>()!.ScreenRect;
        // Y grows downwards here, so the lower half has the larger values: in a composition 600
        // high that starts at 0, the toast must begin beyond 300.
        Assert.True(toast.X >= composition.X && toast.XMax <= composition.XMax && toast.YMax <= composition.YMax && toast.Y > composition.Y + composition.Height / 2, $"{toast} in {composition}");

        // No directory can be made below a regular file, so the save into Blocker/Beta is bound to
        // fail.
        var blocker = Path.Combine(f.Folder, "Blocker");
        File.WriteAllText(blocker, "a file where the folder would go");
        // The first toast has to run out before the second save; otherwise its text could still be
        // there when the last check expects none.
        f.Host.Advance(SimpleToast.LongSeconds + 0.1);
        f.Saving.SaveProject(Path.Combine(blocker, "Beta"), "Beta");
        f.Settle();
        Assert.Equal(before, views.Select(v => v.ActiveSelf));
        Assert.Equal(1, f.Notices(SavingSystem.SaveFailedTitle));
        Assert.Null(ToastOverlay.For(f.World).CurrentText);
    }

    // The location box ends with a separator; the folder, the key file and every line logged about
    // them have single ones.
    [Fact]
    public void Save_project_joins_the_location_and_the_name_with_one_separator()
    {
        using var f = new ProjectFixture();
        f.Saving.ProjectName!.Text = "Alpha";
        // Joined as plain text, the trailing slash would give "//Alpha".
        f.Saving.SaveProjLocBox!.Text = f.Folder + "/";
        f.Saving.Save();
        f.Settle();
        Assert.True(File.Exists(Path.Combine(f.Folder, "Alpha", "Alpha.sav")));
        Assert.Contains(f.Host.Log.Entries, e => e.Message == "Saved the project into " + f.Folder + "/Alpha");
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Message.Contains("//", StringComparison.Ordinal));
    }

    // A folder that cannot be made (under /proc nothing can) is named as such, not as a missing file.
    [Fact]
    public void A_save_into_a_folder_that_cannot_be_made_says_so()
    {
        using var f = new ProjectFixture();
        var folder = "/proc/orvanta-no-such-place/Alpha";
        f.Saving.SaveProject(folder, "Alpha");
        f.Settle();
        var notice = Assert.Single(f.NoticeTexts(SavingSystem.SaveFailedTitle));
        // The quotation is not closed in the expected text, so the notice may name either the
        // Alpha folder or the parent that could not be made.
        Assert.Contains("the folder \"/proc/orvanta-no-such-place", notice);
        Assert.Contains("cannot be made", notice);
        Assert.DoesNotContain("it uses is missing", notice);
    }

    private static void Play(ProjectFixture f, params string[] lines)
    {
        // Run hands back control between parts of the script, and the host moves on one step each
        // time, so a wait in the script passes as host steps.
        var steps = new ScriptPlayer(f.World, lines).Run();
        while (steps.MoveNext()) f.Host.Step();
    }
}
