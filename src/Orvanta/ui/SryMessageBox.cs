using Orvanta.Engine;

namespace Orvanta.Ui;

/// <summary>
/// The system's one-button notice: the Windows message box on Windows; elsewhere (the phone profile and
/// desktops) an information box drawn in the app with the title, the message and one "OK" button.
/// Returns at once; nothing is reported back.
/// </summary>
public static class SryMessageBox
{
    public static void Show(World world, string? Message, string? Title)
    {
        world.Log.Info($"Notice \"{Title}\": {Message}");
        if (world.Platform.IsWindows && OperatingSystem.IsWindows())
        {
            NativeWinAlert.Show(Message ?? "", Title ?? "");
            return;
        }
        MessageBox.Show(world, Message ?? "", Title, null, MessageBoxButtons.OK);
    }
}

/// <summary>Shows <see cref="Text"/> titled <see cref="Title"/> as a notice; bound to buttons.</summary>
public sealed class ShowMessageBox : Behaviour
{
    public string? Text { get; set; }
    public string? Title { get; set; }

    public void Show() => SryMessageBox.Show(World, Text, Title);
}
