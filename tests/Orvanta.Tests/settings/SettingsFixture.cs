/*
 * Builds a headless world with an editor object, bar and spectrum templates and the side panel's
 * views, then offers helpers to add and select objects. The constructor runs in dependency order:
 * templates before the settings and registry that refer to them, the list before the sections
 * placed in it. A test normally adds an object, which also steps a frame, selects it to fill the
 * controls, edits those and applies. All of it hangs on one host, which ends with the fixture.
 */
using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Scene;
using Orvanta.Screens;
using Orvanta.Settings;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Settings;

/// <summary>
/// An editor controller (camera, registry, settings, gizmo) with the object settings view built as the
/// editor builds it: a stacked list holding the spectrum and advanced sections, stand-ins for the text,
/// image, custom-texture, effects and scale-effect sections, and the apply button last. Six small bar
/// templates (one coloured cube each) stand for the bar styles; spectrums sample a custom array.
/// </summary>
internal sealed class SettingsFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly AddObjects Registry;
    public readonly ObjectsSettings Settings;
    public readonly TransformGizmo Gizmo;
    public readonly SpectrumSettingsPanel Panel;
    public readonly Button ApplyButton;
    public readonly SceneObject ObjectsSettingsView, BackgroundSettingsView, ExportView, Sections;
    /// <summary>
    /// Keyed by the style names in BarStyles, so a test can look up the template that belongs to a
    /// style.
    /// </summary>
    public readonly Dictionary<string, SceneObject> BarTemplates = new();
    public readonly SceneObject CustomBarTemplate;

    /// <summary>
    /// Passed to the list as its spacing, in the same units as the section rectangles.
    /// </summary>
    public const float SectionSpacing = 6;

    public World World => Host.World;

    public SettingsFixture()
    {
        // Comes first because the World property, and through it every helper called below, reads
        // the host.
        Host = new HeadlessHost();
        var world = Host.World;
        world.ScreenSize = new Vector2(1280, 720);
        var editor = world.CreateObject("Main Camera");
        // The tag marks this object as the main camera; the registry, settings and gizmo sit on
        // the same object.
        editor.Tag = Camera.MainCameraTag;
        editor.AddComponent<Camera>();
        Registry = editor.AddComponent<AddObjects>();
        Settings = editor.AddComponent<ObjectsSettings>();
        Gizmo = editor.AddComponent<TransformGizmo>();

        var parent = world.CreateObject("ParentObject").Transform;
        // Three children exist under the parent before anything is added, so an added object is
        // not the parent's first child.
        foreach (var name in new[] { "Background", "Light", "Backdrop" }) world.CreateObject(name, parent);
        Registry.ParentObject = parent;

        // Fills the dictionary from the standard styles. The six lookups below throw if one of
        // their styles is missing from that list.
        foreach (var style in BarStyles.Standard) BarTemplates[style] = BarTemplate(style + "Bar");
        CustomBarTemplate = BarTemplate("CustomBar");
        Settings.BottomBarPrefab = BarTemplates[BarStyles.Bottom];
        Settings.LowerBarPrefab = BarTemplates[BarStyles.Lower];
        Settings.MiddleBarPrefab = BarTemplates[BarStyles.Middle];
        Settings.ShadedBottomBarPrefab = BarTemplates[BarStyles.ShadedBottom];
        Settings.ShadedLowerBarPrefab = BarTemplates[BarStyles.ShadedLower];
        Settings.ShadedMiddleBarPrefab = BarTemplates[BarStyles.ShadedMiddle];

        // Uses the lower bar, which is why a spectrum added by AddSpectrum reports "Lower" as its
        // bar name until its style is changed.
        Registry.Barvane = SpectrumTemplate("Barvane", BarTemplates[BarStyles.Lower]);
        Registry.CustomSpectrum = SpectrumTemplate("Custom Spectrum", CustomBarTemplate);
        Registry.TextObject = world.CreateTemplate("TextObject");
        Registry.TextObject.AddComponent<TextMesh>().Text = "Hello";
        Registry.TextObject.AddComponent<BoxCollider>();
        Registry.ImageObject = world.CreateTemplate("ImageObject");
        Registry.ImageObject.AddComponent<SpriteRenderer>();
        Registry.ImageObject.AddComponent<BoxCollider>();

        var panel = world.CreateObject("SidePanel");
        panel.AddComponent<RectTransform>().SetRect(0, 0, 320, 720);
        var addObjectsView = View(panel, ObjectsSettings.AddObjectsViewName);
        ObjectsSettingsView = View(panel, ObjectsSettings.ObjectSettingsViewName);
        BackgroundSettingsView = View(panel, "BackgroundSettingsView");
        ExportView = View(panel, "ExportView");
        var ui = new UIBuilder(world);
        var (_, list) = ui.ScrollList("Sections", ObjectsSettingsView.Transform, spacing: SectionSpacing);
        // Must be set before the first StandIn call, which parents its section here.
        Sections = list.SceneObject;
        Settings.AddObjectsView = addObjectsView;
        Settings.ObjectSettingsView = ObjectsSettingsView;
        Settings.BackgroundSettingsView = BackgroundSettingsView;
        Settings.ExportView = ExportView;

        Panel = SpectrumSettingsPanel.Build(ui, Settings, list, ObjectsSettingsView);
        Settings.TextSettings = StandIn("TextSettings");
        Settings.ImageSettings = StandIn("ImageSettings");
        Settings.CustomSpecTextureSettings = StandIn("CustomSpecTextureSettings");
        Settings.EffectsSettings = StandIn("EffectsSettings");
        Settings.ScaleObjectSettings = StandIn("ScaleObjectSettings");
        ApplyButton = SpectrumSettingsPanel.BuildApplyButton(ui, Settings, list);
        // The view starts hidden and one frame runs, so tests begin from a settled world with
        // nothing selected.
        ObjectsSettingsView.SetActive(false);
        Host.Step();
    }

    private SceneObject View(SceneObject panel, string name)
    {
        var view = World.CreateObject(name, panel.Transform);
        view.AddComponent<RectTransform>().Stretch();
        return view;
    }

    /// <summary>
    /// Makes an empty 100 by 40 section, inactive until something shows it. It holds no controls,
    /// so only its visibility and place can be tested.
    /// </summary>
    private SceneObject StandIn(string name)
    {
        var section = World.CreateObject(name, Sections.Transform);
        section.AddComponent<RectTransform>().SetRect(0, 0, 100, 40);
        section.SetActive(false);
        return section;
    }

    /// <summary>
    /// The part is a child carrying the renderer, and each call creates its own material, so
    /// recolouring one template leaves the others alone.
    /// </summary>
    private SceneObject BarTemplate(string name)
    {
        var bar = World.CreateTemplate(name);
        var part = World.CreateTemplate(name + "Part", bar.Transform);
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Get("Unlit/Color"));
        return bar;
    }

    private SceneObject SpectrumTemplate(string name, SceneObject bar)
    {
        var template = World.CreateTemplate(name);
        var visualizer = template.AddComponent<Barvane>();
        // A custom source keeps the spectrum independent of any audio playing.
        visualizer.sourceType = SourceType.Custom;
        visualizer.barPrefab = bar;
        // Tests rely on this 8 as the bar count of an untouched spectrum.
        visualizer.barAmount = 8;
        return template;
    }

    /// <summary>Adds a spectrum through the registry and lets it build its bars.</summary>
    public Barvane AddSpectrum(Action<Barvane>? setup = null)
    {
        Registry.AddBarvane();
        var spectrum = Registry.LastAddedObject!.GetComponent<Barvane>()!;
        // Runs before the first frame, so the bars are built from the changed values; barAmount =
        // 5 here gives five bars rather than eight rebuilt to five.
        setup?.Invoke(spectrum);
        Host.Step();
        return spectrum;
    }

    /// <summary>
    /// Follows the same path as AddSpectrum, but the registry copies the template that uses the
    /// custom bar.
    /// </summary>
    public Barvane AddCustomSpectrum(Action<Barvane>? setup = null)
    {
        Registry.AddCustomSpectrum();
        var spectrum = Registry.LastAddedObject!.GetComponent<Barvane>()!;
        setup?.Invoke(spectrum);
        Host.Step();
        return spectrum;
    }

    public SceneObject AddText()
    {
        Registry.AddText();
        Host.Step();
        return Registry.LastAddedObject!;
    }

    public SceneObject AddImage()
    {
        Registry.AddImage();
        Host.Step();
        return Registry.LastAddedObject!;
    }

    /// <summary>Selects the object as a tap would, which shows the sections and fills the controls.</summary>
    public void Select(SceneObject obj) => Gizmo.ClearAndAddTarget(obj.Transform);

    /// <summary>
    /// Lets a test pass the visualizer itself; the selection is made on the object that carries it.
    /// </summary>
    public void Select(Component component) => Select(component.SceneObject);

    /// <summary>The bars a spectrum has now (those destroyed at the end of this frame excluded).</summary>
    public static List<SceneObject> Bars(Barvane spectrum) =>
        spectrum.Transform.Children.Select(c => c.SceneObject).Where(o => o.IsAlive()).ToList();

    public void Dispose() => Host.Dispose();
}
