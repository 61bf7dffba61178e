using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// Environment variables for native libraries, which read the process environment themselves
/// (the managed one is a copy). Set them before the library starts, e.g. before the window opens.
/// </summary>
public static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets <paramref name="name"/> for native code unless the user has set it already.</summary>
    public static void SetDefault(string name, string value)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) SetEnv(name, value, 0);
    }

    /// <summary>
    /// The software GPU draws fastest with 8 threads here; more only take cores from the video
    /// encoder running beside it.
    /// </summary>
    public static void PrepareSoftwareRendering() => SetDefault("LP_NUM_THREADS", "8");
}
