using System.Runtime.InteropServices;

namespace Orvanta.Smoke;

/// <summary>
/// Asks a window to close as a window manager's close button does: a WM_DELETE_WINDOW client message
/// sent to it (xdotool here can only destroy a window or kill its client, which no user does).
/// </summary>
internal static partial class WindowCloseRequest
{
    private const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential, Size = 192)] // the size of an XEvent
    private struct ClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Sends the close request to the window <paramref name="window"/> of the current display.</summary>
    public static void Send(ulong window)
    {
        var display = XOpenDisplay(null);
        Assert.True(display != 0, "The display cannot be opened.");
        try
        {
            var e = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = (nuint)window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
            };
            Assert.NotEqual(0, XSendEvent(display, (nuint)window, 0, 0, ref e));
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }
}
