namespace Orvanta;

/// <summary>Files shipped beside the app in its "assets" folder.</summary>
public static class AppAssets
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string DemoTrack => Path.Combine(Folder, "music", "DemoTrack.mp3");
    public static string DefaultImage => Path.Combine(Folder, "pictures", "DefaultImage.png");
    public static string CustomBarPicture => Path.Combine(Folder, "pictures", "CustomBar.png");
}
