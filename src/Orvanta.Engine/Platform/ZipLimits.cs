using System.IO.Compression;

namespace Orvanta.Engine;

/// <summary>
/// What an archive may unpack to: at most <see cref="MaxTotalBytes"/> in at most <see cref="MaxEntries"/>
/// entries, and neither one entry nor the archive as a whole expanding beyond <see cref="MaxRatio"/> times
/// its packed size (the mark of an archive built to fill the disk: thousands of entries each just under
/// the entry check still add up). <see cref="Check"/> runs before anything is written; since declared
/// sizes can lie, the extraction also refuses data beyond them while writing, entry by entry and in all.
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
        long total = 0, packed = 0;
        foreach (var entry in archive.Entries)
        {
            if (entry.Length < 0 || entry.CompressedLength < 0)
                throw new InvalidDataException($"The entry \"{entry.FullName}\" of \"{name}\" declares an impossible size. Nothing was imported.");
            total += entry.Length;
            if (total > MaxTotalBytes)
                throw new InvalidDataException($"\"{name}\" would unpack to more than {MaxTotalBytes / GiB} GiB. Nothing was imported.");
            if (entry.Length > RatioCheckedAbove && entry.Length > MaxRatio * Math.Max(1, entry.CompressedLength))
                throw new InvalidDataException($"The entry \"{entry.FullName}\" of \"{name}\" expands {entry.Length / Math.Max(1, entry.CompressedLength):N0} times: the archive looks built to fill the disk. Nothing was imported.");
            packed += entry.CompressedLength;
        }
        if (total > RatioCheckedAbove && total > MaxRatio * Math.Max(1, packed))
            throw new InvalidDataException($"\"{name}\" expands {total / Math.Max(1, packed):N0} times as a whole: the archive looks built to fill the disk. Nothing was imported.");
    }

    /// <summary>The sum of the declared sizes, which the extraction never writes beyond.</summary>
    public static long DeclaredTotal(ZipArchive archive) => archive.Entries.Sum(e => Math.Max(0, e.Length));
}
