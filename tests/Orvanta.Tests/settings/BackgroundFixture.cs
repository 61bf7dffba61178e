/*
 * Starts the main editor screen on a headless host and gives background tests quick access to its
 * components, scripted clicks and generated pictures. The constructor starts the host, creates a
 * temporary folder and leaves the editor in single-colour mode after one more frame. Settings,
 * Effects and Background search the world again at each access, so they need the host to be
 * running.
 */
using Orvanta.Engine;
using Orvanta.Settings;
using Orvanta.Ui;

namespace Orvanta.Tests.Settings;

/// <summary>The editor screen as the app builds it, with its background components, and small pictures on disk to choose.</summary>
internal sealed class BackgroundFixture : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// The GUID keeps the folders of fixtures that run at the same time apart.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "orvanta-bg-" + Guid.NewGuid().ToString("N"));
    public World World => Host.World;
    public BackgroundSettings Settings => World.FindObjectsOfType<BackgroundSettings>().Single();
    public AddBackgroundEffects Effects => World.FindObjectsOfType<AddBackgroundEffects>().Single();
    public Image Background => Settings.BackgroundObject!;

    public BackgroundFixture(PlatformProfile profile = PlatformProfile.Desktop)
    {
        Host = AppHost.Start(AppScreens.Main, profile, steps: 2);
        Directory.CreateDirectory(Folder);
        // The editor opens on the demo's gradient; these tests start from single-colour mode.
        Settings.ToggleUseGradient!.IsOn = false;
        Host.Step();
    }

    public void Play(params string[] lines)
    {
        var steps = new ScriptPlayer(World, lines).Run();
        while (steps.MoveNext()) Host.Step();
    }

    /// <summary>A PNG of one colour, <paramref name="width"/> × <paramref name="height"/>.</summary>
    public string Picture(string name, int width, int height, byte r = 200, byte g = 40, byte b = 90)
    {
        var rgba = new byte[width * height * 4];
        // Four bytes per pixel, so a 40 × 30 picture takes 4800; alpha 255 makes it opaque.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255; }
        var path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, ImageCodec.EncodePng(width, height, rgba));
        return path;
    }

    /// <summary>
    /// The picker sits on the swatch's parent; the row that a mode switch shows or hides is one
    /// level further up.
    /// </summary>
    public ColorPicker PickerOf(Image? swatch) => swatch!.Transform.Parent!.SceneObject.GetComponent<ColorPicker>()!;
    public SceneObject ContainerOf(Image? swatch) => swatch!.Transform.Parent!.Parent!.SceneObject;

    public int Alerts(string message) => Host.Log.Entries.Count(e => e.Message.Contains($"Notice \"Alert\": {message}", StringComparison.Ordinal));

    public void CloseBoxes()
    {
        foreach (var box in World.FindObjectsOfType<MessageBox>()) box.Close();
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        // A file that can't be deleted yet must not fail a test that passed, so an IOException is
        // dropped; other exceptions still surface.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
