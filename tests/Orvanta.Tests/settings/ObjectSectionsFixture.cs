/*
 * Builds a small editor by hand, without loading the main screen, for tests of the object settings
 * view. The constructor goes from camera and object registry to templates, canvas, settings view
 * and gizmo, then runs one frame before a test takes over. A test usually adds an object, selects
 * it through the gizmo and calls the settings, with pictures written to a folder that disposal
 * removes.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;
using Orvanta.Screens;
using Orvanta.Settings;

namespace Orvanta.Tests.Settings;

/// <summary>
/// An editor controller with the object settings view built as the editor builds it, the editor's own
/// object templates, and a gizmo to select with. Pictures are written to a temporary folder.
/// </summary>
internal sealed class ObjectSectionsFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly AddObjects Registry;
    public readonly ObjectsSettings Settings;
    public readonly TransformGizmo Gizmo;
    public readonly SceneObject View;
    public readonly EditorTemplates Templates;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-objects-" + Guid.NewGuid().ToString("N"));

    public World World => Host.World;

    public ObjectSectionsFixture(PlatformProfile profile = PlatformProfile.Desktop)
    {
        Directory.CreateDirectory(_folder);
        Host = new HeadlessHost(profile);
        var world = Host.World;
        world.ScreenSize = new Vector2(1280, 720);
        var editor = world.CreateObject("Main Camera");
        editor.Tag = Camera.MainCameraTag;
        editor.AddComponent<Camera>();
        Registry = editor.AddComponent<AddObjects>();
        // The registry gets its parent and its templates here, before a test can add an object
        // through it.
        Registry.ParentObject = world.CreateObject("ParentObject").Transform;
        Templates = EditorTemplates.For(world);
        Templates.AssignTo(Registry);

        var ui = new UIBuilder(world);
        var canvas = ui.Canvas("EditorCanvas");
        var panel = ui.Panel("SidePanel", canvas.Transform, UIBuilder.PanelColor);
        panel.Rect.SetRect(0, 0, 320, 720);
        (View, Settings) = ObjectSettingsViewBuilder.Build(ui, panel.Transform, editor);
        // The settings component is given the view it belongs to by hand, as Build returns the two
        // separately.
        Settings.ObjectSettingsView = View;
        Gizmo = editor.AddComponent<TransformGizmo>();
        Host.Step();
    }

    public GetSystemFonts Fonts => Settings.GetComponent<GetSystemFonts>()!;

    public SceneObject Add(Action add)
    {
        // Pass one of this registry's add methods. The frame lets the new object start before it
        // is handed back, and the result is whatever the registry recorded as added last.
        add();
        Host.Step();
        return Registry.LastAddedObject!;
    }

    public void Select(SceneObject obj) => Gizmo.ClearAndAddTarget(obj.Transform);

    /// <summary>Writes a PNG of the size and colour and returns its path.</summary>
    public string Picture(int width, int height, Color color, string name = "picture.png")
    {
        // One plain colour is enough, because the tests tell pictures apart by size. A second
        // picture with the same name overwrites the first, so give another name when both files
        // are needed.
        var texture = new Texture2D(width, height);
        texture.Fill(color);
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllBytes(path, texture.EncodeToPNG());
        return path;
    }

    public string WriteFile(string name, byte[] bytes)
    {
        // Writes the bytes as they are, which lets a test put down a file that is not a valid
        // picture.
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        // The host is ended before its folder is deleted, and an IOException from the deletion is
        // ignored so that it cannot hide a test's own result.
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
