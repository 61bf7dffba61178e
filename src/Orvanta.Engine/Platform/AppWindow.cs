namespace Orvanta.Engine;

/// <summary>The app's window as the app sees it: its title and full screen.</summary>
public interface IAppWindow
{
    /// <summary>The title the desktop shows for the window (task bar, window switcher).</summary>
    string Title { get; set; }
    bool IsFullScreen { get; }
    /// <summary>Full screen on the window's monitor, or back to the window it was.</summary>
    void ToggleFullScreen();
}

/// <summary>Headless: keeps the title and the full-screen state it is given.</summary>
public sealed class HeadlessAppWindow(string title) : IAppWindow
{
    public string Title { get; set; } = title;
    public bool IsFullScreen { get; private set; }
    public void ToggleFullScreen() => IsFullScreen = !IsFullScreen;
}
