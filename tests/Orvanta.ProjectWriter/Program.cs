using Orvanta;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Music;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Visualizer;

// Re-saves one project in an endless loop, switching between two compositions, so that a test can kill
// this process at chosen moments of a save. For every save N it prints "saving N" before the save starts,
// "writing N" once its files are being written off the frame loop, and "saved N" when it has finished;
// after "saving N" and "saved N" it waits for a line on its input, so a kill can land exactly there.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Orvanta.ProjectWriter <project folder> <media folder>");
    return 2;
}
var (folder, media) = (args[0], args[1]);
using var host = new HeadlessHost();
AppScreens.Register(host.World);
host.World.Screens.Load(AppScreens.Main);
host.Step();
var world = host.World;
world.FindObjectsOfType<SelectMusic>().Single().StartMusicPath = null;
host.Step();
var saving = world.FindObjectsOfType<SavingSystem>().Single();
var registry = world.FindObjectsOfType<AddObjects>().Single();
var gizmo = world.FindObjectsOfType<TransformGizmo>().Single();
var music = world.FindObjectsOfType<SelectMusic>().Single();

for (int step = 0; ; step++)
{
    var version = ProjectWriterVersions.All[step % 2];
    gizmo.SelectAll();
    gizmo.DeleteObject();
    host.Step(2);
    for (int i = 0; i < version.Spectrums; i++)
    {
        registry.AddCircularSpectrum();
        registry.LastAddedObject!.GetComponent<Barvane>()!.barAmount = version.BarAmount;
    }
    registry.AddText();
    registry.LastAddedObject!.GetComponent<TextMesh>()!.Text = version.Text;
    for (int i = 0; i < version.Images; i++)
    {
        registry.AddImage();
        registry.LastAddedObject!.GetComponent<ImageURL>()!.ImageLocation = Path.Combine(media, version.Picture);
    }
    music.PathLbl!.Value = MusicLocation.ToFileUri(Path.Combine(media, version.Music));
    Console.WriteLine($"saving {step}");
    Console.ReadLine();
    saving.SaveProject(folder, ProjectWriterVersions.Name);
    bool writing = false;
    host.WaitFor(() =>
    {
        if (!writing && saving.IsWriting)
        {
            writing = true;
            Console.WriteLine($"writing {step}");
        }
        return !saving.IsBusy;
    }, 60);
    host.Advance(0.2);
    Console.WriteLine($"saved {step}");
    Console.ReadLine();
}

/// <summary>The two compositions the writer saves in turn; each differs from the other in every part of the project.</summary>
public sealed record ProjectWriterVersions(string Text, int Spectrums, int BarAmount, int Images, string Picture, string Music)
{
    public const string Name = "Killed";

    public static readonly ProjectWriterVersions[] All =
    {
        new("Alpha", 1, 11, 1, "red.png", "a.mp3"),
        new("Beta", 2, 22, 2, "blue.png", "b.mp3"),
    };
}
