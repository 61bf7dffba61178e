namespace Orvanta.Engine;

/// <summary>
/// Puts a whole folder in the place of another: the old folder is renamed aside, the new one renamed
/// into its place, and only then is the old one handed to the removal (with the place it had). When
/// a step fails the old folder is put back, so the place holds either the old or the new folder whole.
/// All three paths must be on one file system, so every step is a rename.
/// </summary>
public static class FolderSwap
{
    public static void Replace(string target, string replacement, string aside, Action<string, string> remove)
    {
        Directory.Move(target, aside);
        try { Directory.Move(replacement, target); }
        catch
        {
            Directory.Move(aside, target);
            throw;
        }
        try { remove(aside, target); }
        catch
        {
            Directory.Move(target, replacement);
            Directory.Move(aside, target);
            throw;
        }
    }
}
