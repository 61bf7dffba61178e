using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>The few system calls the recorder needs for its pipes (Linux).</summary>
internal static partial class NativePipes
{
    private const int F_SETPIPE_SZ = 1031;
    private const int O_RDONLY = 0, O_NONBLOCK = 0x800;

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    /// <summary>Makes a named pipe readable and writable by this user only.</summary>
    public static void MakeFifo(string path)
    {
        if (MkFifo(path, Convert.ToUInt32("600", 8)) != 0)
            throw new IOException($"The pipe \"{path}\" could not be made (error {Marshal.GetLastPInvokeError()}).");
    }

    /// <summary>
    /// Enlarges a pipe's buffer towards <paramref name="bytes"/> (the system's limit for users is
    /// usually 1 MiB); a larger buffer lets big pictures through in fewer, longer writes. Returns the size set, or 0.
    /// </summary>
    public static int Enlarge(SafeHandle pipe, int bytes)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        int fd = (int)pipe.DangerousGetHandle();
        for (int size = bytes; size >= 65536; size /= 2)
        {
            int set = Fcntl(fd, F_SETPIPE_SZ, size);
            if (set > 0) return set;
        }
        return 0;
    }

    /// <summary>
    /// Opens the reading end of a named pipe for a moment and closes it again, which releases a
    /// writer waiting in open() for a reader that will never come.
    /// </summary>
    public static void ReleaseWaitingWriter(string path)
    {
        int fd = Open(path, O_RDONLY | O_NONBLOCK);
        if (fd >= 0) Close(fd);
    }
}
