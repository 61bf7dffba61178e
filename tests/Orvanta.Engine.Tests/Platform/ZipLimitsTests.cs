/*
 * Builds small archives in a temporary folder and unpacks them with ZipArchives.Decompress to pin
 * down its limits: file count, total size, compression ratio, cancellation and an entry that
 * declares a false size. The limit tests expect InvalidDataException, and they and the
 * cancellation test then require that the target folder does not exist. MakeZip supplies stored
 * random data where the ratio must play no part, while the ratio and false-size tests write
 * compressible data of their own.
 */
using System.IO.Compression;

namespace Orvanta.Engine.Tests.Platform;

public sealed class ZipLimitsTests
{
    /// <summary>
    /// Random bytes stored uncompressed keep each entry's packed size equal to its real size, so no
    /// ratio limit can be the reason for a refusal. Entries are opened and closed one by one
    /// because an archive in Create mode allows a single open entry. The archive is disposed on
    /// return, before the caller reads the zip.
    /// </summary>
    private static string MakeZip(TempFolder t, int entries, int bytesEach)
    {
        var zip = t["a.zip"];
        using var archive = ZipFile.Open(zip, ZipArchiveMode.Create);
        var data = new byte[bytesEach];
        new Random(1).NextBytes(data);
        for (int i = 0; i < entries; i++)
            using (var s = archive.CreateEntry($"p/f{i}.bin", CompressionLevel.NoCompression).Open()) s.Write(data);
        return zip;
    }

    /// <summary>
    /// Five entries of 100 bytes make 500 bytes. The first case sits exactly on the file limit of 5
    /// and passes, the second is one file over, and the third allows 499 bytes, one fewer than the
    /// entries hold.
    /// </summary>
    public static TheoryData<int, int, ZipLimits, string?> Cases => new()
    {
        { 5, 100, new ZipLimits(10_000, 5, 200, 1024), null },
        { 6, 100, new ZipLimits(10_000, 5, 200, 1024), "holds 6 files" },
        { 5, 100, new ZipLimits(499, 100, 200, 1024), "more than" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Archives_over_the_file_count_or_the_total_size_are_refused_before_anything_is_written(int entries, int bytes, ZipLimits limits, string? refusal)
    {
        using var t = new TempFolder();
        var zip = MakeZip(t, entries, bytes);
        var target = t["out"];
        if (refusal is null)
        {
            ZipArchives.Decompress(zip, target, limits);
            Assert.Equal(entries, Directory.GetFiles(Path.Combine(target, "p")).Length);
            return;
        }
        var e = Assert.Throws<InvalidDataException>(() => ZipArchives.Decompress(zip, target, limits));
        Assert.Contains(refusal, e.Message);
        Assert.False(Directory.Exists(target));
    }

    [Fact]
    public void Many_entries_each_just_under_the_entry_ratio_check_are_refused_as_a_whole()
    {
        using var t = new TempFolder();
        var zip = t["zeros.zip"];
        const int each = 64 * 1024;
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
            for (int i = 0; i < 200; i++)
                using (var s = archive.CreateEntry($"p/Data/z{i}.bin", CompressionLevel.Optimal).Open()) s.Write(new byte[each]);
        // An entry is exactly as large as the threshold, so none is checked alone, but the whole
        // is 200 × 65,536 = 13,107,200 bytes of zeros, which deflate packs far tighter than 200 to
        // 1. The later call raises the threshold to exactly that sum, and the same zip passes.
        var limits = new ZipLimits(ZipLimits.GiB, 1000, 200, RatioCheckedAbove: each);
        var e = Assert.Throws<InvalidDataException>(() => ZipArchives.Decompress(zip, t["out"], limits));
        Assert.Contains("as a whole", e.Message);
        Assert.False(Directory.Exists(t["out"]));
        // The same entries, few enough that the whole stays under the check, unpack.
        ZipArchives.Decompress(zip, t["out"], limits with { RatioCheckedAbove = 200L * each });
        Assert.Equal(200, Directory.GetFiles(t["out/p/Data"]).Length);
    }

    [Fact]
    public void A_cancelled_extraction_leaves_nothing_and_progress_counts_up_to_the_declared_total()
    {
        using var t = new TempFolder();
        var zip = MakeZip(t, 20, 100_000);
        var seen = new List<(long Written, long Total)>();
        ZipArchives.Decompress(zip, t["whole"], progress: (w, total) => seen.Add((w, total)));
        Assert.Equal((2_000_000L, 2_000_000L), seen[^1]);
        // Pairs each report with the next one, so a repeated or falling count fails.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First.Written < p.Second.Written));

        using var cancel = new CancellationTokenSource();
        Assert.ThrowsAny<OperationCanceledException>(() =>
            ZipArchives.Decompress(zip, t["out"], progress: (w, _) => { if (w > 500_000) cancel.Cancel(); }, cancel: cancel.Token));
        Assert.False(Directory.Exists(t["out"]));
    }

    [Fact]
    public void An_entry_holding_more_than_it_declares_never_writes_more_than_it_declares()
    {
        using var t = new TempFolder();
        var zip = t["lie.zip"];
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        using (var s = archive.CreateEntry("p/big.txt", CompressionLevel.Optimal).Open())
            s.Write(System.Text.Encoding.ASCII.GetBytes(new string('a', 50_000)));
        // The central directory's uncompressed size (offset 24 of its record) now says 100 bytes.
        var bytes = File.ReadAllBytes(zip);
        int cd = FindLast(bytes, new byte[] { 0x50, 0x4B, 0x01, 0x02 });
        // Four bytes replace the size in the central record alone; the packed data still expands
        // to 50,000 bytes.
        BitConverter.GetBytes(100u).CopyTo(bytes, cd + 24);
        File.WriteAllBytes(zip, bytes);

        try { ZipArchives.Decompress(zip, t["out"]); }
        catch (InvalidDataException) { } // refused while writing: fine too
        var written = t["out/p/big.txt"];
        Assert.True(!File.Exists(written) || new FileInfo(written).Length <= 100);
    }

    /// <summary>
    /// Searches backwards, so chance matches in the packed data lose to the central directory,
    /// which follows it. Data shorter than the marker skips the loop and throws.
    /// </summary>
    private static int FindLast(byte[] data, byte[] marker)
    {
        for (int i = data.Length - marker.Length; i >= 0; i--)
            if (data.AsSpan(i, marker.Length).SequenceEqual(marker)) return i;
        throw new InvalidOperationException("marker not found");
    }
}
