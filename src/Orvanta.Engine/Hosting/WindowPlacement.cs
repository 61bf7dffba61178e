using System.Numerics;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>A window's place, size and maximised state, as kept between runs.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height, bool Maximized)
{
    public const int MinSize = 360;

    /// <summary>
    /// The placement made fit a monitor at <paramref name="monitor"/>: at least the window's least size,
    /// at most the monitor's, and with its top-left corner on the monitor so the title bar can be reached.
    /// </summary>
    public WindowBounds FitTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        int w = Math.Clamp(Width, MinSize, Math.Max(MinSize, monitorWidth));
        int h = Math.Clamp(Height, MinSize, Math.Max(MinSize, monitorHeight));
        int x = Math.Clamp(X, monitorX, Math.Max(monitorX, monitorX + monitorWidth - w));
        int y = Math.Clamp(Y, monitorY, Math.Max(monitorY, monitorY + monitorHeight - h));
        return new WindowBounds(x, y, w, h, Maximized);
    }
}

/// <summary>
/// Remembers the window's place, size and maximised state in "Window.json" in the data folder: read
/// when the window opens, followed while it is a normal window (not maximised, minimised or full
/// screen, so those come back to the size the user gave it), written when it closes.
/// </summary>
internal sealed class WindowPlacement(string dataFolder, Log log)
{
    public const string FileName = "Window.json";
    private readonly string _path = Path.Combine(dataFolder, FileName);
    private WindowBounds? _normal;

    public void Restore()
    {
        WindowBounds saved;
        try
        {
            if (!File.Exists(_path)) return;
            saved = new WindowBounds(
                KeyValueStore.Load("X", _path, 0), KeyValueStore.Load("Y", _path, 0),
                KeyValueStore.Load("Width", _path, 1280), KeyValueStore.Load("Height", _path, 720),
                KeyValueStore.Load("Maximized", _path, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreException)
        {
            log.Warning($"The window's last place could not be read from {_path}: {e.Message}");
            return;
        }
        int monitor = Raylib.GetCurrentMonitor();
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        var fitted = saved.FitTo((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(fitted.X, fitted.Y);
        _normal = fitted with { Maximized = false };
        if (fitted.Maximized) Raylib.MaximizeWindow();
    }

    /// <summary>Called each frame: notes the place and size of a normal window.</summary>
    public void Track()
    {
        if (Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var at = Raylib.GetWindowPosition();
        _normal = new WindowBounds((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    public void Save()
    {
        if (_normal is not { } normal) return;
        try
        {
            KeyValueStore.Save("X", normal.X, _path);
            KeyValueStore.Save("Y", normal.Y, _path);
            KeyValueStore.Save("Width", normal.Width, _path);
            KeyValueStore.Save("Height", normal.Height, _path);
            KeyValueStore.Save("Maximized", (bool)Raylib.IsWindowMaximized(), _path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StoreException)
        {
            log.Warning($"The window's place could not be kept in {_path}: {e.Message}");
        }
    }
}
