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
    /// Set when the folder holds another project that this save replaces: the new project is then written
    /// whole into a fresh folder beside it and swapped in, so no key or media file of the replaced one
    /// stays, and the replaced folder is handed to this removal (with the place it had).
    /// </summary>
    public Action<string, string>? RemoveReplaced { get; set; }

    /// <summary>Writes the project; runs off the frame thread. On any failure the folder keeps the project
    /// it held, and a folder this save created for a new project is removed again.</summary>
    public void Write()
    {
        if (RemoveReplaced is { } remove && System.IO.Directory.Exists(Directory))
        {
            WriteReplacing(remove);
            return;
        }
        bool existed = System.IO.Directory.Exists(Directory);
        try { WriteStaged(Directory); }
        catch
        {
            if (!existed) RemoveIfEmpty(Path.Combine(Directory, SavingSystem.DataFolder), Directory);
            throw;
        }
    }

    private void WriteReplacing(Action<string, string> remove)
    {
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Directory));
        var parent = Path.GetDirectoryName(target) ?? throw new IOException($"\"{target}\" has no parent folder to write the new project in.");
        // Beside the target, so both swaps are renames on one file system; hidden, and named after this process.
        var tag = $"{Environment.ProcessId}-{Guid.NewGuid():N}";
        var fresh = Path.Combine(parent, $".{Name}.saving-{tag}");
        try
        {
            WriteStaged(fresh);
            FolderSwap.Replace(target, fresh, Path.Combine(parent, $".{Name}.replaced-{tag}"), remove);
        }
        catch
        {
            try { if (System.IO.Directory.Exists(fresh)) System.IO.Directory.Delete(fresh, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private void WriteStaged(string folder)
    {
        using var staged = StagedFolder.Begin(folder);
        // Every project folder has its media folder, also while it holds no media.
        System.IO.Directory.CreateDirectory(Path.Combine(staged.Target, SavingSystem.DataFolder));
        var keys = KeyFile.ReadOrEmpty(Path.Combine(folder, KeyFileName));
        foreach (var (key, value) in _keys) keys.Save(key, value);
        foreach (var group in _optional) group.WriteInto(keys);
        foreach (var (relative, source) in _copies)
        {
            var destination = Path.Combine(staged.Target, relative);
            MediaFiles.RequireRegularFile(source);
            // Re-saving an opened project names a media file as its own source: the file already is
            // where it belongs, and the old copy stays in place.
            if (!SameFile(source, destination)) staged.CopyFrom(relative, source);
        }
        if (_picture is var (name, width, height, rgba))
            staged.Write(name, s => s.Write(KeyValueStore.EncodeImage(new Texture2D(width, height, rgba), name)));
        keys.WriteTo(staged.PathOf(KeyFileName));
        staged.Commit();
    }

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
