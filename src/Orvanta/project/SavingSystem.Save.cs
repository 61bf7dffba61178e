using System.Collections;
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Ui;
using Orvanta.Visualizer;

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
        var folder = OpenedProjectLoc != ""
            ? OpenedProjectLoc
            : (SaveProjLocBox.IsAlive() ? SaveProjLocBox.Text : "") + "/" + name + "/";
        SaveProject(folder, name);
    }

    /// <summary>Asks for a key file in a save panel and saves the project there under the chosen name.</summary>
    public void SaveAs()
    {
        var start = Path.Combine(World.Paths.DocumentsPath, "Orvanta") + Path.DirectorySeparatorChar;
        var chosen = World.Services.Get<IFilePanels>().SaveFilePanel(SaveAsTitle, start, DefaultProjectName, KeyFileExtension);
        if (string.IsNullOrEmpty(chosen)) return;
        SaveProject(Path.GetDirectoryName(chosen) ?? "", Path.GetFileNameWithoutExtension(chosen));
    }

    /// <summary>Phones only: saves the composition as the autosave project and remembers it as the last project.</summary>
    public void OnMobileSave()
    {
        if (!World.Platform.IsMobile) return;
        var data = World.Paths.PersistentDataPath;
        KeyValueStore.Save(LastProjectKey, data + "/Data/TempProject/TempProject.sav", data + "/" + LastProjectFile);
        SaveProject(data + "/Data/TempProject", TempProjectName);
    }

    /// <summary>Starts writing the project "<paramref name="ProjectDirName"/>.sav" into <paramref name="SaveDirectory"/>; returns at once.</summary>
    public void SaveProject(string SaveDirectory, string ProjectDirName) => StartRoutine(SaveRoutine(SaveDirectory, ProjectDirName));

    private IEnumerator SaveRoutine(string directory, string name)
    {
        var settings = GetComponent<ObjectsSettings>();
        SetShown(settings?.BackgroundSettingsView, true);
        Exception? failure = null;
        // All file work happens before the wait, so two saves never interleave their writes.
        try { WriteProject(directory, name); }
        catch (Exception e) { failure = e; }
        yield return new WaitForSeconds(SaveSettleSeconds);

        SetShown(settings?.BackgroundSettingsView, false);
        SetShown(settings?.AddObjectsView, true);
        if (failure is null)
        {
            Log.Info(directory);
            yield break;
        }
        // What was written before the failure stays; the user learns that the project is incomplete.
        Log.Error($"The project could not be saved into {directory}: {failure.Message}");
        SryMessageBox.Show(World, "The project could not be saved completely: " + failure.Message, SaveFailedTitle);
    }

    private void WriteProject(string directory, string name)
    {
        var keyFile = directory + "/" + name + ".sav";
        var data = directory + "/" + DataFolder + "/";
        Directory.CreateDirectory(directory);
        Directory.CreateDirectory(data);
        var registry = GetComponent<AddObjects>() ?? throw new InvalidOperationException("The editor has no object registry.");
        var musicLocation = MainAudioPath.IsAlive() ? MainAudioPath.Value : "";

        KeyValueStore.Save("ProjectName", "", keyFile);
        KeyValueStore.Save("SingleBackgroundColor", Required(SingleBackgorundColor, nameof(SingleBackgorundColor)).Color, keyFile);
        KeyValueStore.Save("IsBackgroundGradientEnabled", Required(ToggleBackgroundGradient, nameof(ToggleBackgroundGradient)).IsOn, keyFile);
        KeyValueStore.Save("TopGradientBackgroundColor", Required(TopBackgorundColor, nameof(TopBackgorundColor)).Color, keyFile);
        KeyValueStore.Save("BottomGradientBackgroundColor", Required(BottomBackgorundColor, nameof(BottomBackgorundColor)).Color, keyFile);
        KeyValueStore.Save("LeftGradientBackgroundColor", Required(LeftBackgorundColor, nameof(LeftBackgorundColor)).Color, keyFile);
        KeyValueStore.Save("RightGradientBackgroundColor", Required(RightBackgorundColor, nameof(RightBackgorundColor)).Color, keyFile);
        KeyValueStore.Save("GradientBackgroundOffsetVertical", Required(GradientOffsetVertical, nameof(GradientOffsetVertical)).Value, keyFile);
        KeyValueStore.Save("GradientBackgroundOffsetHorizontal", Required(GradientOffsetHorizontal, nameof(GradientOffsetHorizontal)).Value, keyFile);
        KeyValueStore.Save("MainAudioFileName", FileNamePart(musicLocation), keyFile);
        KeyValueStore.Save("BackgroundEffects", Required(BackgroundEffects, nameof(BackgroundEffects)), keyFile);

        var spectrums = registry.AddedSpectrums;
        for (int i = 0; i < spectrums.Count; i++)
        {
            var obj = spectrums[i];
            KeyValueStore.Save("Spectrum" + i, obj.GetComponent<Barvane>() ?? throw MissingPart(obj, nameof(Barvane)), keyFile);
            KeyValueStore.Save("SpectrumScaleEffect" + i, ObjectKinds.ScaleEffectOf(obj), keyFile);
            KeyValueStore.Save("SpectrumTransform" + i, Placement.Of(obj.Transform), keyFile);
        }
        KeyValueStore.Save("SpectrumsCount", spectrums.Count, keyFile);

        var texts = registry.AddedTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var obj = texts[i];
            var text = obj.GetComponent<TextMesh>() ?? throw MissingPart(obj, nameof(TextMesh));
            KeyValueStore.Save("Text" + i, text.Text, keyFile);
            KeyValueStore.Save("TextFont" + i, text.EffectiveFont.Name, keyFile);
            KeyValueStore.Save("TextColor" + i, text.Color, keyFile);
            KeyValueStore.Save("TextScaleEffect" + i, ObjectKinds.ScaleEffectOf(obj), keyFile);
            KeyValueStore.Save("TextTransform" + i, Placement.Of(obj.Transform), keyFile);
        }
        KeyValueStore.Save("TextsCount", texts.Count, keyFile);

        var images = registry.AddedImages;
        for (int i = 0; i < images.Count; i++)
        {
            var obj = images[i];
            var location = obj.GetComponent<ImageURL>()?.ImageLocation ?? throw MissingPart(obj, nameof(ImageURL));
            CopyFile(MusicLocation.ToLocalPath(location), data + "Image" + i + ".png");
            KeyValueStore.Save("ImageColor" + i, (obj.GetComponent<SpriteRenderer>() ?? throw MissingPart(obj, nameof(SpriteRenderer))).Color, keyFile);
            KeyValueStore.Save("ImageScaleEffect" + i, ObjectKinds.ScaleEffectOf(obj), keyFile);
            KeyValueStore.Save("ImageTransform" + i, Placement.Of(obj.Transform), keyFile);
        }
        KeyValueStore.Save("ImagesCount", images.Count, keyFile);

        // A composition without music has nothing to copy; its empty file name tells the load so.
        Directory.CreateDirectory(data);
        if (musicLocation != "") CopyFile(MusicLocation.ToLocalPath(musicLocation), data + FileNamePart(musicLocation));

        var background = data + BackgroundImageFile;
        if (World.Platform.IsAndroid)
        {
            var picked = BgSettingsScript.IsAlive() ? BgSettingsScript.ImagePath : "";
            if (!string.IsNullOrEmpty(picked)) CopyFile(MusicLocation.ToLocalPath(picked), background);
        }
        else if (BackgroundImageTexture is not null)
        {
            KeyValueStore.SaveImage(BackgroundImageTexture, background);
        }
        OnProjectWritten(directory, name);
    }

    /// <summary>The file-name part of a path or URL: what follows its last separator.</summary>
    public static string FileNamePart(string location)
    {
        int cut = location.LastIndexOfAny(new[] { '/', '\\' });
        return location[(cut + 1)..];
    }

    /// <summary>Copies a media file, replacing the destination. Re-saving an opened project copies a
    /// file onto itself; that copy is skipped, since the file is already where it belongs.</summary>
    private static void CopyFile(string source, string destination)
    {
        if (string.Equals(Path.GetFullPath(source), Path.GetFullPath(destination), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            if (!File.Exists(source)) throw new FileNotFoundException($"The file \"{source}\" does not exist.", source);
            return;
        }
        File.Copy(source, destination, overwrite: true);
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
