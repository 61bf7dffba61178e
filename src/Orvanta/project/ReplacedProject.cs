using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// A save that replaces a project first sets the old key file and media folder aside in a hidden
/// ".replaced-&lt;pid&gt;-&lt;guid&gt;" folder beside them, then moves the new ones in, then sends the old
/// ones to the trash. A save killed between the first two steps leaves the folder without a key file
/// and the old project hidden: it is put back the next time the folder is opened, listed or saved into.
/// </summary>
public static class ReplacedProject
{
    public const string Prefix = ".replaced-";

    /// <summary>A new hidden folder in <paramref name="folder"/> for the project a save replaces, owned by this process.</summary>
    public static string NewAside(string folder) => Processes.OwnedFolder(folder, Prefix);

    /// <summary>Puts back the project a killed replacing save set aside in <paramref name="folder"/>, when no key file came in its place.</summary>
    public static void RestoreIfGone(string folder)
    {
        foreach (var aside in Processes.Leftovers(folder, Prefix))
        {
            string[] keyFiles;
            try { keyFiles = Directory.GetFiles(aside, "*." + SavingSystem.KeyFileExtension); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (keyFiles.Length != 1) continue;
            var keyFileName = Path.GetFileName(keyFiles[0]);
            // The new project is in: the set-aside copy is the replaced one, which stays where it is, hidden.
            if (File.Exists(Path.Combine(folder, keyFileName))) continue;
            try
            {
                MoveProjectFiles(aside, folder, keyFileName);
                if (!Directory.EnumerateFileSystemEntries(aside).Any()) Directory.Delete(aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Moves a project's key file and media folder, those that are there and not yet at the other end, from one folder into another.</summary>
    public static void MoveProjectFiles(string from, string to, string keyFileName)
    {
        foreach (var part in new[] { keyFileName, SavingSystem.DataFolder })
        {
            var source = Path.Combine(from, part);
            var target = Path.Combine(to, part);
            if (Directory.Exists(source) && !Directory.Exists(target)) Directory.Move(source, target);
            else if (File.Exists(source) && !File.Exists(target)) File.Move(source, target);
        }
    }
}
