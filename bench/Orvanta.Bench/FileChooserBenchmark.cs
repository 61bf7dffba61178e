using Orvanta.Engine;

namespace Orvanta.Bench;

/// <summary>The in-app file chooser opening a folder of 1,000 files (and 50 folders): list, filter, lay out.</summary>
public sealed class FileChooserBenchmark : IBenchmark
{
    public string Name => "chooser";

    public void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "orvanta-bench-chooser-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            for (int i = 0; i < 50; i++) Directory.CreateDirectory(Path.Combine(dir, $"folder {i:D2}"));
            for (int i = 0; i < 1000; i++) File.WriteAllText(Path.Combine(dir, $"project {i:D4}" + (i % 2 == 0 ? ".zip" : ".SAV")), "");
            using var host = new HeadlessHost(rethrowComponentExceptions: false);
            var chooser = FileChooserWindow.Build(host.World, "Import", 10);
            chooser.SetDirectory(dir);
            // Open: set up with the import's extensions, list the folder, lay the window out once.
            var open = Measure.Repeat(3, 20, () =>
            {
                chooser.setup(OPENSAVE.OPEN, "zip|sav");
                host.World.UI.UpdateLayout();
                chooser.SceneObject.SetActive(false);
                host.Step(); // the entries of the last opening go at the end of the frame
            });
            Measure.Print($"open a folder of 1,000 files and 50 folders ({chooser.EntryLabels.Count} entries listed, one frame after)", open);
            chooser.setup(OPENSAVE.OPEN, "zip|sav");
            Measure.Print("a frame with the 1,050-entry chooser open", Measure.Repeat(10, 100, () => host.Step()));
        }
        finally { Directory.Delete(dir, true); }
    }
}
