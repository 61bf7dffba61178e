using System.Collections;
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Ui;
using Orvanta.Visualizer;
using K = Orvanta.Project.ProjectKeys;

namespace Orvanta.Project;

public sealed partial class SavingSystem
{
    public const string SaveAsTitle = "Save Project Location";
    public const string DefaultProjectName = "Orvanta Project";
    public const string KeyFileExtension = "sav";
    public const string DataFolder = "Data";
    public const string BackgroundImageFile = "BackgroundImage.jpg";
    public const string TempProjectName = "TempProject";
    public const string LastProjectKey = "LastLoadedProject";
    public const string LastProjectFile = "LastLoadedProject.json";
    public const string SaveFailedTitle = "Error";
    public const float SaveSettleSeconds = 0.1f;

    /// <summary>Writes back into the opened project when there is one, otherwise asks for a name and a folder.</summary>
    public void OpenSaveWindow()
    {
        if (OpenedProjectLoc != "") Save();
        else if (SaveWindowObject.IsAlive()) SaveWindowObject.SetActive(true);
    }

    /// <summary>Saves into the opened project's folder, or into the location box's folder under the project's name.</summary>
    public void Save()
    {
        var name = ProjectName.IsAlive() ? ProjectName.Text : "";
        if (OpenedProjectLoc != "")
        {
            // Under another name than the opened project's, the project gets a folder of its own inside
            // the opened one, so the two never share their media.
            SaveProject(ProjectNames.Problem(name) is null ? ProjectNames.OwnFolder(OpenedProjectLoc, name) : OpenedProjectLoc, name);
            return;
        }
        var location = SaveProjLocBox.IsAlive() ? SaveProjLocBox.Text : "";
        if (string.IsNullOrWhiteSpace(location) || !Path.IsPathFullyQualified(location))
        {
            ShowNameProblem("Give the folder as a full path.", folder: true);
            return;
        }
        SaveProject(location + "/" + name + "/", name);
    }

    /// <summary>Asks for a key file in a save panel and saves the project under the chosen name, in that
    /// project's own folder: a folder of that name is made inside the chosen one unless the chosen one
    /// already is it.</summary>
    public void SaveAs()
    {
        var start = Path.Combine(World.Paths.DocumentsPath, "Orvanta") + Path.DirectorySeparatorChar;
        var chosen = World.Services.Get<IFilePanels>().SaveFilePanel(SaveAsTitle, start, DefaultProjectName, KeyFileExtension);
        if (string.IsNullOrEmpty(chosen)) return;
        var name = Path.GetFileNameWithoutExtension(chosen);
        var folder = Path.GetDirectoryName(chosen) ?? "";
        SaveProject(ProjectNames.Problem(name) is null ? ProjectNames.OwnFolder(folder, name) : folder, name);
    }

    /// <summary>Phones only: saves the composition as the autosave project and remembers it as the last project.</summary>
    public void OnMobileSave()
    {
        if (!World.Platform.IsMobile) return;
        var data = World.Paths.PersistentDataPath;
        KeyValueStore.Save(LastProjectKey, data + "/Data/TempProject/TempProject.sav", data + "/" + LastProjectFile);
        SaveProject(data + "/Data/TempProject", TempProjectName);
    }

    /// <summary>Starts writing the project "<paramref name="ProjectDirName"/>.sav" into <paramref name="SaveDirectory"/>; returns at once.
    /// A name that cannot name a project is refused with a message, and nothing is written.</summary>
    public void SaveProject(string SaveDirectory, string ProjectDirName)
    {
        if (ProjectNames.Problem(ProjectDirName) is { } problem)
        {
            ShowNameProblem(problem);
            return;
        }
        ShowNameProblem(null);
        StartRoutine(SaveRoutine(SaveDirectory, ProjectDirName));
    }

    /// <summary>Yes while a save's file work has not finished.</summary>
    public bool IsWriting => !_writes.IsCompleted;

    /// <summary>Completes when every save started so far has finished its file work (whether or not it succeeded).</summary>
    public Task WhenWritten => _writes.ContinueWith(static _ => { }, TaskScheduler.Default);

    private Task _writes = Task.CompletedTask;

    private IEnumerator SaveRoutine(string directory, string name)
    {
        var settings = GetComponent<ObjectsSettings>();
        SetShown(settings?.BackgroundSettingsView, true);
        Task work;
        try
        {
            var save = Capture(directory, name);
            // File work runs on a worker; saves run one after another, so two never interleave their writes.
            work = _writes = _writes.ContinueWith(_ => save.Write(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        catch (Exception e) { work = Task.FromException(e); }
        while (!work.IsCompleted) yield return null;
        yield return new WaitForSeconds(SaveSettleSeconds);

        SetShown(settings?.BackgroundSettingsView, false);
        SetShown(settings?.AddObjectsView, true);
        if (work.Exception?.InnerException is not { } failure)
        {
            Log.Info(directory);
            OnProjectWritten(directory, name);
            yield break;
        }
        Log.Error($"The project could not be saved into {directory}: {failure}");
        SryMessageBox.Show(World, ProjectMessages.SaveFailed(directory, failure), SaveFailedTitle);
    }

    /// <summary>What a save into <paramref name="directory"/> writes now: every key and media location of the composition, in the key file's writing order.</summary>
    public ProjectSave Capture(string directory, string name)
    {
        var save = new ProjectSave(directory, name);
        var registry = GetComponent<AddObjects>() ?? throw new InvalidOperationException("The editor has no object registry.");
        var musicLocation = MainAudioPath.IsAlive() ? MainAudioPath.Value : "";

        save.Key(K.ProjectName, "");
        save.Key(K.SingleBackgroundColor, Required(SingleBackgorundColor, nameof(SingleBackgorundColor)).Color);
        save.Key(K.IsBackgroundGradientEnabled, Required(ToggleBackgroundGradient, nameof(ToggleBackgroundGradient)).IsOn);
        save.Key(K.TopGradientBackgroundColor, Required(TopBackgorundColor, nameof(TopBackgorundColor)).Color);
        save.Key(K.BottomGradientBackgroundColor, Required(BottomBackgorundColor, nameof(BottomBackgorundColor)).Color);
        save.Key(K.LeftGradientBackgroundColor, Required(LeftBackgorundColor, nameof(LeftBackgorundColor)).Color);
        save.Key(K.RightGradientBackgroundColor, Required(RightBackgorundColor, nameof(RightBackgorundColor)).Color);
        save.Key(K.GradientBackgroundOffsetVertical, Required(GradientOffsetVertical, nameof(GradientOffsetVertical)).Value);
        save.Key(K.GradientBackgroundOffsetHorizontal, Required(GradientOffsetHorizontal, nameof(GradientOffsetHorizontal)).Value);
        save.Key(K.MainAudioFileName, FileNamePart(musicLocation));
        save.Key(K.BackgroundEffects, Required(BackgroundEffects, nameof(BackgroundEffects)));

        var spectrums = registry.AddedSpectrums;
        for (int i = 0; i < spectrums.Count; i++)
        {
            var obj = spectrums[i];
            save.Key(K.Spectrum(i), obj.GetComponent<Barvane>() ?? throw MissingPart(obj, nameof(Barvane)));
            save.Key(K.SpectrumScaleEffect(i), ObjectKinds.ScaleEffectOf(obj));
            save.Key(K.SpectrumTransform(i), obj.Transform);
            if (obj.GetComponent<BarPicture>() is { Picture: not null, Location.Length: > 0 } picture)
            {
                save.Copy(DataFolder + "/" + K.BarPictureFile(i), MusicLocation.ToLocalPath(picture.Location));
                save.Key(K.SpectrumBarPicture(i), true);
            }
        }
        save.Key(K.SpectrumsCount, spectrums.Count);

        var texts = registry.AddedTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var obj = texts[i];
            var text = obj.GetComponent<TextMesh>() ?? throw MissingPart(obj, nameof(TextMesh));
            save.Key(K.Text(i), text.Text);
            save.Key(K.TextFont(i), text.EffectiveFont.Name);
            save.Key(K.TextColor(i), text.Color);
            save.Key(K.TextScaleEffect(i), ObjectKinds.ScaleEffectOf(obj));
            save.Key(K.TextTransform(i), obj.Transform);
        }
        save.Key(K.TextsCount, texts.Count);

        var images = registry.AddedImages;
        for (int i = 0; i < images.Count; i++)
        {
            var obj = images[i];
            var location = obj.GetComponent<ImageURL>()?.ImageLocation ?? throw MissingPart(obj, nameof(ImageURL));
            save.Copy(DataFolder + "/" + K.ImageFile(i), MusicLocation.ToLocalPath(location));
            save.Key(K.ImageColor(i), (obj.GetComponent<SpriteRenderer>() ?? throw MissingPart(obj, nameof(SpriteRenderer))).Color);
            save.Key(K.ImageScaleEffect(i), ObjectKinds.ScaleEffectOf(obj));
            save.Key(K.ImageTransform(i), obj.Transform);
        }
        save.Key(K.ImagesCount, images.Count);
        LayerSave.Capture(save, registry);

        // A composition without music has nothing to copy; its empty file name tells the load so.
        if (musicLocation != "") save.Copy(DataFolder + "/" + FileNamePart(musicLocation), MusicLocation.ToLocalPath(musicLocation));

        var background = DataFolder + "/" + BackgroundImageFile;
        if (World.Platform.IsAndroid)
        {
            var picked = BgSettingsScript.IsAlive() ? BgSettingsScript.ImagePath : "";
            if (!string.IsNullOrEmpty(picked)) save.Copy(background, MusicLocation.ToLocalPath(picked));
        }
        else if (BackgroundImageTexture is not null)
        {
            save.Picture(background, BackgroundImageTexture);
        }
        return save;
    }

    /// <summary>The file-name part of a path or URL: what follows its last separator.</summary>
    public static string FileNamePart(string location)
    {
        int cut = location.LastIndexOfAny(new[] { '/', '\\' });
        return location[(cut + 1)..];
    }

    /// <summary>Marks the name box (or, for the folder, the folder box) of the save window with why it
    /// cannot be used, or says so in a notice when that window is not open; null takes the marks away.</summary>
    private void ShowNameProblem(string? problem, bool folder = false)
    {
        if (problem is null)
        {
            FieldMessage.Unmark(ProjectName);
            FieldMessage.Unmark(SaveProjLocBox);
            return;
        }
        var box = folder ? SaveProjLocBox : ProjectName;
        if (SaveWindowObject.IsAlive() && SaveWindowObject.ActiveSelf && box.IsAlive())
        {
            FieldMessage.Mark(box, problem);
            return;
        }
        Log.Warning("The project was not saved: " + problem);
        SryMessageBox.Show(World, problem, SaveFailedTitle);
    }

    private static InvalidOperationException MissingPart(SceneObject obj, string component) =>
        new($"The object \"{obj.Name}\" has no {component}.");

    private static T Required<T>(T? control, string name) where T : EngineObject =>
        control.IsAlive() ? control : throw new InvalidOperationException($"The control {name} is not set.");

    private static void SetShown(SceneObject? view, bool shown)
    {
        if (view.IsAlive()) view.SetActive(shown);
    }
}
