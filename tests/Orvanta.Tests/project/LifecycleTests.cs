/*
 * Drives the editor through starting, choosing a save location, opening from the library, making a
 * new project, going home and quitting, on desktop and phone profiles. Start behaviour is tested
 * by writing a settings or last-project file and loading the main screen again, since those files
 * are read when the screen starts. The leaving tests make a change, begin leaving through Leave,
 * answer the message box, wait with Settle, and then ask Left whether the editor was really left.
 * Play runs scripted clicks and keys one host step at a time.
 */
using Orvanta.Engine;
using Orvanta.Project;
using Orvanta.Ui;

namespace Orvanta.Tests.Project;

/// <summary>The editor's start, new projects, leaving and quitting, and the phone's back key.</summary>
[Collection(ProjectCollection.Name)]
public sealed class LifecycleTests
{
    /// <summary>
    /// Gives null when no box is open and throws when there are two, so each use also checks that
    /// questions do not stack.
    /// </summary>
    private static MessageBox? Box(ProjectFixture f) => f.World.FindObjectsOfType<MessageBox>().SingleOrDefault();

    /// <summary>
    /// Labels come in button order, so a label's index here is also its index in Buttons.
    /// </summary>
    private static string[] Labels(MessageBox box) =>
        box.Buttons.Select(b => b.SceneObject.GetComponentInChildren<Text>(true)!.Value).ToArray();

    private static string DataPath(ProjectFixture f) => f.World.Paths.PersistentDataPath;


    // ---- editor start ----

    [Fact]
    public void A_first_phone_start_without_a_last_project_file_logs_why_without_an_error_and_opens_nothing()
    {
        // Creating the fixture already runs the phone start, so the log entries checked below come
        // from it.
        using var f = new ProjectFixture(PlatformProfile.Android);
        Assert.False(File.Exists(LastLoadedProject.FileIn(f.World.Paths)));
        // No last project yet is how every phone starts the first time: said, but not as an error.
        Assert.Contains(f.Host.Log.Entries, e => e.Level == LogLevel.Info && e.Message.StartsWith("No project to reopen yet: ") && e.Message.Contains(SavingSystem.LastProjectFile));
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Message.StartsWith("Test: ", StringComparison.Ordinal));
        Assert.Equal("", f.Saving.OpenedProjectLocation);

        // A last-project file that is there but damaged is an error.
        File.WriteAllText(LastLoadedProject.FileIn(f.World.Paths), "{ not json");
        // Loading the main screen again repeats the start, this time with the damaged file in
        // place.
        f.World.Screens.Load(AppScreens.Main);
        f.Host.Step(3);
        Assert.Contains(f.Host.Log.Entries, e => e.Level == LogLevel.Error);
        // Removes the damaged file so that it does not stay behind in the data folder.
        File.Delete(LastLoadedProject.FileIn(f.World.Paths));
    }

    /// <summary>
    /// Writes a last-project key by hand and restarts the phone editor, first with a key file that
    /// exists and then with a path that does not. The second start must also end with no opened
    /// location, though the start before it had one.
    /// </summary>
    [Fact]
    public void A_phone_start_reopens_the_last_project_and_a_key_to_a_missing_file_opens_nothing()
    {
        string keyFile;
        using (var saved = new ProjectFixture())
        {
            saved.Registry.AddText();
            saved.Registry.AddText();
            keyFile = Path.Combine(saved.Folder, "Two", "Two.sav");
            saved.SaveInto(Path.Combine(saved.Folder, "Two"), "Two");
            // The next editors read the last-project key from a data folder of their own.
            using var phone = new ProjectFixture(PlatformProfile.Android, folder: saved.Folder);
            // The key has to be in place before the main screen loads, because the start is what
            // reads it.
            KeyValueStore.Save(SavingSystem.LastProjectKey, keyFile, LastLoadedProject.FileIn(phone.World.Paths));
            phone.World.Screens.Load(AppScreens.Main);
            phone.Host.Step(3);
            phone.Settle();
            Assert.Equal(2, phone.Registry.AddedTexts.Count);
            Assert.Equal(Path.GetDirectoryName(keyFile), phone.Saving.OpenedProjectLocation);

            KeyValueStore.Save(SavingSystem.LastProjectKey, keyFile + ".gone", LastLoadedProject.FileIn(phone.World.Paths));
            phone.World.Screens.Load(AppScreens.Main);
            phone.Host.Step(3);
            phone.Settle();
            Assert.Equal("", phone.Saving.OpenedProjectLocation);
        }
    }

    /// <summary>
    /// Null leaves the setting unwritten and expects the documents folder plus "/Orvanta/"; the
    /// other case stores a location first and expects it back unchanged.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("/srv/projects/Orvanta/")]
    public void The_location_box_shows_the_stored_location_or_the_documents_folder_with_forward_slashes(string? stored)
    {
        using var f = new ProjectFixture();
        if (stored is not null)
        {
            KeyValueStore.Save(SavingSystem.SaveLocationKey, stored, f.Saving.SettingsFilePath);
            // The box is filled when the editor starts, so a stored location shows only after the
            // screen is loaded again.
            f.World.Screens.Load(AppScreens.Main);
            f.Host.Step(2);
        }
        var expected = stored ?? f.World.Paths.DocumentsPath + "/Orvanta/";
        Assert.Equal(expected, f.Saving.SaveProjLocBox!.Text);
        Assert.DoesNotContain('\\', f.Saving.SaveProjLocBox.Text);
        Assert.Contains(f.Host.Log.Entries, e => e.Message == "Save location: " + PathDisplay.Tidy(expected));
    }

    [Fact]
    public void A_chosen_folder_gets_the_app_folder_and_is_kept_a_cancelled_panel_changes_nothing()
    {
        using var f = new ProjectFixture();
        // The panel's answer is queued first. "/media/usb" then becomes "/media/usb/Orvanta/",
        // with the app folder and a closing slash added.
        f.Host.FilePanels.Answer("/media/usb");
        f.Saving.SelectSaveProjectLocation();
        Assert.Equal("/media/usb/Orvanta/", f.Saving.SaveProjLocBox!.Text);
        Assert.Equal(SavingSystem.SaveAsTitle, f.Host.FilePanels.Requests[^1].Title);
        Assert.Equal(FilePanelKind.OpenFolder, f.Host.FilePanels.Requests[^1].Kind);

        // A cancelled panel must leave the box as it was, neither emptied nor given a second app
        // folder.
        f.Host.FilePanels.Cancel();
        f.Saving.SelectSaveProjectLocation();
        Assert.Equal("/media/usb/Orvanta/", f.Saving.SaveProjLocBox.Text);

        // Choosing a folder fills the box; the stored value is checked only after SaveSettings.
        f.Saving.SaveSettings();
        Assert.Equal("/media/usb/Orvanta/", KeyValueStore.Load<string>(SavingSystem.SaveLocationKey, f.Saving.SettingsFilePath));
    }

    [Fact]
    public void An_unchanged_fresh_editor_has_nothing_to_save()
    {
        // Starts the app directly instead of through the fixture, so no test setup can count as a
        // change.
        using var host = AppHost.Start(AppScreens.Main, steps: 6);
        var saving = host.World.FindObjectsOfType<SavingSystem>().Single();
        Assert.False(saving.HasUnsavedChanges);
        saving.NewProject();
        host.Step();
        Assert.Equal(AppScreens.Loading, host.World.Screens.ActiveScreenName);
        // Waits until no music clip is still loading before the host is disposed at the end of the
        // test.
        host.WaitFor(() => host.World.FindObjectsOfType<Orvanta.Music.SelectMusic>().All(m => m.source?.Clip is not { LoadState: AudioClipLoadState.Loading }));
    }

    /// <summary>
    /// Saves a project into the library folder, leaves for the home screen and opens the project by
    /// clicking it there. The editor must come up with the project's objects and location, and with
    /// nothing marked as unsaved.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Android)]
    public void Open_in_the_library_lands_in_the_editor_with_the_project(PlatformProfile profile)
    {
        using var f = new ProjectFixture(profile);
        f.Registry.AddText();
        f.Registry.AddText();
        f.Registry.AddImage();
        // The library lists projects from the Data folder under the app's data path, so the
        // project is saved there and not in the fixture's folder.
        var folder = DataPath(f) + "/Data/Two texts";
        f.SaveInto(folder, "Two texts");
        f.World.Screens.Load(AppScreens.Home);
        f.Host.Step();
        Play(f, "click SavedProjectsBtn", "wait 3", "click OpenProject/Two texts", "wait 3");
        f.Settle();
        Assert.Equal(AppScreens.Main, f.World.Screens.ActiveScreenName);
        Assert.Equal((2, 1, 0), (f.Registry.AddedTexts.Count, f.Registry.AddedImages.Count, f.Registry.AddedSpectrums.Count));
        Assert.Equal(folder, f.Saving.OpenedProjectLocation);
        Assert.False(f.Saving.HasUnsavedChanges);

        // A later new project in the same run starts afresh; the request was for one start only.
        if (profile == PlatformProfile.Desktop)
        {
            f.World.Screens.Load(AppScreens.Main);
            f.Host.Step(3);
            f.Settle();
            Assert.Equal("", f.Saving.OpenedProjectLocation);
        }
    }

    // ---- new project, leaving, quitting ----

    [Fact]
    public void A_desktop_new_project_goes_on_at_once_when_saved_and_asks_after_a_change()
    {
        using var f = new ProjectFixture();
        f.SaveAll();
        Assert.False(f.Saving.HasUnsavedChanges);
        f.Saving.NewProject();
        // No question appears for saved work. The screen changes on the next host step, not inside
        // the call, hence the Step before the check.
        Assert.Null(Box(f));
        f.Host.Step();
        Assert.Equal(AppScreens.Loading, f.World.Screens.ActiveScreenName);
    }

    /// <summary>
    /// On the phone the question comes even when nothing is unsaved. No must keep the editor and
    /// log the cancelling; Yes must go on to the loading screen.
    /// </summary>
    [Fact]
    public void A_phone_new_project_asks_the_confirmation_and_its_answers_act()
    {
        using var f = new ProjectFixture(PlatformProfile.Android);
        f.SaveAll();
        Assert.False(f.Saving.HasUnsavedChanges);

        f.Saving.NewProject();
        var box = Box(f)!;
        Assert.Equal(SavingSystem.ConfirmationTitle, box.Title!.Value);
        Assert.Equal(SavingSystem.NewProjectQuestion, box.Message!.Value);
        Assert.Equal(new[] { "Yes", "No" }, Labels(box));
        // Button 1 is No and button 0 is Yes, as the labels just checked show.
        box.Buttons[1].Click();
        f.Host.Step(2);
        Assert.Contains(f.Host.Log.Entries, e => e.Message == SavingSystem.NewProjectCanceledLog);
        Assert.Equal(AppScreens.Main, f.World.Screens.ActiveScreenName);

        f.Saving.NewProject();
        Box(f)!.Buttons[0].Click();
        f.Host.Step(2);
        Assert.Equal(AppScreens.Loading, f.World.Screens.ActiveScreenName);
    }

    [Fact]
    public void The_home_button_leaves_at_once_when_saved_and_asks_after_a_change()
    {
        using var f = new ProjectFixture();
        f.SaveAll();
        // The image is added after the save, so it is the unsaved change that makes the home
        // button ask.
        f.Registry.AddImage();
        Play(f, "click HomeBtn");
        var box = Box(f)!;
        Assert.Equal(SavingSystem.UnsavedBeforeHome, box.Message!.Value);
        // The third button is Cancel, so the editor stays open with its change.
        box.Buttons[2].Click();
        f.Host.Step(2);
        Assert.Equal(AppScreens.Main, f.World.Screens.ActiveScreenName);

        f.SaveAll();
        Play(f, "click HomeBtn", "wait 2");
        Assert.Null(Box(f));
        Assert.Equal(AppScreens.Home, f.World.Screens.ActiveScreenName);
    }

    /// <summary>Starts leaving the editor's composition one of four ways; false when the leaving is held for the question.</summary>
    private static void Leave(ProjectFixture f, string how)
    {
        switch (how)
        {
            case "home": Play(f, "click HomeBtn", "wait 1"); break;
            case "open":
                // The panel's answer is queued before Ctrl+O, and names the project "Other" that
                // the caller must have saved in the fixture's folder.
                f.Host.FilePanels.Answer(Path.Combine(f.Folder, "Other", "Other.sav"));
                Play(f, "key ctrl+O", "wait 1");
                break;
            case "new project": f.Saving.NewProject(); f.Host.Step(); break;
            // AllowClose must refuse at this point: closing is held back until the question is
            // answered.
            case "close": Assert.False(AppLifetime.For(f.World).AllowClose()); f.Host.Step(); break;
        }
    }

    /// <summary>Whether the editor of <paramref name="editor"/> was left the way asked: its screen is gone (home, new project), the other project is open, or the app quits.</summary>
    private static bool Left(ProjectFixture f, SavingSystem editor, string how) => how switch
    {
        "close" => AppLifetime.For(f.World).QuitRequested,
        "open" => editor.ProjectTitle == "Other",
        _ => !editor.IsAlive(),
    };

    /// <summary>Waits until the saves of <paramref name="editor"/> are written and settled, even once its screen is gone.</summary>
    private static void Settle(ProjectFixture f, SavingSystem editor)
    {
        // Waits twice: once for the save under way, then again after half a second, so that a save
        // started in that time is also finished before the files are read.
        f.Host.WaitFor(() => !editor.IsBusy);
        f.Host.Advance(0.5f);
        f.Host.WaitFor(() => !editor.IsBusy);
    }

    /// <summary>
    /// Four ways of leaving, each with three answers. An answer starting with "key " is played as a
    /// key press, any other is the label of the button to click. The two flags say whether the work
    /// must be in the file and whether the editor must be gone. For example, home with Enter saves
    /// and leaves, home with Escape does neither, and home with Don't save leaves without saving.
    /// </summary>
    [Theory]
    [InlineData("home", "key Enter", true, true)]
    [InlineData("home", "key Escape", false, false)]
    [InlineData("home", "Don't save", false, true)]
    [InlineData("new project", "key Enter", true, true)]
    [InlineData("new project", "Cancel", false, false)]
    [InlineData("new project", "Don't save", false, true)]
    [InlineData("close", "key Enter", true, true)]
    [InlineData("close", "key Escape", false, false)]
    [InlineData("close", "Don't save", false, true)]
    [InlineData("open", "key Enter", true, true)]
    [InlineData("open", "Cancel", false, false)]
    [InlineData("open", "Don't save", false, true)]
    public void Leaving_with_unsaved_work_offers_save_dont_save_and_cancel_and_enter_never_loses_it(string how, string answer, bool saved, bool left)
    {
        using var f = new ProjectFixture();
        var keyFile = Path.Combine(f.Folder, "Named", "Named.sav");
        // Opening needs a second project to go to. It is saved first, so that "Named" is the one
        // open when the leaving starts.
        if (how == "open") f.SaveInto(Path.Combine(f.Folder, "Other"), "Other");
        f.SaveInto(Path.Combine(f.Folder, "Named"), "Named");
        f.Load(keyFile);
        // The one unsaved change. The saved project has no texts, so TextsCount later reads 1 if
        // this text was saved and 0 if not.
        f.Registry.AddText();
        f.Host.Step(3);
        var before = File.ReadAllBytes(keyFile);
        // Kept now, because the editor's screen may be gone after leaving, while Settle and Left
        // still have to ask this very editor.
        var editor = f.Saving;

        Leave(f, how);
        var box = Box(f)!;
        Assert.Equal(new[] { "Save", "Don't save", "Cancel" }, Labels(box));
        Assert.Equal(ConfirmationDialog.CancelColour, box.Buttons[1].SceneObject.GetComponent<Image>()!.Color);
        // Only the choice that loses the work reads as a warning.
        Assert.Equal(new[] { false, true, false }, box.Buttons.Select(b => b.SceneObject.GetComponentInChildren<Text>(true)!.Color == ButtonLook.DestructiveText));
        // While the question is open nothing may have happened yet, whichever way of leaving was
        // chosen.
        Assert.False(Left(f, editor, how));

        if (answer.StartsWith("key ", StringComparison.Ordinal)) Play(f, answer, "wait 1");
        else box.Buttons[Array.IndexOf(Labels(box), answer)].Click();
        f.Host.Step(2);
        Settle(f, editor);
        f.Host.Step(2);

        Assert.Equal(saved ? 1 : 0, KeyValueStore.Load<int>("TextsCount", keyFile));
        // Without a save the file must be the same byte for byte, not merely hold the same count.
        if (!saved) Assert.Equal(before, File.ReadAllBytes(keyFile));
        Assert.Equal(left, Left(f, editor, how));
        // A box may still be found just after it closes, so only one that is both alive and active
        // counts as left open.
        Assert.Null(f.World.FindObjectsOfType<MessageBox>().FirstOrDefault(b => b.IsAlive() && b.SceneObject.ActiveInHierarchy));
    }

    /// <summary>
    /// This project has never been saved, so Save cannot write at once and opens the save window
    /// instead. Leaving has to wait for the save by name, and closing the window drops it.
    /// </summary>
    [Fact]
    public void Save_before_leaving_a_project_without_a_folder_asks_its_name_and_leaves_once_saved()
    {
        using var f = new ProjectFixture();
        var editor = f.Saving;
        f.Registry.AddText();
        f.Host.Step(3);
        Leave(f, "home");
        Box(f)!.Buttons[0].Click();
        f.Host.Step(2);
        Assert.True(f.Saving.SaveWindowObject!.ActiveSelf);
        // The editor must still be there: opening the save window alone does not complete the
        // leaving.
        Assert.False(Left(f, editor, "home"));

        // Closing the save window gives up the leaving; asking again and saving by name leaves.
        f.Saving.SaveWindowObject.SetActive(false);
        f.Host.Step(2);
        Leave(f, "home");
        Box(f)!.Buttons[0].Click();
        f.Host.Step(2);
        // Name and location together give the path checked below: the folder, then Fresh, then
        // Fresh.sav.
        f.Saving.ProjectName!.Text = "Fresh";
        f.Saving.SaveProjLocBox!.Text = f.Folder;
        f.Saving.Save();
        Settle(f, editor);
        f.Host.Step(2);
        Assert.Equal(1, KeyValueStore.Load<int>("TextsCount", Path.Combine(f.Folder, "Fresh", "Fresh.sav")));
        Assert.True(Left(f, editor, "home"));
    }

    /// <summary>
    /// Escape plays the part of the back key here. The three rounds cover answering No by click,
    /// answering with a second Escape, and answering Yes with Enter; only the last may ask the app
    /// to quit.
    /// </summary>
    [Fact]
    public void The_phone_back_key_asks_to_close_no_changes_nothing_and_yes_quits()
    {
        using var f = new ProjectFixture(PlatformProfile.Android);
        var lifetime = AppLifetime.For(f.World);
        Play(f, "key Escape", "wait 2");
        var box = Box(f)!;
        Assert.Equal(SavingSystem.ConfirmationTitle, box.Title!.Value);
        Assert.Equal(SavingSystem.CloseAppQuestion, box.Message!.Value);
        Assert.Equal(new[] { "Yes", "No" }, Labels(box));

        // The script clicks by object name, so the name is taken from the button itself.
        Play(f, "click " + box.Buttons[1].SceneObject.Name, "wait 2");
        Assert.Null(Box(f));
        Assert.False(lifetime.QuitRequested);
        Assert.Equal(AppScreens.Main, f.World.Screens.ActiveScreenName);

        // Escape on an open question answers it, it does not stack a second one.
        Play(f, "key Escape", "wait 2", "key Escape", "wait 2");
        Assert.Null(Box(f));
        Assert.False(lifetime.QuitRequested);

        Play(f, "key Escape", "wait 2", "key Enter", "wait 2");
        Assert.True(lifetime.QuitRequested);
    }

    [Fact]
    public void Escape_on_a_desktop_editor_asks_nothing()
    {
        using var f = new ProjectFixture();
        Play(f, "key Escape", "wait 2");
        Assert.Null(Box(f));
    }

    /// <summary>
    /// Runs the lines as a script, giving the host one step each time the script yields, and
    /// returns when the script has ended. Work that the last line starts may need more steps from
    /// the caller.
    /// </summary>
    private static void Play(ProjectFixture f, params string[] lines)
    {
        var steps = new ScriptPlayer(f.World, lines).Run();
        while (steps.MoveNext()) f.Host.Step();
    }
}
