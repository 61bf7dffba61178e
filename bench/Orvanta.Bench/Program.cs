/*
 * Runs the chosen benchmarks one after another in a single process, in the order of the array, so
 * a later one starts with the memory peak and warmed code left by those before it.
 */
using Orvanta.Bench;

// Each benchmark prints its own lines; pass names to run only some (e.g. "frame-loop").
var benchmarks = new IBenchmark[]
{
    new FrameLoopBenchmark(),
    new AudioBenchmark(),
    new MusicBenchmark(),
    new GizmoBenchmark(),
    new EditorWindowBenchmark(),
    new MusicListBenchmark(),
    new KeyValueStoreBenchmark(),
    new ProjectSaveBenchmark(),
    new VisualizerBenchmark(),
    new ExportBenchmark(),
    new RecordBenchmark(),
    new PictureBenchmark(),
    new FrameCostBenchmark(),
    new FileChooserBenchmark(),
    new LayersBenchmark(),
};
var wanted = args.Length == 0 ? null : new HashSet<string>(args);
foreach (var benchmark in benchmarks)
{
    // Names must match exactly, case included; with no arguments the set is null and nothing is
    // skipped.
    if (wanted is not null && !wanted.Contains(benchmark.Name)) continue;
    Console.WriteLine($"== {benchmark.Name}");
    benchmark.Run();
}
