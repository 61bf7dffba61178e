using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// What the user is told when a project cannot be saved or opened: what went wrong and with which
/// file, in words. The technical detail (exception texts, parser positions) goes to the log only.
/// </summary>
public static class ProjectMessages
{
    private const int NoSpaceLeft = 28, DiskQuotaExceeded = 122;

    public static string SaveFailed(string folder, Exception failure) =>
        $"The project could not be saved into \"{folder}\": {SaveReason(failure, folder)} The project that was there before is unchanged.";

    private static string SaveReason(Exception e, string folder) => e switch
    {
        // A "missing file" on the way to the project's folder is a folder that cannot be made there.
        FileNotFoundException { FileName: { Length: > 0 } f } when IsOnTheWayTo(f, folder) => $"the folder \"{f}\" cannot be made.",
        FileNotFoundException f => $"the file \"{f.FileName ?? "?"}\" it uses is missing.",
        DirectoryNotFoundException => "a folder it uses is missing.",
        UnauthorizedAccessException => "the folder cannot be written to.",
        IOException io when IsDiskFull(io) => "there is no space left on the disk.",
        StoreException { InnerException: IOException io } when IsDiskFull(io) => "there is no space left on the disk.",
        StoreException { InnerException: UnauthorizedAccessException } => "the folder cannot be written to.",
        StoreException => "its project file there is damaged and could not be read.",
        IOException => "a file could not be read or written.",
        _ => "an unexpected error happened (the log has the details).",
    };

    private static bool IsOnTheWayTo(string path, string folder)
    {
        var a = PathDisplay.Tidy(path);
        var b = PathDisplay.Tidy(folder);
        return b == a || b.StartsWith(a + "/", StringComparison.Ordinal) || b.StartsWith(a + "\\", StringComparison.Ordinal);
    }

    /// <summary>
    /// The mask keeps the low 16 bits of HResult, so 0x8007001C gives 28 and matches; the message
    /// text is the fallback.
    /// </summary>
    private static bool IsDiskFull(IOException e) =>
        (e.HResult & 0xFFFF) is NoSpaceLeft or DiskQuotaExceeded || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);

    /// <summary>The toast after a save: the project's name and the folder the user chose (the one holding its own folder).</summary>
    public static string Saved(string name, string directory) => $"Saved \"{name}\" in {PathDisplay.ForUser(ChosenFolder(directory, name))}";

    /// <summary>The log line of a finished save: the folder written, with single separators.</summary>
    public static string SavedLog(string directory) => "Saved the project into " + PathDisplay.Tidy(directory);

    /// <summary>A project's own folder is named after it; the folder the user picked is the one around it.</summary>
    private static string ChosenFolder(string directory, string name)
    {
        var tidy = PathDisplay.Tidy(directory);
        return Path.GetFileName(tidy) == name && Path.GetDirectoryName(tidy) is { Length: > 0 } parent ? parent : tidy;
    }

    public static string KeyFileMissing(string keyFile) => $"The project file \"{keyFile}\" could not be found.";

    public static string KeyFileDamaged(string keyFile) => $"The project file \"{keyFile}\" is damaged and could not be read.";

    public static string KeyMissing(string keyFile, string key) =>
        $"The project file \"{keyFile}\" is incomplete (it has no \"{key}\") and could not be opened.";

    /// <summary>
    /// The reason lands inside parentheses, so pass a fragment without a full stop.
    /// </summary>
    public static string BadValue(string keyFile, string key, string what) =>
        $"The project file \"{keyFile}\" holds a value that cannot be used under \"{key}\" ({what}); the project could not be opened.";

    public static string MediaMissing(string file) => $"The file \"{file}\" of the project is missing; the project could not be opened.";

    public static string PictureDamaged(string file) => $"The picture \"{file}\" of the project is damaged and could not be read; the project could not be opened.";

    /// <summary>A picture the decoder refused, with its reason (not a picture, damaged, too large).</summary>
    public static string PictureUnusable(string reason) => $"{reason.TrimEnd('.')}; the project could not be opened.";

    /// <summary>Fonts the project's texts use that are not installed: their texts show in the default face and keep the font's name.</summary>
    public static string FontsMissing(IReadOnlyList<string> fonts) => fonts.Count == 1
        ? $"The font \"{fonts[0]}\" is not installed here: its text is shown in the default font, and the project keeps the font for the next save."
        : $"The fonts {string.Join(", ", fonts.Take(fonts.Count - 1).Select(f => $"\"{f}\""))} and \"{fonts[^1]}\" are not installed here: their texts are shown in the default font, and the project keeps the fonts for the next save.";

    public static string NoFontAtAll(string family) =>
        $"No font can show the project's texts: neither their font nor the default font \"{family}\" is installed; the project could not be opened.";

    public static string MusicUnplayable(string file, string reason) =>
        $"The music \"{file}\" of the project cannot be played ({reason.TrimEnd('.')}). The project was opened without music.";

    /// <summary>
    /// Unlike the load errors above, this one is stored in ProjectData.MusicProblem, not thrown, so
    /// loading continues.
    /// </summary>
    public static string MusicUnusable(string file, string why) => $"The music of the project could not be set ({why}): \"{file}\". The project was opened without it.";
}
