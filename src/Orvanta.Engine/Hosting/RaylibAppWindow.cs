using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// The raylib window's title and full screen. Full screen is a borderless window over the whole
/// monitor: the desktop stays as it is (no mode change), and going back restores the window's place and size.
/// </summary>
internal sealed class RaylibAppWindow(string title) : IAppWindow
{
    private string _title = title;

    public string Title
    {
        get => _title;
        set
        {
            if (value == _title) return;
            _title = value;
            Raylib.SetWindowTitle(value);
        }
    }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();
}
