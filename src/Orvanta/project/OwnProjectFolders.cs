using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// The folders whose project is the user's own in this editor: the one opened and the one last saved
/// into since. A save there writes the user's project again; a save into any other folder that already
/// holds a project would replace someone else's, so it asks first.
/// </summary>
public sealed class OwnProjectFolders
{
    /// <summary>The folder this editor last saved the composition into since it opened one; "" before that.</summary>
    public string Written { get; private set; } = "";

    public void RememberWritten(string directory) => Written = directory;

    public void Forget() => Written = "";

    /// <summary>Whether <paramref name="directory"/> holds the key file of a project that is neither the open one nor the one last written.</summary>
    public bool HoldsAnother(string directory, string name, string keyFileExtension, string openedLoc)
    {
        if (!File.Exists(Path.Combine(directory, name + "." + keyFileExtension))) return false;
        return !new[] { openedLoc, Written }.Any(own => own != "" && SameFolder(own, directory));
    }

    private static bool SameFolder(string a, string b) =>
        Path.TrimEndingDirectorySeparator(FileIdentity.Resolved(a)) == Path.TrimEndingDirectorySeparator(FileIdentity.Resolved(b));
}
