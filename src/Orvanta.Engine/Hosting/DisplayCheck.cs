using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// Whether a window can be opened before the window library tries: without a reachable X display
/// the library's own start-up fails and the next graphics call crashes the process, so the app
/// asks first and explains instead.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when a display is reachable (or cannot be asked).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display is set (DISPLAY is empty)";
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"the display \"{display}\" cannot be opened";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library cannot run either; let it say so itself.
            return null;
        }
    }

    /// <summary>What went wrong when the display answered the check but went away while the window opened.</summary>
    public static string LostWhileOpening() =>
        $"the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" went away while the window was opening";

    /// <summary>The message shown when <see cref="Problem"/> finds no display.</summary>
    public static string Message(AppIdentity app, string problem)
    {
        var command = Environment.GetEnvironmentVariable(app.CommandVariable);
        if (string.IsNullOrWhiteSpace(command)) command = "./scripts/run";
        var args = Environment.GetCommandLineArgs().Skip(1).Select(Quoted);
        string again = string.Join(' ', args.Prepend(command));
        return $"{app.Name} needs a display to open its window, but {problem}. " +
            $"Start it on a desktop, under xvfb-run (xvfb-run -a {again}), or without a window with --headless.";
    }

    private static string Quoted(string arg) =>
        arg.Length > 0 && arg.All(c => char.IsLetterOrDigit(c) || "-_./=:,+@%".Contains(c)) ? arg : "'" + arg.Replace("'", "'\\''") + "'";

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

/// <summary>The window could not be opened; the message says why and what to do instead.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
