using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// The folder named projects are saved into until the user picks another: shown in the save window's
/// location box, kept in the app's settings file for the next start.
/// </summary>
public sealed class SaveLocationSetting
{
    public const string SettingsFile = "Data.sav";
    public const string SaveLocationKey = "SaveProjectLocation";

    /// <summary>The folder part of a save location: "\Orvanta\" on Windows; "/" elsewhere, where a backslash is part of a file name.</summary>
    public static string LocationSuffix => OperatingSystem.IsWindows() ? "\\Orvanta\\" : "/Orvanta/";

    /// <summary>Where named projects go until the user picks a folder: the documents folder followed by the app's folder.</summary>
    public static string DefaultSaveLocation(AppPaths paths) => Path.TrimEndingDirectorySeparator(paths.DocumentsPath) + LocationSuffix;

    public static string SettingsFilePath(AppPaths paths) => paths.PersistentDataPath + "/" + SettingsFile;

    /// <summary>The folder named projects are saved into now: the stored one, or the default when none is stored or the file cannot be read.</summary>
    public static string Current(AppPaths paths)
    {
        var fallback = DefaultSaveLocation(paths);
        try { return KeyValueStore.Load(SaveLocationKey, SettingsFilePath(paths), fallback); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreException) { return fallback; }
    }

    /// <summary>Fills the box with the stored folder, or the default one when none is stored or the file cannot be read.</summary>
    public static void Fill(AppPaths paths, Log log, InputField? box)
    {
        var fallback = DefaultSaveLocation(paths);
        var file = SettingsFilePath(paths);
        string stored;
        try
        {
            stored = KeyValueStore.Load(SaveLocationKey, file, fallback);
            if (box.IsAlive()) box.Text = KeyValueStore.KeyExists(SaveLocationKey, file) ? stored : fallback;
        }
        catch (Exception e)
        {
            // A settings file that cannot be read counts as none.
            log.Error($"The settings file {file} could not be read: {e.Message}");
            stored = fallback;
            if (box.IsAlive()) box.Text = fallback;
        }
        log.Info("Save location: " + PathDisplay.Tidy(stored));
    }

    /// <summary>Asks for a folder; the box becomes it followed by the app's folder. A cancelled panel changes nothing.</summary>
    public static void Choose(IFilePanels panels, string title, InputField? box)
    {
        var chosen = panels.OpenFolderPanel(title, "", multiselect: false);
        if (chosen.Count == 0 || string.IsNullOrEmpty(chosen[0]) || !box.IsAlive()) return;
        box.Text = Path.TrimEndingDirectorySeparator(chosen[0]) + LocationSuffix;
    }

    public static void Store(AppPaths paths, InputField? box)
    {
        if (box.IsAlive()) KeyValueStore.Save(SaveLocationKey, box.Text, SettingsFilePath(paths));
    }
}
