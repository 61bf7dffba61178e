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
    /// The software GPU's drawing threads: one a core of the <paramref name="cores"/> this process
    /// may use (all of them when not given). Measured on 15 cores, a 1080p export draws about 10 %
    /// faster with 12 to 15 threads than with 8, though the video encoder runs beside them.
    /// </summary>
    public static void PrepareSoftwareRendering(int cores = 0) =>
        SetDefault("LP_NUM_THREADS", (cores > 0 ? cores : Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
