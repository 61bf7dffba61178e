using Orvanta.Testing;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Music;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Ui;

namespace Orvanta.Tests.Project;

/// <summary>The editor screen as the app builds it, emptied of its demo objects, with a folder for projects and media.</summary>
internal sealed class ProjectFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Folder;
    private readonly bool _ownsFolder;
    public World World => Host.World;
    public SavingSystem Saving => World.FindObjectsOfType<SavingSystem>().Single();
    public AddObjects Registry => World.FindObjectsOfType<AddObjects>().Single();
    public ObjectsSettings Settings => World.FindObjectsOfType<ObjectsSettings>().Single();
    public BackgroundSettings Background => World.FindObjectsOfType<BackgroundSettings>().Single();
    public AddBackgroundEffects Effects => World.FindObjectsOfType<AddBackgroundEffects>().Single();
    public SelectMusic Music => World.FindObjectsOfType<SelectMusic>().Single();

    public ProjectFixture(PlatformProfile profile = PlatformProfile.Desktop, string? folder = null)
    {
        // No demo track: a test chooses its music, and no decode runs that it does not need.
        Host = AppHost.Start(AppScreens.Main, profile, demoTrack: false);
        _ownsFolder = folder is null;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "orvanta-project-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        var gizmo = World.FindObjectsOfType<TransformGizmo>().Single();
        gizmo.SelectAll();
        gizmo.DeleteObject();
        Host.Step(2);
    }

    /// <summary>Runs frames past the save's or the load's wait.</summary>
    public void Settle()
    {
        Host.WaitFor(() => !Saving.IsBusy);
        Host.Advance(0.5f);
        // What the routine queued at its end (the recent projects list) is written off the frame thread too.
        Host.WaitFor(() => !Saving.IsBusy);
    }

    public void SaveInto(string directory, string name)
    {
        Saving.SaveProject(directory, name);
        Settle();
    }

    /// <summary>The composition as it stands counts as saved: saved into a folder of the fixture.</summary>
    public void SaveAll()
    {
        SaveInto(Path.Combine(Folder, "Saved"), "Saved");
        Host.Step(3);
    }

    public void Load(string keyFile)
    {
        Host.FilePanels.Answer(keyFile);
        Saving.OpenLoadDialog();
        UnsavedWorkAnswer.DontSaveIfAsked(World);
        Settle();
    }

    /// <summary>A copy of the demo track under another name, shown as the music's location (all a save reads of the music).</summary>
    public string ChooseMusic(string fileName)
    {
        var path = Path.Combine(Folder, fileName);
        File.Copy(AppAssets.DemoTrack, path, overwrite: true);
        Music.PathLbl!.Value = Orvanta.Music.MusicLocation.ToFileUri(path);
        return path;
    }

    public string Picture(string name, int width, int height, byte r = 200, byte g = 40, byte b = 90)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255; }
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, name.EndsWith(".jpg", StringComparison.Ordinal) ? new Texture2D(width, height, rgba).EncodeToJPG(90) : ImageCodec.EncodePng(width, height, rgba));
        return path;
    }

    /// <summary>An editor that has opened its own project, with a text "Mine" and its own music (loaded).</summary>
    public static (ProjectFixture Editor, string OwnKeyFile) WithOwnProject(string folder)
    {
        var f = new ProjectFixture(folder: folder);
        f.ChooseMusic("Mine.mp3");
        f.Registry.AddText();
        f.Registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = "Mine";
        var own = Path.Combine(folder, "Own");
        f.SaveInto(own, "Own");
        f.Load(Path.Combine(own, "Own.sav"));
        f.WaitForMusic();
        return (f, Path.Combine(own, "Own.sav"));
    }

    /// <summary>Waits until the music has loaded or failed, and the controller has seen it.</summary>
    public void WaitForMusic()
    {
        Host.WaitFor(() => Music.source!.Clip is not { LoadState: AudioClipLoadState.Loading });
        Host.Step(2);
    }

    public int Notices(string title) => NoticeTexts(title).Count;

    /// <summary>The messages of the notices shown with <paramref name="title"/>, oldest first.</summary>
    public List<string> NoticeTexts(string title) => Host.Log.Entries
        .Where(e => e.Message.StartsWith($"Notice \"{title}\": ", StringComparison.Ordinal))
        .Select(e => e.Message[$"Notice \"{title}\": ".Length..]).ToList();

    public void Dispose()
    {
        // The editor decodes its music on worker threads; finishing that here keeps those threads free for other tests.
        try { Host.WaitFor(() => World.FindObjectsOfType<SelectMusic>().All(m => m.source?.Clip is not { LoadState: AudioClipLoadState.Loading } && m.Mp3Player is not { IsLoading: true })); }
        finally { Host.Dispose(); }
        if (!_ownsFolder) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The project tests decode music in every editor they open; run alone, they do not slow the timing of other tests' loads.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProjectCollection
{
    public const string Name = "Project files";
}
