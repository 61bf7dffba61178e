/*
 * Times KeyValueStore's one-call saves and loads against KeyFile's batches, on files in a
 * temporary folder of its own. Run fills a 110-key file and measures it first key by key, then as
 * whole-file batches. It then hands the folder to ManyKeys and LargeFiles, which write their own
 * files there, and deletes it even when a measurement throws.
 */
using Orvanta.Engine;

namespace Orvanta.Bench;

/// <summary>The keyed value store on a project-sized key file: one atomic save per key, and typed loads.</summary>
public sealed class KeyValueStoreBenchmark : IBenchmark
{
    public string Name => "store";

    public void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orvanta-bench-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "Project.sav");
            // About the key count of a project with 10 spectrums, 10 texts and 10 images.
            for (int i = 0; i < 110; i++) KeyValueStore.Save("Key" + i, new Color(i / 110f, 0.5f, 0.25f, 1), file);
            Console.WriteLine($"key file with 110 keys: {new FileInfo(file).Length / 1024.0:F1} KiB");
            // The lambda keeps counting in n across warm-up and measured calls, and the remainder
            // leads back to Key0 after Key109, so saves replace existing keys and the file gains
            // none. The 210 calls reach all 110 keys and turn the colours into floats, which the
            // typed load of Key5 below relies on.
            int n = 0;
            Measure.Print("save one key (read, change, write to a temporary file, flush to disk, rename)",
                Measure.Repeat(10, 200, () => KeyValueStore.Save("Key" + (n++ % 110), 1.5f, file)));
            Measure.Print("load one key", Measure.Repeat(10, 500, () => KeyValueStore.Load<float>("Key5", file)));
            Measure.Print("110 keys saved in memory and written once (what a project save does)", Measure.Repeat(5, 50, () =>
            {
                // The 110 saves change only the keys held in memory; WriteTo is the one write of
                // the file.
                var keys = KeyFile.ReadOrEmpty(file);
                for (int i = 0; i < 110; i++) keys.Save("Key" + i, 2.5f);
                keys.WriteTo(file);
            }));
            Measure.Print("110 typed loads from one read", Measure.Repeat(5, 50, () =>
            {
                var keys = KeyFile.Read(file);
                for (int i = 0; i < 110; i++) keys.Load<float>("Key" + i);
            }));
            ManyKeys(dir);
            LargeFiles(dir);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A key file of 200,000 keys: the first keyed read parses it, the next ones answer from the parsed file until it changes.</summary>
    private static void ManyKeys(string dir)
    {
        var file = Path.Combine(dir, "Many.sav");
        var keys = KeyFile.ReadOrEmpty(file);
        for (int i = 0; i < 200_000; i++) keys.Save("Key" + i, i);
        keys.WriteTo(file);
        Console.WriteLine($"key file with 200,000 keys: {new FileInfo(file).Length / (1024.0 * 1024.0):F1} MB");
        // Timed by hand because only one load can be the first; a warm-up would already have
        // parsed the file.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        KeyValueStore.Load<int>("Key7", file);
        Console.WriteLine($"first keyed load (parses the file): {watch.Elapsed.TotalMilliseconds:F0} ms");
        int n = 0;
        Measure.Print("keyed load from the same unchanged file", Measure.Repeat(10, 1000, () => KeyValueStore.Load<int>("Key" + (n++ % 200_000), file)));
    }

    /// <summary>The key files of malformed projects: a 60 MB text (the largest read) and a 100 MB file (refused unread).</summary>
    private static void LargeFiles(string dir)
    {
        var big = Path.Combine(dir, "Big.sav");
        // The block closes the writer, so the whole text is in the file before it is loaded.
        using (var writer = new StreamWriter(big))
        {
            writer.Write("{\"Text0\": {\"type\": \"text\", \"value\": \"");
            writer.Write(new string('x', 60 * 1024 * 1024));
            writer.Write("\"}}");
        }
        var huge = Path.Combine(dir, "Huge.sav");
        // Setting the length gives the file its size of 104,857,600 bytes without writing any
        // content.
        using (var stream = new FileStream(huge, FileMode.Create)) stream.SetLength(100L * 1024 * 1024);
        foreach (var (name, path) in new[] { ("60 MB key file, loaded", big), ("100 MB key file, refused", huge) })
        {
            GC.Collect();
            long before = GC.GetTotalAllocatedBytes(precise: true);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            string result;
            try { result = $"{KeyValueStore.Load<string>("Text0", path).Length} characters"; }
            catch (StoreException e) { result = e.Message.Split(" (")[0].Replace(path, Path.GetFileName(path)); }
            watch.Stop();
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            // The peak covers the process's whole life, so the second file's line still includes
            // the first one's peak.
            Console.WriteLine($"{name}: {watch.Elapsed.TotalMilliseconds:F0} ms, {allocated / (1024.0 * 1024.0):F0} MB allocated, peak working set of the process {Environment.WorkingSet / (1024 * 1024)} MB now / {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB at most ({result})");
        }
    }
}
