using Orvanta.Engine;
namespace Orvanta.Music;

/// <summary>Finding music files (every format the player reads) for the music list: the phone's storage roots, or the desktop's music folder.</summary>
public static class MusicFileSearch
{
    /// <summary>The storage roots of a phone, listed in this order.</summary>
    public static readonly IReadOnlyList<string> PhoneRoots =
        new[] { "/mnt/sdcard/", "/sdcard/", "/storage/emulated/0/", "/storage/sdcard0/", "/storage/sdcard1/" };

    /// <summary>
    /// Lists the music files of each root and its subfolders, in order; each listing replaces the one
    /// before, so the last root that could be listed wins. A root that cannot be listed is skipped
    /// together with the root after it. Failures are not reported.
    /// </summary>
    public static List<string> SearchRoots(IReadOnlyList<string> roots, Func<string, IEnumerable<string>>? listMp3 = null)
    {
        listMp3 ??= ListPhoneRoot;
        var found = new List<string>();
        for (int i = 0; i < roots.Count; i++)
        {
            try
            {
                found = listMp3(roots[i]).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
            {
                i++; // this root and the next one are skipped
            }
        }
        return found;
    }

    /// <summary>A root and all its subfolders; any folder that cannot be read fails the whole listing.</summary>
    public static IEnumerable<string> ListPhoneRoot(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Where(AudioFileTypes.IsAudioFile).ToArray();

    /// <summary>
    /// The music files of a desktop folder and its subfolders, sorted by path; folders that cannot be read
    /// are passed over, and a missing folder gives none.
    /// </summary>
    public static List<string> ListMusicFolder(string folder)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MatchCasing = MatchCasing.CaseInsensitive,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        };
        try
        {
            var files = Directory.EnumerateFiles(folder, "*", options).Where(AudioFileTypes.IsAudioFile).ToList();
            files.Sort(StringComparer.OrdinalIgnoreCase);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<string>();
        }
    }
}
