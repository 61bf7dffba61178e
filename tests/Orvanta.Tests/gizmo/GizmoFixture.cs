/*
 * Builds a small headless editor scene for gizmo tests and turns world points into pointer input.
 * The constructor creates the objects, wires them to the settings and steps one frame, so a test
 * begins with a running editor and the object settings view hidden. Press, MoveTo and Release each
 * report input and then step once, and Click chains a press and a release. PointAt just reports a
 * position, which takes effect with the next step.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;
using Orvanta.Settings;

namespace Orvanta.Tests.Gizmo;

/// <summary>
/// An editor controller (camera at the origin looking along +Z, registry, settings, gizmo), the
/// registry's parent with its three scene children, and the side panel views; boxes are placed 10
/// units in front of the camera, where one handle unit is 10 world units.
/// </summary>
internal sealed class GizmoFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Camera Camera;
    public readonly AddObjects Registry;
    public readonly ObjectsSettings Settings;
    public readonly TransformGizmo Gizmo;
    public readonly Transform Parent;
    public readonly SceneObject ObjectsSettingsView, AddObjectsView, BackgroundSettingsView, ExportView;
    public readonly SceneObject Sections;

    public GizmoFixture(Vector3? cameraPosition = null, PlatformProfile profile = PlatformProfile.Desktop)
    {
        Host = new HeadlessHost(profile);
        var world = Host.World;
        // Camera, registry, settings and gizmo all sit on this one object.
        var editor = world.CreateObject("Main Camera");
        editor.Tag = Camera.MainCameraTag;
        editor.Transform.Position = cameraPosition ?? Vector3.Zero;
        Camera = editor.AddComponent<Camera>();
        Registry = editor.AddComponent<AddObjects>();
        Settings = editor.AddComponent<ObjectsSettings>();
        Gizmo = editor.AddComponent<TransformGizmo>();
        Gizmo.ObjectSetting = Settings;

        Parent = world.CreateObject("ParentObject").Transform;
        // These children stay under the parent throughout, so a test that counts the parent's
        // children has to allow for three besides its boxes.
        foreach (var name in new[] { "Background", "Light", "Backdrop" }) world.CreateObject(name, Parent);
        Registry.ParentObject = Parent;

        var panel = world.CreateObject("SidePanel");
        AddObjectsView = world.CreateObject(ObjectsSettings.AddObjectsViewName, panel.Transform);
        ObjectsSettingsView = world.CreateObject(ObjectsSettings.ObjectSettingsViewName, panel.Transform);
        BackgroundSettingsView = world.CreateObject("BackgroundSettingsView", panel.Transform);
        ExportView = world.CreateObject("ExportView", panel.Transform);
        // Must be created before the Section calls below, which read this field for their parent;
        // until it is assigned it is null.
        Sections = world.CreateObject("Sections", ObjectsSettingsView.Transform);
        Sections.AddComponent<VerticalLayoutGroup>();
        Settings.AddObjectsView = AddObjectsView;
        Settings.ObjectSettingsView = ObjectsSettingsView;
        Settings.BackgroundSettingsView = BackgroundSettingsView;
        Settings.ExportView = ExportView;
        Settings.SpectrumSettings = Section("SpectrumSettings");
        Settings.TextSettings = Section("TextSettings");
        Settings.ImageSettings = Section("ImageSettings");
        Settings.EffectsSettings = Section("EffectsSettings");
        // Hidden after the sections are in place, so a test can see a selection open it. The step
        // then runs the first frame with everything wired.
        ObjectsSettingsView.SetActive(false);
        Host.Step();
    }

    private SceneObject Section(string name) => Host.World.CreateObject(name, Sections.Transform);

    /// <summary>A unit box with a collider and a mesh renderer, under the registry's parent unless given another.</summary>
    public Transform Box(string name, Vector3 position, Transform? parent = null)
    {
        var obj = Host.World.CreateObject(name, parent ?? Parent);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<MeshRenderer>();
        return obj.Transform;
    }

    public Vector2 Screen(Vector3 world)
    {
        // The projected point has a depth as well, which is dropped because the pointer needs just
        // x and y.
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void PointAt(Vector3 world) => Host.Input.ReportPointer(Screen(world));

    public void Press(Vector3 world)
    {
        // The position is reported before the button and both fall in the same frame, so the press
        // lands on the given point and not where the pointer was before.
        PointAt(world);
        Host.Input.ReportButton(PointerButton.Primary, true);
        Host.Step();
    }

    public void MoveTo(Vector3 world)
    {
        PointAt(world);
        Host.Step();
    }

    public void Release()
    {
        Host.Input.ReportButton(PointerButton.Primary, false);
        Host.Step();
    }

    public void Click(Vector3 world, KeyCode modifier = KeyCode.None)
    {
        // The modifier is down through both the press frame and the release frame. Letting it go
        // takes no step of its own, so the change is seen in the next frame.
        if (modifier != KeyCode.None) Host.Input.ReportKey(modifier, true);
        Press(world);
        Release();
        if (modifier != KeyCode.None) Host.Input.ReportKey(modifier, false);
    }

    /// <summary>A press where no collider and no handle is.</summary>
    public void ClickNothing() => Click(new Vector3(-40, 20, 100));

    public void Keys(params KeyCode[] keys) => Host.Chord(keys);

    /// <summary>
    /// Counts entries that can be undone, not those waiting for redo; tests compare it before and
    /// after an action.
    /// </summary>
    public int Entries => Gizmo.UndoRedo.UndoCount;

    /// <summary>
    /// The names are copied into an array, so a result already taken does not change with a later
    /// selection.
    /// </summary>
    public string[] Roots => Gizmo.TargetRootsOrdered.Select(t => t.SceneObject.Name).ToArray();

    public void Dispose() => Host.Dispose();
}
