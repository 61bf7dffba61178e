using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Settings;

/// <summary>Tells the user why a picture they chose is not used (not a picture, damaged, too large, unreadable).</summary>
public static class PictureNotice
{
    public const string Title = "Error";
    public const string Fallback = "The picture could not be loaded.";

    public static void Show(World world, string? reason) => SryMessageBox.Show(world, string.IsNullOrEmpty(reason) ? Fallback : reason, Title);
}
