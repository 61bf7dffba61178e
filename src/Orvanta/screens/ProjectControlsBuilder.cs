/*
 * Hands the controller's SavingSystem references to the background's and music bar's existing
 * controls, then builds the project section in the export view, whose buttons call that same
 * SavingSystem. Build looks those controls up once and copies the references, so the background
 * view, export view and music bar must be built before it runs. The SavingSystem it returns goes
 * on to the Home button and the desktop shortcuts. The shortcuts find several of these buttons by
 * object name to set their tooltips, so renaming one here loses its tooltip without an error.
 */
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Project;
using Orvanta.Settings;

namespace Orvanta.Screens;

/// <summary>
/// Wires the save controller to the background controls and the music bar, and adds the project
/// section (name, folder, save, save as, open, new project, quit) to the export view. The music location the save reads
/// is the music bar's own path label, so a save after a load finds the loaded music.
/// </summary>
public static class ProjectControlsBuilder
{

    public static SavingSystem Build(UIBuilder ui, SceneObject controller, SceneObject exportView, Image background, SelectMusic? music)
    {
        // An existing SavingSystem is reused, so the controller does not get a second one with its
        // own references.
        var saving = controller.GetComponent<SavingSystem>() ?? controller.AddComponent<SavingSystem>();
        var bg = background.SceneObject;
        var settings = bg.GetComponent<BackgroundSettings>();
        saving.BackgroundObject = background;
        saving.BgSettingsScript = settings;
        saving.BackgroundEffects = bg.GetComponent<AddBackgroundEffects>();
        // Without BackgroundSettings on the background object, these control references are left
        // unset and the project section is still built.
        if (settings is not null)
        {
            saving.SingleBackgorundColor = settings.SingleColorResult;
            saving.ToggleBackgroundGradient = settings.ToggleUseGradient;
            saving.TopBackgorundColor = settings.TopColorResult;
            saving.BottomBackgorundColor = settings.BottomColorResult;
            saving.LeftBackgorundColor = settings.LeftColorResult;
            saving.RightBackgorundColor = settings.RightColorResult;
            saving.GradientOffsetVertical = settings.VerticalOffsetSlider;
            saving.GradientOffsetHorizontal = settings.HorizontalOffsetSlider;
        }
        saving.musicscript = music;
        saving.MainAudioPath = music?.PathLbl;
        saving.Mp3Player = music?.Mp3Player;

        // The section goes into the scroll list's content so that it scrolls with the other rows;
        // with no ScrollRect or content it goes directly under the view. Hidden objects are
        // searched too, so the view need not be showing.
        var list = exportView.GetComponentInChildren<ScrollRect>(includeInactive: true)?.Content?.Transform ?? exportView.Transform;
        var section = ui.SectionBox("ProjectSettings", list);
        ui.Label("ProjectTitle", section, "Project", 17).Rect.SetRect(0, 0, 100, 26);
        var window = ui.Node("SaveWindow", section);
        window.GetComponent<RectTransform>()!.SetRect(0, 0, 100, 10);
        var group = window.AddComponent<VerticalLayoutGroup>();
        group.FitHeight = true;
        group.Spacing = 4;
        saving.ProjectName = UIBuilder.InRow(ui.Field("ProjectName", ui.Row("ProjectNameRow", window.Transform, "Name").Transform, "Project name"));
        saving.ProjectName.Text = SavingSystem.DefaultProjectName;
        saving.ProjectName.SelectAllOnFocus = true;
        saving.ProjectNameError = ui.MessageLine(saving.ProjectName, window.Transform, "ProjectNameError").Line;
        saving.SaveProjLocBox = UIBuilder.InRow(ui.Field("SaveProjLocBox", ui.Row("SaveProjLocRow", window.Transform, "Folder").Transform, "Folder"));
        saving.SaveProjLocBox.Text = SavingSystem.DefaultSaveLocation(controller.World.Paths);
        ui.MessageLine(saving.SaveProjLocBox, window.Transform, "SaveProjLocError");
        // A folder typed or chosen is kept for the next start.
        saving.SaveProjLocBox.EndEdit += _ => saving.SaveSettings();
        ui.ListButton("SelectSaveProjectLocationBtn", window.Transform, "Choose folder...", () =>
        {
            saving.SelectSaveProjectLocation();
            // Runs as soon as the call above returns, without checking whether the folder changed.
            saving.SaveSettings();
        }, 34);
        ui.ListButton("SaveProjectInFolderBtn", window.Transform, "Save into folder", saving.Save, 34);
        // The name and folder rows start hidden, and nothing in this method shows them again;
        // SavingSystem reaches them through SaveWindowObject.
        window.SetActive(false);
        saving.SaveWindowObject = window;
        // Calls OpenSaveWindow, whereas the button inside the window calls Save directly.
        ui.ListButton("SaveProjectBtn", section, "Save project", saving.OpenSaveWindow, 34);
        ui.ListButton("SaveProjectAsBtn", section, "Save as...", saving.SaveAs, 34);
        ui.ListButton("OpenProjectBtn", section, "Open project...", saving.OpenLoadDialog, 34);
        ui.ListButton("NewProjectInEditorBtn", section, "New project", saving.NewProject, 34);
        ui.ListButton("QuitAppBtn", section, "Quit", saving.QuitApplication, 34);
        return saving;
    }
}
