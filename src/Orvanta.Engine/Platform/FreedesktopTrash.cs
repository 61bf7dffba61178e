using System.Globalization;
using System.Text;

namespace Orvanta.Engine;

/// <summary>
/// The user's trash as desktops on Linux keep it: a folder "files" with what was thrown away and a
/// folder "info" with one "&lt;name&gt;.trashinfo" record per item, holding its original path and the
/// time of deletion, so a file manager can list it and put it back.
/// </summary>
public sealed class FreedesktopTrash
{
    public FreedesktopTrash(string trashFolder) => Folder = trashFolder;

    /// <summary>The trash folder itself ("$XDG_DATA_HOME/Trash").</summary>
    public string Folder { get; }

    public string FilesFolder => Path.Combine(Folder, "files");
    public string InfoFolder => Path.Combine(Folder, "info");

    /// <summary>
    /// The trash of the data home that holds <paramref name="appDataFolder"/>: the app keeps its data in
    /// its own folder of "$XDG_DATA_HOME", and the home trash is "$XDG_DATA_HOME/Trash", on the same file system.
    /// </summary>
    public static FreedesktopTrash BesideAppData(string appDataFolder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(appDataFolder));
        var dataHome = Path.GetDirectoryName(full) ?? full;
        return new FreedesktopTrash(Path.Combine(dataHome, "Trash"));
    }

    /// <summary>
    /// Moves a file or folder into the trash and writes its record; returns where it now lies. The record's
    /// name is reserved first (created exclusively), so two items of one name never share a record.
    /// When the move fails the record is removed again and the item stays where it was. An item set aside
    /// before it is thrown away gives its <paramref name="originalPath"/>: the record and the name in the
    /// trash are that path's, so it is put back there.
    /// </summary>
    public string MoveToTrash(string path, DateTime? now = null, string? originalPath = null)
    {
        var source = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        bool isFolder = Directory.Exists(source);
        if (!isFolder && !File.Exists(source)) throw new FileNotFoundException($"\"{path}\" does not exist.", path);
        Directory.CreateDirectory(FilesFolder);
        Directory.CreateDirectory(InfoFolder);

        var original = originalPath is null ? source : Path.TrimEndingDirectorySeparator(Path.GetFullPath(originalPath));
        var record = Record(original, now ?? DateTime.Now);
        var baseName = Path.GetFileName(original);
        for (int n = 1; ; n++)
        {
            var name = n == 1 ? baseName : $"{baseName}.{n}";
            var infoPath = Path.Combine(InfoFolder, name + ".trashinfo");
            var target = Path.Combine(FilesFolder, name);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            FileStream info;
            try { info = new FileStream(infoPath, FileMode.CreateNew, FileAccess.Write); }
            catch (IOException) when (File.Exists(infoPath)) { continue; }
            using (info) info.Write(Encoding.UTF8.GetBytes(record));
            try
            {
                if (isFolder) Directory.Move(source, target);
                else File.Move(source, target);
            }
            catch
            {
                try { File.Delete(infoPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                throw;
            }
            return target;
        }
    }

    /// <summary>The ".trashinfo" text: the original path percent-encoded as a URI path, the local time of deletion.</summary>
    public static string Record(string originalPath, DateTime deletedAt) =>
        "[Trash Info]\n" +
        "Path=" + EncodePath(originalPath) + "\n" +
        "DeletionDate=" + deletedAt.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture) + "\n";

    /// <summary>Every byte outside the unreserved characters and "/" becomes %XX of its UTF-8 form.</summary>
    public static string EncodePath(string path)
    {
        var sb = new StringBuilder(path.Length + 16);
        foreach (var b in Encoding.UTF8.GetBytes(path))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '_' or '.' or '~') sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
