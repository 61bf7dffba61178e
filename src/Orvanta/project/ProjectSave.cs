using Orvanta.Engine;

namespace Orvanta.Project;

/// <summary>
/// What one save writes, captured from the composition on the frame thread and written by a worker:
/// the keys in writing order, the media to copy and the background picture to encode. The whole
/// project changes at once: the new key file (starting from the old one, so keys not written again
/// stay) and the new media are staged beside the old ones and swapped in at the end, so a failure,
/// a full disk or a kill at any moment leaves either the complete old or the complete new project.
/// </summary>
public sealed class ProjectSave
{
    private readonly List<(string Key, object? Value)> _keys = new();
    private readonly List<OptionalKeys> _optional = new();
    private readonly List<(string Relative, string Source)> _copies = new();
    private (string Relative, int Width, int Height, byte[] Rgba)? _picture;

    public ProjectSave(string directory, string name)
    {
        Directory = directory;
        Name = name;
    }

    /// <summary>The project folder.</summary>
    public string Directory { get; }
    public string Name { get; }
    public string KeyFileName => Name + "." + SavingSystem.KeyFileExtension;
    public string KeyFilePath => Path.Combine(Directory, KeyFileName);

    /// <summary>The keys in writing order, with the values they get.</summary>
    public IReadOnlyList<(string Key, object? Value)> Keys => _keys;

    /// <summary>Adds a key. Components are read now, so later changes in the editor do not reach this save.</summary>
    public void Key(string key, object? value) => _keys.Add((key, Captured(value)));

    private static object? Captured(object? value) => value switch
    {
        Transform t => Placement.Of(t),
        Component c => StoreRecord.From(c),
        _ => value,
    };

    /// <summary>
    /// A group of keys ending with its count key, written after the others only when the composition
    /// <paramref name="used"/> it or the key file already holds the count key: a project that never used
    /// the group keeps its key file as it was, and one that did always says how many entries count now.
    /// </summary>
    public OptionalKeys Optional(string countKey, bool used, int count)
    {
        var group = new OptionalKeys(countKey, used, count);
        _optional.Add(group);
        return group;
    }

    /// <summary>The optional groups, in writing order.</summary>
    public IReadOnlyList<OptionalKeys> OptionalGroups => _optional;

    public sealed class OptionalKeys(string countKey, bool used, int count)
    {
        private readonly List<(string Key, object? Value)> _keys = new();
        public string CountKey { get; } = countKey;
        public bool Used { get; } = used;
        public int Count { get; } = count;
        public IReadOnlyList<(string Key, object? Value)> Keys => _keys;
        public void Key(string key, object? value) => _keys.Add((key, Captured(value)));

        internal void WriteInto(KeyFile keys)
        {
            if (!Used && !keys.KeyExists(CountKey)) return;
            foreach (var (key, value) in _keys) keys.Save(key, value);
            keys.Save(CountKey, Count);
        }
    }

    /// <summary>Adds a copy of <paramref name="source"/> as <paramref name="relative"/> inside the project folder.</summary>
    public void Copy(string relative, string source) => _copies.Add((relative, source));

    /// <summary>Adds the picture to be written as a JPEG. The editor's pictures come from decoding and are
    /// replaced as a whole (a new pixel array), never painted over, so the pixels are taken without a copy.</summary>
    public void Picture(string relative, Texture2D texture) =>
        _picture = (relative, texture.Width, texture.Height, texture.Pixels);

    /// <summary>
    /// Set when the folder holds another project that this save replaces: none of that project's keys
    /// is carried over, and its key file and Data folder are set aside whole just before the new ones
    /// are swapped in, then handed to this removal (with the folder they were in). Anything else in the
    /// folder (another project's own folder, say) stays.
    /// </summary>
    public Action<string, string>? RemoveReplaced { get; set; }

    /// <summary>Writes the project; runs off the frame thread. On any failure the folder keeps the project
    /// it held, and a folder this save created for a new project is removed again.</summary>
    public void Write()
    {
        bool existed = System.IO.Directory.Exists(Directory);
        try { WriteStaged(); }
        catch
        {
            if (!existed) RemoveIfEmpty(Path.Combine(Directory, SavingSystem.DataFolder), Directory);
            throw;
        }
    }

    private void WriteStaged()
    {
        ReplacedProject.RestoreIfGone(Directory);
        using var staged = StagedFolder.Begin(Directory);
        bool replacing = RemoveReplaced is not null;
        // Every project folder has its media folder, also while it holds no media.
        System.IO.Directory.CreateDirectory(Path.Combine(staged.Target, SavingSystem.DataFolder));
        // The staged key file does not exist yet: a replace starts from no keys at all.
        var keys = KeyFile.ReadOrEmpty(replacing ? staged.PathOf(KeyFileName) : KeyFilePath);
        foreach (var (key, value) in _keys) keys.Save(key, value);
        foreach (var group in _optional) group.WriteInto(keys);
        foreach (var (relative, source) in _copies)
        {
            var destination = Path.Combine(staged.Target, relative);
            MediaFiles.RequireRegularFile(source);
            // Re-saving an opened project names a media file as its own source: the file already is
            // where it belongs, and the old copy stays in place.
            // A replace sets the old media aside, so even a file already in place is staged anew.
            if (replacing || !SameFile(source, destination)) staged.CopyFrom(relative, source);
        }
        if (_picture is var (name, width, height, rgba))
            staged.Write(name, s => s.Write(KeyValueStore.EncodeImage(new Texture2D(width, height, rgba), name)));
        keys.WriteTo(staged.PathOf(KeyFileName));
        if (RemoveReplaced is not { } remove)
        {
            staged.Commit();
            return;
        }
        var aside = SetAsideReplaced();
        try
        {
            staged.Commit();
            // The media folder went aside with the old media; a project without media still has its own.
            System.IO.Directory.CreateDirectory(Path.Combine(Directory, SavingSystem.DataFolder));
        }
        catch
        {
            MoveProjectFiles(aside, Directory);
            throw;
        }
        // The new project is in; a replaced copy the removal cannot take stays set aside, hidden, never lost.
        try { remove(aside, Directory); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Renames the folder's key file and Data folder into a hidden folder beside them; returns that folder.</summary>
    private string SetAsideReplaced()
    {
        var aside = ReplacedProject.NewAside(Directory);
        System.IO.Directory.CreateDirectory(aside);
        try { MoveProjectFiles(Directory, aside); }
        catch
        {
            MoveProjectFiles(aside, Directory);
            RemoveIfEmpty(aside);
            throw;
        }
        return aside;
    }

    private void MoveProjectFiles(string from, string to) => ReplacedProject.MoveProjectFiles(from, to, KeyFileName);

    private static void RemoveIfEmpty(params string[] folders)
    {
        foreach (var folder in folders)
        {
            try
            {
                if (System.IO.Directory.Exists(folder) && !System.IO.Directory.EnumerateFileSystemEntries(folder).Any()) System.IO.Directory.Delete(folder);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static bool SameFile(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
