using System.Numerics;
using Orvanta.Engine;
using Orvanta.Gizmo;
using Orvanta.Library;
using Orvanta.Music;
using Orvanta.Project;
using Orvanta.Scene;
using Orvanta.Settings;
using Orvanta.Export;
using Orvanta.Ui;

namespace Orvanta.Screens;

/// <summary>
/// The editor: the controller object with the editor camera and the editor's components, the
/// composition (background picture behind the 3D objects) in its viewport, the left navigation bar,
/// the side panel with its four views, and the music bar.
/// </summary>
public static class MainScreenBuilder
{
    public const float NavWidth = 72;
    public const float PanelWidth = 330;
    /// <summary>
    /// Also the bottom inset of the side panel and composition area on the desktop, so the three
    /// meet without overlapping.
    /// </summary>
    public const float MusicBarHeight = 64;
    /// <summary>On the phone the music bar has two rows: the buttons and labels, then a slider across the whole width.</summary>
    public const float PhoneMusicBarHeight = 104;
    public const float VideoAspect = 16f / 9f;

    /// <summary>The controls that later parts wire, by name.</summary>
    public sealed class Parts
    {
        public required SceneObject Controller { get; init; }
        public required Camera Camera { get; init; }
        public required Image BackgroundImage { get; init; }
        /// <summary>
        /// Its first three children are the fixed anchors, so composed objects start at child index
        /// 3.
        /// </summary>
        public required Transform ObjectsParent { get; init; }
        public required SceneObject AddObjectsView { get; init; }
        public required SceneObject ObjectsSettingsView { get; init; }
        public required SceneObject BackgroundSettingsView { get; init; }
        public required SceneObject ExportView { get; init; }
        /// <summary>
        /// The fitted video frame, not the larger free area around it.
        /// </summary>
        public required RectTransform RecordingCanvas { get; init; }
        /// <summary>The music controller; its <see cref="SelectMusic.PathLbl"/> is the label that shows the music's location.</summary>
        public SelectMusic? Music { get; init; }
    }

    /// <summary>
    /// Drops the returned parts; call BuildParts when the controls are needed afterwards.
    /// </summary>
    public static void Build(Screen screen) => BuildParts(screen.World);

    public static Parts BuildParts(World world)
    {
        var ui = new UIBuilder(world);
        bool phone = world.Platform.IsMobile;

        // The editor controller: camera and the editor's components, found on this one object.
        var controller = world.CreateObject("Main Camera");
        controller.Tag = Camera.MainCameraTag;
        controller.Transform.Position = EditorStage.CameraPosition;
        var camera = controller.AddComponent<Camera>();
        camera.FieldOfView = EditorStage.CameraFieldOfView;
        camera.NearClipPlane = 1;
        camera.FarClipPlane = EditorStage.CameraFarClip;
        camera.BackgroundColor = new Vector4(0.05f, 0.04f, 0.12f, 1);
        var objects = world.CreateObject("Objects");
        objects.Transform.Position = EditorStage.ParentPosition;
        // The composition's parent keeps three fixed members ahead of the composed objects;
        // select-all starts after them.
        foreach (var anchor in new[] { "StageAnchor", "OverlayAnchor", "EffectsAnchor" })
            world.CreateObject(anchor, objects.Transform);
        var addObjects = controller.AddComponent<AddObjects>();
        addObjects.ParentObject = objects.Transform;
        EditorTemplates.For(world).AssignTo(addObjects);
        var demo = controller.AddComponent<DemoComposition>();
        demo.Registry = addObjects;

        // The composition's background: a picture drawn by the camera behind the objects.
        var backgroundCanvas = world.CreateObject("BackgroundCanvas");
        backgroundCanvas.AddComponent<RectTransform>().Stretch();
        backgroundCanvas.AddComponent<Canvas>().BackgroundOf = camera;
        var background = ui.Panel("BackgroundImage", backgroundCanvas.Transform, Color.White);
        background.Rect.Stretch();
        background.RaycastTarget = false;
        var gradient = background.AddComponent<UIGradient>();
        gradient.Top = Color.FromHex("#3B2C85");
        gradient.Bottom = Color.FromHex("#0F0C2E");
        gradient.Left = Color.FromHex("#FFFFFF");
        gradient.Right = Color.FromHex("#D8C8FF");

        var canvas = ui.Canvas("EditorCanvas");

        // Composition viewport: the video's frame, kept at the video's proportions in the free area.
        var area = ui.Node("CompositionArea", canvas.Transform).GetComponent<RectTransform>()!;
        // What the editor's actions say shows at the bottom of the composition, clear of the panels.
        area.SceneObject.AddComponent<Orvanta.Ui.ToastArea>();
        if (phone) area.Anchor(Vector2.Zero, new Vector2(1, 0.45f), new Vector2(NavWidth, 0), Vector2.Zero); // laid out by PhoneEditorLayout
        else area.Stretch(NavWidth + PanelWidth, 0, 0, MusicBarHeight);
        var frame = ui.Node("RecordingCanvas", area.Transform);
        var fitter = frame.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = AspectMode.FitInParent;
        fitter.AspectRatio = VideoAspect;
        var frameRect = frame.GetComponent<RectTransform>()!;
        var borders = ui.Panel("Borders", frame.Transform, new Color(1, 1, 1, 0.25f));
        borders.OutlineWidth = 1;
        borders.RaycastTarget = false;
        borders.Rect.Stretch(-1, -1, -1, -1);
        controller.AddComponent<CompositionViewport>().Area = frameRect;

        // Left navigation bar.
        var nav = ui.Panel("LeftNavBar", canvas.Transform, UIBuilder.PanelDark);
        nav.Rect.Anchor(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(NavWidth, 0));

        // Side panel with its four views.
        var panel = ui.Panel("SidePanel", canvas.Transform, UIBuilder.PanelColor);
        float barHeight = phone ? PhoneMusicBarHeight : MusicBarHeight;
        if (phone) panel.Rect.Anchor(new Vector2(0, 0.45f), new Vector2(1, 1), new Vector2(NavWidth, 0), new Vector2(0, -barHeight));
        else panel.Rect.Anchor(Vector2.Zero, new Vector2(0, 1), new Vector2(NavWidth, 0), new Vector2(NavWidth + PanelWidth, -MusicBarHeight));
        var addView = BuildAddObjectsView(ui, panel.Transform, addObjects);
        var (settingsView, settings) = ObjectSettingsViewBuilder.Build(ui, panel.Transform, controller);
        var backgroundView = BackgroundViewBuilder.Build(ui, panel.Transform, background, controller);
        demo.Background = background.SceneObject.GetComponent<BackgroundSettings>();
        var exportView = ExportViewBuilder.BuildView(ui, panel.Transform);
        settings.AddObjectsView = addView;
        settings.ObjectSettingsView = settingsView;
        settings.BackgroundSettingsView = backgroundView;
        settings.ExportView = exportView;
        ObjectSettingsViewBuilder.BuildBackgroundSize(ui, backgroundView, settings, background, VideoAspect);

        EditorTemplates.For(world).AssignBarsTo(settings);

        var views = canvas.AddComponent<SidePanelSwitch>();
        views.Views.AddRange(new[] { addView, settingsView, backgroundView, exportView });
        // Each view covers the ones under it, so only the one on top is seen and takes the pointer.
        foreach (var view in views.Views)
        {
            var face = view.GetComponent<Image>() ?? view.AddComponent<Image>();
            face.Color = UIBuilder.PanelColor;
            face.EdgeColor = UIBuilder.Edge;
        }
        views.Show(addView);

        float y = 8;
        SceneObject NavButton(string name, string label, SceneObject view, bool active)
        {
            var button = ui.Button(name, nav.Transform, label, active ? UIBuilder.Active : UIBuilder.Inactive, 13);
            button.Rect.SetRect(6, y, NavWidth - 12, 60);
            button.Tag = TransformGizmo.NavBarButtonTag;
            var lights = button.AddComponent<LeftNavBarBtns>();
            button.Clicked += lights.ChangeActiveBtnClr;
            button.Clicked += () => views.Show(view);
            y += 68;
            return button.SceneObject;
        }
        views.Buttons.Add(NavButton("AddObjectsBtn", "Add", addView, active: true));
        var settingsButton = NavButton("ObjectsSettingsBtn", "Edit", settingsView, active: false);
        views.Buttons.Add(settingsButton);
        views.Buttons.Add(NavButton("BackgroundSettingsBtn", "Back-\nground", backgroundView, active: false));
        views.Buttons.Add(NavButton("ExportBtn", "Export", exportView, active: false));

        var gizmo = controller.AddComponent<TransformGizmo>();
        gizmo.ObjectSetting = settings;
        gizmo.NavBarBtnsScript = settingsButton.GetComponent<LeftNavBarBtns>();

        var music = BuildMusicBar(ui, canvas.Transform, phone);
        if (phone)
        {
            var column = controller.AddComponent<PhoneEditorLayout>();
            column.Area = area;
            column.SidePanel = panel.Rect;
            // The list is hidden until it is opened, so it is looked up among hidden objects too.
            column.MusicList = world.FindObjectsOfType<Canvas>(includeInactive: true).FirstOrDefault(c => c.SceneObject.Name == MusicBar.ListPanelName)?.GetComponent<RectTransform>();
            column.LeftInset = NavWidth;
            column.MusicBarHeight = PhoneMusicBarHeight;
            column.VideoAspect = VideoAspect;
            column.Apply();
        }
        var saving = ProjectControlsBuilder.Build(ui, controller, exportView, background, music);
        ExportViewBuilder.Wire(ui, controller, exportView, frameRect, borders.SceneObject, music, nav.SceneObject);
        BuildHomeButton(ui, nav.Transform, saving);
        if (!phone) AddShortcuts(ui, controller, nav.Transform, saving, exportView);
        var drop = controller.AddComponent<EditorFileDrop>();
        drop.Music = music;
        drop.Background = world.FindObjectsOfType<BackgroundSettings>(includeInactive: true).FirstOrDefault();
        drop.BackgroundView = backgroundView.GetComponent<RectTransform>();
        drop.Export = exportView.GetComponent<ExportView>();

        return new Parts
        {
            Controller = controller,
            Camera = camera,
            BackgroundImage = background,
            ObjectsParent = objects.Transform,
            AddObjectsView = addView,
            ObjectsSettingsView = settingsView,
            BackgroundSettingsView = backgroundView,
            ExportView = exportView,
            RecordingCanvas = frameRect,
            Music = music,
        };
    }

    /// <summary>
    /// The desktop shortcuts on the controller, their keys in the tooltips of the buttons they stand for,
    /// and a full-screen button above "Home" for F11.
    /// </summary>
    private static void AddShortcuts(UIBuilder ui, SceneObject controller, Transform nav, SavingSystem saving, SceneObject exportView)
    {
        var shortcuts = controller.AddComponent<EditorShortcuts>();
        controller.AddComponent<FullScreenKey>();
        shortcuts.Saving = saving;
        shortcuts.Export = exportView.GetComponent<ExportView>();
        shortcuts.ExportViewButton = nav.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.Name == "ExportBtn");
        var world = controller.World;
        var full = ui.Button("FullScreenBtn", nav, "Full\nscreen", UIBuilder.Inactive, 12,
            () => world.Services.TryGet<IAppWindow>()?.ToggleFullScreen());
        full.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(6, -136), new Vector2(NavWidth - 6, -76));
        full.Tooltip = "Full screen (F11)";
        foreach (var (name, tip) in new[]
        {
            ("SaveProjectBtn", EditorShortcuts.Tips.Save), ("SaveProjectAsBtn", EditorShortcuts.Tips.SaveAs),
            ("OpenProjectBtn", EditorShortcuts.Tips.Open), ("NewProjectInEditorBtn", EditorShortcuts.Tips.New), ("ExportBtn", EditorShortcuts.Tips.Export),
        })
        {
            var button = controller.World.FindObjectsOfType<Button>(includeInactive: true).FirstOrDefault(b => b.Name == name);
            if (button is not null) button.Tooltip = tip;
        }
    }

    /// <summary>The way back to the home screen, at the foot of the navigation bar; it asks first when there is something unsaved.</summary>
    private static void BuildHomeButton(UIBuilder ui, Transform nav, SavingSystem saving)
    {
        var home = ui.Button("HomeBtn", nav, "Home", UIBuilder.Inactive, 13);
        // Pinned to the bar's bottom edge, 60 high and 8 above it, so it stays at the foot
        // whatever the window height, apart from the buttons stacked from the top.
        home.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(6, -68), new Vector2(NavWidth - 6, -8));
        var change = home.SceneObject.AddComponent<ChangeScene>();
        change.SceneName = AppScreens.Home;
        // The scene change is passed as a callback, not called here, so LeaveEditor decides
        // whether and when it happens.
        home.Clicked += () => saving.LeaveEditor(change.Change);
    }

    private static SceneObject BuildAddObjectsView(UIBuilder ui, Transform panel, AddObjects addObjects)
    {
        var view = ui.Node("AddObjectsView", panel);
        view.GetComponent<RectTransform>()!.Stretch();
        var (_, list) = ui.ScrollList("AddObjectsList", view.Transform);
        ui.Heading("AddObjectsTitle", list, "Add objects");
        ui.Label("SpectrumsLbl", list, "Spectrums", 15, TextAnchor.MiddleLeft, UIBuilder.DimText).Rect.SetRect(0, 0, 100, 24);
        var adder = addObjects.GetComponent<AddFromPanel>() ?? addObjects.AddComponent<AddFromPanel>();
        ui.ListButton("AddCircularSpectrumBtn", list, "Circular spectrum", () => adder.Add(addObjects.AddCircularSpectrum));
        ui.ListButton("AddCircularSpectrum2Btn", list, "Circular spectrum 2", () => adder.Add(addObjects.AddCircularSpectrum2));
        ui.ListButton("AddRadialSpectrumBtn", list, "Radial spectrum", () => adder.Add(addObjects.AddRadialSpectrum));
        ui.ListButton("AddBarvaneBtn", list, "Bar spectrum", () => adder.Add(addObjects.AddBarvane));
        ui.ListButton("AddCustomSpectrumBtn", list, "Picture spectrum", () => adder.Add(addObjects.AddCustomSpectrum));
        ui.Label("ObjectsLbl", list, "Objects", 15, TextAnchor.MiddleLeft, UIBuilder.DimText).Rect.SetRect(0, 0, 100, 24);
        ui.ListButton("AddTextBtn", list, "Text", () => adder.Add(addObjects.AddText));
        ui.ListButton("AddImageBtn", list, "Image", () => adder.Add(addObjects.AddImage));
        ui.ListButton("AddWaveformBtn", list, "Waveform", () => adder.Add(addObjects.AddWaveform));
        ui.ListButton("AddProgressBarBtn", list, "Progress bar", () => adder.Add(addObjects.AddProgressBar));
        return view;
    }

    private const float MusicLabelWidth = 340;

    private static SelectMusic BuildMusicBar(UIBuilder ui, Transform canvas, bool phone)
    {
        var bar = ui.Panel("MusicBar", canvas, UIBuilder.PanelDark);
        bar.Rect.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(NavWidth, -(phone ? PhoneMusicBarHeight : MusicBarHeight)), Vector2.Zero);
        var add = ui.Button("LoadMusicBtn", bar.Transform, "(+)", UIBuilder.Active, 18);
        add.Rect.SetRect(10, 12, 52, 40);
        var play = ui.Button("PlayButton", bar.Transform, "Play", Color.FromHex("#FB1B4D"), 16);
        play.Rect.SetRect(70, 12, 70, 40);
        var stop = ui.Button("StopButton", bar.Transform, "Stop", Color.Gray, 16);
        stop.Rect.SetRect(146, 12, 70, 40);
        stop.Interactable = false;
        // The name row also says why a file cannot be played: it runs as wide as the bar allows (to the
        // slider on desktops, to the bar's end on phones, where the slider has a row of its own).
        var name = ui.Label("MusicFileNameLbl", bar.Transform, "No music selected", 15);
        if (phone) name.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(228, 6), new Vector2(-12, 30));
        else name.Rect.SetRect(228, 6, MusicLabelWidth, 24);
        var path = ui.Label("PathLbl", bar.Transform, "", 12, TextAnchor.MiddleLeft, UIBuilder.DimText);
        path.Rect.SetRect(228, 32, MusicLabelWidth, 22);
        var slider = ui.Slider("RenderingSlider", bar.Transform, 0, 1, 0);
        var percent = ui.Label("RenderingPercentageText", bar.Transform, "0%", 16, TextAnchor.MiddleRight);
        if (phone)
        {
            // Second row: the slider across the bar, the percentage at its end.
            slider.Rect.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(16, -44), new Vector2(-80, -12));
            percent.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-72, -44), new Vector2(-12, -12));
        }
        else
        {
            slider.Rect.Anchor(Vector2.Zero, new Vector2(1, 1), new Vector2(228 + MusicLabelWidth + 12, 20), new Vector2(-236, -20));
            percent.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-72, 0), new Vector2(-12, 0));
        }
        return MusicBar.Wire(ui, bar, add, play, stop, name, path, slider, percent, AppAssets.DemoTrack);
    }
}
