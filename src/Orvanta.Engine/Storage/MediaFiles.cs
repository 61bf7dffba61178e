using System.Runtime.InteropServices;

namespace Orvanta.Engine;

/// <summary>
/// Checks on media files before they are read: only regular files (not a device such as /dev/zero,
/// a named pipe that would block the reader, or a folder), and reads of bounded size.
/// </summary>
public static partial class MediaFiles
{
    /// <summary>The largest picture file read (far above any picture the editor can show).</summary>
    public const long MaxPictureBytes = 256L * 1024 * 1024;

    /// <summary>An error unless <paramref name="path"/> is an existing regular file (links are followed).</summary>
    public static void RequireRegularFile(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"\"{path}\" is a folder, not a file.");
        if (!File.Exists(path)) throw new FileNotFoundException($"The file \"{path}\" does not exist.", path);
        if (OperatingSystem.IsLinux() && !IsRegularOnLinux(path))
            throw new IOException($"\"{path}\" is not a regular file (a device, a pipe or a socket).");
    }

    /// <summary>Whether <paramref name="path"/> is an existing regular file (links are followed): no folder, device, pipe or socket.</summary>
    public static bool IsRegularFile(string path) =>
        File.Exists(path) && (!OperatingSystem.IsLinux() || IsRegularOnLinux(path));

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; an error otherwise.</summary>
    public static byte[] ReadBounded(string path, long maxBytes)
    {
        RequireRegularFile(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (stream.Length > maxBytes) throw TooLarge(path, stream.Length, maxBytes);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        // A file that grew while it was read is refused as well, rather than read unbounded.
        if (stream.ReadByte() >= 0) throw TooLarge(path, stream.Length, maxBytes);
        return bytes;
    }

    private static IOException TooLarge(string path, long length, long maxBytes) =>
        new($"The file \"{path}\" is too large ({length / (1024.0 * 1024.0):F0} MB; at most {maxBytes / (1024 * 1024)} MB).");

    private static bool IsRegularOnLinux(string path) => !FileIdentity.IsSpecial(path);
}
