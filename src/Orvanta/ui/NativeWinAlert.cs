using System.Runtime.InteropServices;

namespace Orvanta.Ui;

/// <summary>The Windows system message box (user32). Compiled everywhere; only called on Windows.</summary>
public static partial class NativeWinAlert
{
    private const uint InformationOk = 64;

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);

    [LibraryImport("user32.dll")]
    private static partial IntPtr GetActiveWindow();

    /// <summary>Shows the information box with one OK button over the active window; any failure is ignored.</summary>
    public static void Show(string text, string caption)
    {
        try { MessageBoxW(GetWindowHandle(), text ?? "", caption ?? "", InformationOk); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { }
    }

    public static IntPtr GetWindowHandle()
    {
        try { return GetActiveWindow(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return IntPtr.Zero; }
    }
}
