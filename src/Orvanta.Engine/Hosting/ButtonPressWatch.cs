using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Orvanta.Engine;

/// <summary>
/// Notes every mouse button press the window receives. The native library keeps only where each
/// button is, so a press and release handled in the same poll leave no trace there; this hooks the
/// window system's button callback (passing every event on to the library's own) to remember that
/// the button went down. The hook needs the callback setter, which the library does not export: it
/// is found in the library file's symbol table. Where that fails the watch stays off and only held
/// buttons are seen, as before.
/// </summary>
internal static unsafe class ButtonPressWatch
{
    private const int ButtonCount = 3;
    // Written by the callback and read by the frame loop, both on the window's thread.
    private static readonly bool[] PressedSince = new bool[ButtonCount];
    private static delegate* unmanaged<nint, int, int, int, void> _previous;

    public static bool Active { get; private set; }

    /// <summary>Whether <paramref name="button"/> (0 left, 1 right, 2 middle) went down since the last call, and forgets it.</summary>
    public static bool TakePressed(int button)
    {
        bool pressed = PressedSince[button];
        PressedSince[button] = false;
        return pressed;
    }

    public static void Install()
    {
        if (Active || !OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
            var exported = NativeLibrary.GetExport(library, "GetWindowHandle");
            DlInfo info;
            if (dladdr(exported, &info) == 0 || info.FileName == 0) return;
            string path = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = LocalSymbols(path, "GetWindowHandle", "glfwSetMouseButtonCallback");
            // The exported function must sit where the table says, else the table is not this file's.
            if (symbols is not { } s || info.Base + (nint)s[0] != exported || s[1] == 0) return;
            var setCallback = (delegate* unmanaged<nint, nint, nint>)(info.Base + (nint)s[1]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return;
            _previous = (delegate* unmanaged<nint, int, int, int, void>)setCallback(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
            Active = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or BadImageFormatException or ArgumentException)
        {
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == 1 && button is >= 0 and < ButtonCount) PressedSince[button] = true;
        if (_previous != null) _previous(window, button, action, mods);
    }

    /// <summary>The values of the named symbols in a 64-bit ELF file's full symbol table, or null when it has none.</summary>
    private static ulong[]? LocalSymbols(string path, params string[] names)
    {
        var file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (span.Length < 64 || span[4] != 2 || span[5] != 1) return null; // 64-bit little-endian only
        ulong sectionOffset = BitConverter.ToUInt64(file, 0x28);
        int sectionSize = BitConverter.ToUInt16(file, 0x3A), sectionCount = BitConverter.ToUInt16(file, 0x3C);
        for (int i = 0; i < sectionCount; i++)
        {
            int header = (int)sectionOffset + i * sectionSize;
            if (BitConverter.ToUInt32(file, header + 4) != 2) continue; // the full symbol table
            long offset = (long)BitConverter.ToUInt64(file, header + 0x18), size = (long)BitConverter.ToUInt64(file, header + 0x20);
            int link = (int)BitConverter.ToUInt32(file, header + 0x28);
            long entry = (long)BitConverter.ToUInt64(file, header + 0x38);
            long strings = (long)BitConverter.ToUInt64(file, (int)sectionOffset + link * sectionSize + 0x18);
            var found = new ulong[names.Length];
            for (long at = offset; at + entry <= offset + size; at += entry)
            {
                long name = strings + BitConverter.ToUInt32(file, (int)at);
                int end = span[(int)name..].IndexOf((byte)0);
                string symbol = Encoding.ASCII.GetString(file, (int)name, end);
                int index = Array.IndexOf(names, symbol);
                if (index >= 0) found[index] = BitConverter.ToUInt64(file, (int)at + 8);
            }
            return found;
        }
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, DlInfo* info);
}
