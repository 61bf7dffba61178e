using Orvanta.Engine;

namespace Orvanta.Tests;

/// <summary>The app's own headless run (<c>--headless --script</c>): scenarios answer the in-app file chooser.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvanta-run-" + Guid.NewGuid().ToString("N"));
    private readonly AppPaths _paths;

    public HeadlessRunTests()
    {
        _paths = AppPaths.UnderRoot(_root);
        var project = Path.Combine(_paths.DocumentsPath, "Mine");
        Directory.CreateDirectory(project);
        File.WriteAllText(Path.Combine(project, "Mine.sav"), "{}");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private const string ToTheChooser = "click NewProjectBtn\nwait 30\nclick ExportBtn\nwait 2\nclick OpenProjectBtn\nexpect-shown FileChooserConfirm\n";

    [Theory]
    // Walks into a folder, sees the key file, cancels: the editor goes on.
    [InlineData(ToTheChooser + "click FileChooser/Mine\nwait 1\nexpect-shown FileChooser/Mine.sav\nclick FileChooserCancel\nwait 2\nexpect-screen Main", 0, null)]
    // The scenario ends with the panel open: it is cancelled and the run stops cleanly.
    [InlineData(ToTheChooser, 0, null)]
    // A step inside the panel that cannot run fails the run, naming its line.
    [InlineData(ToTheChooser + "click FileChooser/Nowhere", 1, "Script line 7")]
    public void Open_project_in_a_headless_scenario_opens_the_in_app_chooser(string scenario, int exitCode, string? logged)
    {
        var script = Path.Combine(_root, "open.txt");
        File.WriteAllText(script, scenario);
        var options = new AppOptions { Headless = true, ScriptPath = script, Platform = new PlatformInfo(PlatformProfile.Desktop) };

        Assert.Equal(exitCode, HeadlessRun.Run(options, _paths));

        var log = File.ReadAllText(Path.Combine(_paths.PersistentDataPath, "Logs", "orvanta.log"));
        Assert.DoesNotContain("is wired into this world", log);
        Assert.DoesNotContain("cannot be shown without a window", log);
        if (logged is not null) Assert.Contains(logged, log);
    }
}
