using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// Which file a path really names: the path with every link and ".." resolved, and the file's
/// identity (device and inode), which is the same for two hard links of one file. Used to refuse
/// writing over a file by any of its names.
/// </summary>
public static partial class FileIdentity
{
    /// <summary>The device and inode of an existing file (links followed); null when there is none or it cannot be told.</summary>
    public static (ulong Device, ulong Inode)? Of(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        return Stat(path, out var id, out _) ? id : null;
    }

    /// <summary>The device an existing file or folder lives on; null when it cannot be told.</summary>
    public static ulong? DeviceOf(string path) => Of(path)?.Device;

    /// <summary>True when the path names an existing file that is not a regular file (a device, a pipe, a socket, a folder).</summary>
    public static bool IsSpecial(string path)
    {
        if (Directory.Exists(path)) return true;
        if (!OperatingSystem.IsLinux() || !File.Exists(path)) return false;
        return Stat(path, out _, out ushort mode) && (mode & FileTypeMask) != RegularFile;
    }

    /// <summary>
    /// The full path with links and ".." resolved as far as the path exists; the part that does not
    /// exist yet is appended as written (after ".." is folded).
    /// </summary>
    public static string Resolved(string path)
    {
        // Not folded first: "link/.." goes where the link points, as the kernel resolves it.
        var full = Path.IsPathRooted(path) ? path : Path.Combine(Directory.GetCurrentDirectory(), path);
        var rest = new Stack<string>();
        var existing = full;
        while (!File.Exists(existing) && !Directory.Exists(existing))
        {
            var parent = Path.GetDirectoryName(existing);
            if (parent is null) return Path.GetFullPath(full);
            rest.Push(Path.GetFileName(existing));
            existing = parent;
        }
        var real = RealPath(existing) ?? existing;
        while (rest.Count > 0) real = Path.Combine(real, rest.Pop());
        return Path.GetFullPath(real);
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> itself or lies anywhere under it (both resolved).</summary>
    public static bool IsInside(string path, string folder)
    {
        var p = Resolved(path);
        var f = Path.TrimEndingDirectorySeparator(Resolved(folder));
        return p == f || p.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string? RealPath(string path)
    {
        if (OperatingSystem.IsWindows()) return Path.GetFullPath(path);
        var result = realpath(path, IntPtr.Zero);
        if (result == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(result); }
        finally { free(result); }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxIno = 0x100;
    private const int ModeOffset = 28, InodeOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140;
    private const int FileTypeMask = 0xF000, RegularFile = 0x8000;

    private static unsafe bool Stat(string path, out (ulong, ulong) id, out ushort mode)
    {
        // statx has one layout on every Linux architecture, unlike stat.
        byte* buffer = stackalloc byte[256];
        id = default;
        mode = 0;
        if (statx(AtFdCwd, path, 0, StatxType | StatxIno, buffer) != 0) return false;
        mode = *(ushort*)(buffer + ModeOffset);
        ulong device = ((ulong)*(uint*)(buffer + DevMajorOffset) << 32) | *(uint*)(buffer + DevMinorOffset);
        id = (device, *(ulong*)(buffer + InodeOffset));
        return true;
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string pathname, int flags, uint mask, byte* statxbuf);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr realpath(string path, IntPtr resolved);

    [LibraryImport("libc")]
    private static partial void free(IntPtr pointer);
}
