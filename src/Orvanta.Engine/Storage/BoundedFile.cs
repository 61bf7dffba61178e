namespace Orvanta.Engine;

/// <summary>Reads whole files that must stay below a size. A device or a pipe reports no length, so it reads
/// as empty instead of without end, and a file longer than the limit is refused with a plain message.</summary>
public static class BoundedFile
{
    /// <summary>The bytes of the file at <paramref name="path"/>, at most as many as its length said when opened;
    /// throws <see cref="IOException"/> with a message for the user when it is missing or longer than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var name = Path.GetFileName(path);
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"The file \"{name}\" does not exist.", path);
        long length = info.Length;
        if (length > maxBytes) throw new IOException($"The file \"{name}\" is too big ({length / (1024 * 1024)} MB).");
        if (length == 0) return Array.Empty<byte>(); // also what devices and pipes report; opening a pipe could wait for ever
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var data = new byte[length];
        int read = 0;
        while (read < data.Length)
        {
            int n = stream.Read(data, read, data.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == data.Length ? data : data[..read];
    }
}
