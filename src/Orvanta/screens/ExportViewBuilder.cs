using System.Numerics;
using Orvanta.Engine;
using Orvanta.Export;
using Orvanta.Music;
using Orvanta.Scene;

namespace Orvanta.Screens;

/// <summary>
/// The export view (size, frame rate, quality, "Render" and "Record", and the progress of what runs),
/// the recording overlay that keeps the rest of the editor still meanwhile, and the exporter
/// components on the editor controller object.
/// </summary>
public static class ExportViewBuilder
{
    public const int OverlaySortingOrder = 40;

    /// <summary>Builds the view in the side panel; <see cref="Wire"/> connects it once the music bar exists.</summary>
    public static SceneObject BuildView(UIBuilder ui, Transform panel)
    {
        var view = ui.Node("ExportView", panel);
        view.GetComponent<RectTransform>()!.Stretch();
        var (_, list) = ui.ScrollList("ExportList", view.Transform);
        ui.Heading("ExportTitle", list, "Export video");
        var export = view.AddComponent<ExportView>();

        var settings = ui.SectionBox("ExportSettings", list);
        // Short row labels leave the lists the width their longest entry ("1920 × 1080 (Full HD)") needs.
        const float labelShare = 0.3f;
        export.SizeList = UIBuilder.InRow(ui.Dropdown("VideoSizeList", ui.Row("VideoSizeRow", settings, "Size", labelShare: labelShare).Transform, VideoSizes.Presets.Select(p => p.Label)), labelShare);
        export.SizeList.SetValueWithoutNotify(VideoSizes.DefaultPreset);
        export.FrameRateList = UIBuilder.InRow(ui.Dropdown("FrameRateList", ui.Row("FrameRateRow", settings, "Frame rate", labelShare: labelShare).Transform, VideoSizes.FrameRates.Select(r => $"{r} fps")), labelShare);
        export.QualityList = UIBuilder.InRow(ui.Dropdown("QualityList", ui.Row("QualityRow", settings, "Quality", labelShare: labelShare).Transform, VideoSizes.Qualities.Select(q => q.Name)), labelShare);
        (export.StartBox, export.EndBox) = RangeBoxes(ui, settings, labelShare);
        var render = ui.ListButton("RenderVideoBtn", settings, "Render", export.Render, 40);
        render.SceneObject.GetComponent<Image>()!.Color = UIBuilder.Active;
        export.RenderButton = render;
        var renderInfo = ui.Label("RenderInfoLbl", settings, "Faster than real time; seconds or m:ss, empty: all.", 12, TextAnchor.UpperLeft, UIBuilder.DimText);
        renderInfo.Rect.SetRect(0, 0, 100, 16);
        export.RecordButton = ui.ListButton("StartRecordingBtn", settings, "Record", export.Record, 36);
        var recordInfo = ui.Label("RecordInfoLbl", settings, "Real time, as the music plays: 30 fps, Standard.", 12, TextAnchor.UpperLeft, UIBuilder.DimText);
        recordInfo.Rect.SetRect(0, 0, 100, 16);
        export.SettingsSection = settings.SceneObject;

        var progress = ui.SectionBox("ExportProgress", list);
        export.ProgressTitle = ui.Label("ExportProgressTitle", progress, "", 15);
        export.ProgressTitle.Rect.SetRect(0, 0, 100, 24);
        var track = ui.Panel("ExportProgressBar", progress, UIBuilder.ButtonColor);
        track.Rounding = 3;
        track.RaycastTarget = false;
        track.Rect.SetRect(0, 0, 100, 12);
        var fill = ui.Panel("ExportProgressFill", track.Transform, UIBuilder.Active);
        fill.Rounding = 3;
        fill.RaycastTarget = false;
        fill.Rect.Anchor(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        export.ProgressFill = fill.Rect;
        export.ProgressText = ui.Label("ExportProgressText", progress, "", 12, TextAnchor.MiddleLeft, UIBuilder.DimText);
        export.ProgressText.Rect.SetRect(0, 0, 100, 22);
        export.StopButton = ui.ListButton("StopRecordingBtn", progress, "Cancel", export.Stop, 36);
        export.ProgressSection = progress.SceneObject;
        progress.SceneObject.SetActive(false);

        var last = ui.SectionBox("LastExport", list);
        export.LastExportPath = ui.Label("LastExportPathLbl", last, "", 12, TextAnchor.UpperLeft, UIBuilder.DimText);
        export.LastExportPath.Rect.SetRect(0, 0, 100, 50);
        // A long path goes on over the lines below rather than being cut.
        export.LastExportPath.Wrap = true;
        export.ShowInFolderButton = ui.ListButton("ShowInFolderBtn", last, "Show in folder", export.ShowInFolder, 34);
        export.LastExportSection = last.SceneObject;
        last.SceneObject.SetActive(false);

        ui.Label("VideoFileName", list, "", 13, TextAnchor.MiddleLeft, UIBuilder.DimText).Rect.SetRect(0, 0, 100, 22);
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// One row "From … to …" with a box for the start and one for the end in the music, and under it
    /// the lines that say why a time is refused.
    /// </summary>
    private static (InputField Start, InputField End) RangeBoxes(UIBuilder ui, Transform section, float labelShare)
    {
        var row = ui.Row("RenderRangeRow", section, "From", height: 30, labelShare: labelShare).Transform;
        var start = ui.Field("RenderStartInput", row, "start");
        var end = ui.Field("RenderEndInput", row, "end");
        float middle = labelShare + (1 - labelShare) / 2;
        start.SceneObject.GetComponent<RectTransform>()!.Anchor(new Vector2(labelShare, 0), new Vector2(middle, 1), new Vector2(4, 3), new Vector2(-14, -3));
        end.SceneObject.GetComponent<RectTransform>()!.Anchor(new Vector2(middle, 0), new Vector2(1, 1), new Vector2(14, 3), new Vector2(-2, -3));
        ui.Label("RenderRangeTo", row, "to", 13, TextAnchor.MiddleCenter, UIBuilder.DimText).Rect
            .Anchor(new Vector2(middle, 0), new Vector2(middle, 1), new Vector2(-14, 0), new Vector2(14, 0));
        ui.MessageLine(start, section, "RenderStartMessage");
        ui.MessageLine(end, section, "RenderEndMessage");
        return (start, end);
    }

    /// <summary>
    /// Puts the exporters on the controller object and wires them to the view, the composition frame
    /// (its fitter and borders) and the music; builds the overlay over the rest of the editor.
    /// </summary>
    public static RecordCam Wire(UIBuilder ui, SceneObject controller, SceneObject view, RectTransform frame, SceneObject borders, SelectMusic music, SceneObject navBar)
    {
        var export = view.GetComponent<ExportView>()!;
        var record = controller.AddComponent<RecordCam>();
        record.RecordingCanvas = frame;
        record.MusicScript = music;
        record.audiosource = music.source;
        record.Borders = borders;
        record.VideoFileName = view.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Name == "VideoFileName");
        var musicBar = music.PlayButton!.Transform.Parent!.SceneObject;
        record.RenderingScreen = BuildOverlay(ui, navBar, musicBar, frame.Transform.Parent!.SceneObject);
        var renderer = controller.AddComponent<VideoRenderer>();
        renderer.Music = music;
        renderer.FileNameLabel = record.VideoFileName;
        export.Recorder = record;
        export.Renderer = renderer;
        export.FrameFitter = frame.SceneObject.GetComponent<AspectRatioFitter>();
        renderer.FrameFitter = export.FrameFitter;
        export.WatchExports();
        var project = view.GetComponentsInChildren<RectTransform>(includeInactive: true).FirstOrDefault(r => r.Name == "ProjectSettings");
        if (project is not null) export.HiddenWhileBusy.Add(project.SceneObject);
        return record;
    }

    /// <summary>
    /// Covers the navigation bar, the music bar and the composition while an export runs, leaving
    /// the side panel (where the export view shows its progress) free. The composition stays in sight.
    /// The covers follow those areas wherever the editor's layout puts them.
    /// </summary>
    private static SceneObject BuildOverlay(UIBuilder ui, SceneObject nav, SceneObject musicBar, SceneObject composition)
    {
        var root = ui.Canvas("RenderingScreen", OverlaySortingOrder);
        var dim = new Color(0, 0, 0, 0.5f);
        Cover(ui, root, "CoverNav", dim, nav);
        Cover(ui, root, "CoverMusicBar", dim, musicBar);
        var clear = Cover(ui, root, "CoverComposition", new Color(0, 0, 0, 0), composition);
        var badge = ui.Label("RecordingBadge", clear.Transform, "● Exporting", 14, TextAnchor.MiddleLeft, UIBuilder.Active);
        badge.Rect.SetRect(12, 8, 160, 24);
        root.SetActive(false);
        return root;
    }

    private static Image Cover(UIBuilder ui, SceneObject root, string name, Color color, SceneObject covered)
    {
        var cover = ui.Panel(name, root.Transform, color);
        cover.AddComponent<CoverRect>().Covered = covered.GetComponent<RectTransform>();
        return cover;
    }
}

/// <summary>Keeps its rectangle on another control's, wherever the layout puts that one.</summary>
public sealed class CoverRect : Behaviour
{
    public RectTransform? Covered;

    protected override void LateUpdate()
    {
        if (!Covered.IsAlive() || GetComponent<RectTransform>() is not { } rect) return;
        var r = Covered.ScreenRect;
        rect.Anchor(Vector2.Zero, Vector2.Zero, new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax));
    }
}
