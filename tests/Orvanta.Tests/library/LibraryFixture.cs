using Orvanta.Engine;
using Orvanta.Library;
using Orvanta.Ui;

namespace Orvanta.Tests.Library;

/// <summary>The home screen with the project library open over it, on a data folder of its own.</summary>
internal sealed class LibraryFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public string Data => World.Paths.PersistentDataPath;
    public string Projects => Data + "/Data";
    public LoadProjects List => World.FindObjectsOfType<LoadProjects>().Single();
    public IReadOnlyList<SceneObject> Entries => List.Entries;

    public LibraryFixture(PlatformProfile profile = PlatformProfile.Desktop)
    {
        Host = AppHost.Start(AppScreens.Home, profile);
    }

    /// <summary>A project folder in the library: its key file and a small media file.</summary>
    public string MakeProject(string name, string folder = "")
    {
        var dir = Path.Combine(folder.Length > 0 ? folder : Projects, name);
        Directory.CreateDirectory(Path.Combine(dir, "Data"));
        KeyValueStore.Save("TextsCount", 0, Path.Combine(dir, name + ".sav"));
        File.WriteAllText(Path.Combine(dir, "Data", "song.mp3"), "music of " + name);
        return dir;
    }

    public void Open()
    {
        World.Screens.Load(AppScreens.SavedProjects, ScreenLoadMode.Additive);
        Host.Step(3);
    }

    public SceneObject Entry(string name) => Entries.Single(e => NameOf(e) == name);

    public static string NameOf(SceneObject entry) => entry.GetComponentInChildren<Text>(true)!.Value;

    public IEnumerable<string> ShownNames => Entries.Where(e => e.ActiveSelf).Select(NameOf);

    public MessageBox? Notice => World.FindObjectsOfType<MessageBox>().LastOrDefault();

    public void Play(params string[] lines)
    {
        var steps = new ScriptPlayer(World, lines).Run();
        while (steps.MoveNext()) Host.Step();
    }

    /// <summary>An editor opened from the library decodes its music on workers; that ends before the host does.</summary>
    public void Dispose()
    {
        try { Host.WaitFor(() => World.FindObjectsOfType<Orvanta.Music.SelectMusic>().All(m => m.source?.Clip is not { LoadState: AudioClipLoadState.Loading })); }
        finally { Host.Dispose(); }
    }
}
