namespace Orvanta.Engine;

/// <summary>Answer of a phone permission check.</summary>
public enum PermissionState { Denied = 0, Granted = 1, ShouldAsk = 2 }

/// <summary>The phone's picture gallery: pick a picture, and save a video into an album.</summary>
public interface IGallery
{
    /// <summary>Opens the picture picker and returns at once; <paramref name="callback"/> runs later, once, with the chosen path or null when cancelled.</summary>
    PermissionState PickImage(Action<string?> callback, string title, string mimeType);

    /// <summary>Starts decoding a picture no larger than <paramref name="maxSize"/> on either side, off the frame loop; the load
    /// ends with the texture, or with none and the reason when the file cannot be decoded.</summary>
    PictureLoad LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace);

    /// <summary>Saves a copy of the video at <paramref name="existingPath"/> into <paramref name="album"/> as <paramref name="fileName"/>;
    /// <paramref name="callback"/>, when given, runs later with success and the saved path.</summary>
    PermissionState SaveVideoToGallery(string existingPath, string album, string fileName, Action<bool, string>? callback = null);
}

/// <summary>
/// The gallery on a desktop standing in for the phone: picking opens the file panel filtered to
/// pictures; saving copies the video into &lt;videos folder&gt;/&lt;album&gt;/&lt;file name&gt;. Permission is always granted.
/// </summary>
public sealed class DesktopGallery : IGallery
{
    public static readonly FileFilter Pictures = new("Pictures", "png", "jpg", "jpeg", "bmp", "gif", "webp");

    private readonly IFilePanels _panels;
    private readonly NextFrameQueue _queue;
    private readonly string _videosFolder;

    public DesktopGallery(IFilePanels panels, NextFrameQueue queue, string videosFolder)
    {
        _panels = panels;
        _queue = queue;
        _videosFolder = videosFolder;
    }

    public PermissionState PickImage(Action<string?> callback, string title, string mimeType)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _queue.Post(() =>
        {
            var chosen = _panels.OpenFilePanel(title, "", new[] { Pictures }, multiselect: false);
            callback(chosen.Count > 0 ? chosen[0] : null);
        });
        return PermissionState.Granted;
    }

    /// <summary>The picture scaled down to fit <paramref name="maxSize"/>. The other flags are GPU upload hints that
    /// the window host decides for itself; a texture here always stays readable.</summary>
    public PictureLoad LoadImageAtPath(string path, int maxSize, bool markTextureNonReadable, bool generateMipmaps, bool linearColorSpace) =>
        PictureLoad.FromFile(path, maxSize);

    /// <summary>Only the file-name part of <paramref name="fileName"/> is used, so the copy always lands in the album;
    /// an existing video of that name is kept and the copy gets a numbered name.</summary>
    public PermissionState SaveVideoToGallery(string existingPath, string album, string fileName, Action<bool, string>? callback = null)
    {
        if (!File.Exists(existingPath)) throw new FileNotFoundException($"The video \"{existingPath}\" does not exist.", existingPath);
        var folder = Path.Combine(_videosFolder, Path.GetFileName(album.Trim('/', '\\')));
        Directory.CreateDirectory(folder);
        var name = Path.GetFileName(fileName.Replace('\\', '/'));
        if (name.Length == 0) name = Path.GetFileName(existingPath);
        var target = FreeName(Path.Combine(folder, name));
        File.Copy(existingPath, target);
        if (callback is not null) _queue.Post(() => callback(true, target));
        return PermissionState.Granted;
    }

    private static string FreeName(string path)
    {
        if (!File.Exists(path)) return path;
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        for (int n = 2; ; n++)
        {
            var candidate = Path.Combine(dir, $"{stem} ({n}){ext}");
            if (!File.Exists(candidate)) return candidate;
        }
    }
}
