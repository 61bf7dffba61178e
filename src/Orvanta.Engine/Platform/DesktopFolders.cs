namespace Orvanta.Engine;

/// <summary>
/// The user's folders that native file panels open in when the caller names none: music is looked
/// for in the music folder, pictures in the pictures folder, videos are saved in the videos folder,
/// and everything else (projects, archives) starts in the documents folder.
/// </summary>
public sealed record DesktopFolders(string Documents, string Music, string Videos, string Pictures)
{
    private static readonly string[] PictureExtensions = ["png", "jpg", "jpeg", "gif", "bmp", "webp"];
    private static readonly string[] VideoExtensions = ["mp4", "m4v", "mkv", "webm", "mov"];

    /// <summary>The current user's XDG documents, music, videos and pictures folders.</summary>
    public static DesktopFolders ForCurrentUser(Func<string, string?>? environment = null) => new(
        AppPaths.DocumentsFolder(environment), AppPaths.MusicFolder(environment), AppPaths.VideosFolder(environment), AppPaths.PicturesFolder(environment));

    /// <summary>The folder a panel opens in: the request's own when it names one, else the user's folder for what it shows.</summary>
    public string StartFolder(FilePanelRequest request)
    {
        var given = FilePanels.NormalizeFolder(request.Directory);
        if (given.Length > 0) return AppPaths.ExpandHome(given);
        if (request.Kind == FilePanelKind.SaveFile && IsOneOf(request.Extension, VideoExtensions)) return Videos;
        if (request.Kind == FilePanelKind.OpenFile && request.Filters.Count > 0
            && request.Filters.All(f => f.Extensions.All(e => IsOneOf(e, AudioFileTypes.Extensions)))) return Music;
        if (request.Kind == FilePanelKind.OpenFile && request.Filters.Count > 0
            && request.Filters.All(f => f.Extensions.All(e => IsOneOf(e, PictureExtensions)))) return Pictures;
        if (request.Kind == FilePanelKind.OpenFile && request.Filters.Any(f => f.Extensions.Any(e => IsOneOf(e, VideoExtensions)))) return Videos;
        return Documents;
    }

    private static bool IsOneOf(string extension, IReadOnlyList<string> extensions) =>
        extensions.Contains(extension.TrimStart('.'), StringComparer.OrdinalIgnoreCase);
}
