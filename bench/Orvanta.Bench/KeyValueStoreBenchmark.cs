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
            int n = 0;
            Measure.Print("save one key (read, change, write to a temporary file, flush to disk, rename)",
                Measure.Repeat(10, 200, () => KeyValueStore.Save("Key" + (n++ % 110), 1.5f, file)));
            Measure.Print("load one key", Measure.Repeat(10, 500, () => KeyValueStore.Load<float>("Key5", file)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
