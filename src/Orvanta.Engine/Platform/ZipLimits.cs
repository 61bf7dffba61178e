using System.IO.Compression;

namespace Orvanta.Engine;

/// <summary>
/// What an archive may unpack to: at most <see cref="MaxTotalBytes"/> in at most <see cref="MaxEntries"/>
/// entries, and no entry that expands beyond <see cref="MaxRatio"/> times its packed size (the mark of an
/// archive built to fill the disk). <see cref="Check"/> runs before anything is written; since an
/// entry's declared size can lie, the extraction also refuses data beyond it while writing.
/// </summary>
public sealed record ZipLimits(long MaxTotalBytes, int MaxEntries, double MaxRatio, long RatioCheckedAbove)
{
    public const long GiB = 1024L * 1024 * 1024;

    /// <summary>4 GiB, 100,000 entries, 200:1 for entries over 1 MiB (media barely compress; text packs about 10:1).</summary>
    public static readonly ZipLimits Default = new(4 * GiB, 100_000, 200, 1024 * 1024);

    public void Check(ZipArchive archive, string zipPath)
    {
        var name = Path.GetFileName(zipPath);
        if (archive.Entries.Count > MaxEntries)
            throw new InvalidDataException($"\"{name}\" holds {archive.Entries.Count:N0} files; at most {MaxEntries:N0} are unpacked. Nothing was imported.");
        long total = 0;
        foreach (var entry in archive.Entries)
        {
            if (entry.Length < 0 || entry.CompressedLength < 0)
                throw new InvalidDataException($"The entry \"{entry.FullName}\" of \"{name}\" declares an impossible size. Nothing was imported.");
            total += entry.Length;
            if (total > MaxTotalBytes)
                throw new InvalidDataException($"\"{name}\" would unpack to more than {MaxTotalBytes / GiB} GiB. Nothing was imported.");
            if (entry.Length > RatioCheckedAbove && entry.Length > MaxRatio * Math.Max(1, entry.CompressedLength))
                throw new InvalidDataException($"The entry \"{entry.FullName}\" of \"{name}\" expands {entry.Length / Math.Max(1, entry.CompressedLength):N0} times: the archive looks built to fill the disk. Nothing was imported.");
        }
    }
}
