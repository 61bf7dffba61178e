using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// Keeps the sound libraries quiet while the output device is looked for: on a machine without a sound
/// card ALSA writes a few dozen lines of its configuration errors to the terminal and raylib adds its
/// own warning, although the app goes on without sound and says so in one line of its own.
/// </summary>
internal static unsafe partial class NativeAudioErrors
{
    private const string Alsa = "libasound.so.2";

    /// <summary>Runs <paramref name="open"/> with ALSA's error printer and raylib's warnings switched off, then switches them back.</summary>
    public static void Quietly(Action open)
    {
        bool alsaSilenced = SetAlsaHandler(&Ignore);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        try
        {
            open();
        }
        finally
        {
            // The level the window host runs raylib at.
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            // A null handler gives ALSA back its own printer for later errors.
            if (alsaSilenced) SetAlsaHandler(null);
        }
    }

    private static bool SetAlsaHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler)
    {
        try
        {
            snd_lib_error_set_handler(handler);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA's handler is variadic; the arguments after the format are never read, which the C calling
    // convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    [LibraryImport(Alsa)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
