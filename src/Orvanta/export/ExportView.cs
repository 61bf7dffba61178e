using Orvanta.Engine;

namespace Orvanta.Export;

/// <summary>
/// The export view's behaviour: the chosen size, frame rate and quality; "Record" (real time, with
/// the music) and "Render" (faster than real time); while either runs, its progress and the button
/// that stops it take the place of the settings, and nothing can start a second one.
/// </summary>
public sealed class ExportView : Behaviour
{
    public RecordCam? Recorder;
    public VideoRenderer? Renderer;
    public Dropdown? SizeList;
    public Dropdown? FrameRateList;
    public Dropdown? QualityList;
    /// <summary>Where in the music the rendered video starts and ends (empty: the music's start, its end).</summary>
    public InputField? StartBox;
    public InputField? EndBox;
    public Button? RecordButton;
    public Button? RenderButton;
    public Button? StopButton;
    /// <summary>The settings and start buttons, hidden while an export runs.</summary>
    public SceneObject? SettingsSection;
    public SceneObject? ProgressSection;
    /// <summary>Other controls of the view that must wait while an export runs (the project section).</summary>
    public List<SceneObject> HiddenWhileBusy = new();
    public Text? ProgressTitle;
    public Text? ProgressText;
    public RectTransform? ProgressFill;
    /// <summary>The composition frame's fitter: the frame takes the video's proportions.</summary>
    public AspectRatioFitter? FrameFitter;
    /// <summary>Shown after an export: the video's full path and "Show in folder".</summary>
    public SceneObject? LastExportSection;
    public Text? LastExportPath;
    public Button? ShowInFolderButton;

    /// <summary>The video the last export that succeeded wrote; null before one has.</summary>
    public string? LastExport { get; private set; }

    private bool _shownBusy;

    public VideoSizes.Size ChosenSize => VideoSizes.Presets[Math.Clamp(SizeList?.Value ?? VideoSizes.DefaultPreset, 0, VideoSizes.Presets.Length - 1)];
    public int ChosenFrameRate => VideoSizes.FrameRates[Math.Clamp(FrameRateList?.Value ?? 0, 0, VideoSizes.FrameRates.Length - 1)];
    public VideoSizes.Quality ChosenQuality => VideoSizes.Qualities[Math.Clamp(QualityList?.Value ?? 0, 0, VideoSizes.Qualities.Length - 1)];

    /// <summary>True while a recording or a render runs or finishes its file.</summary>
    public bool Busy => (Recorder.IsAlive() && (Recorder.IsRecording || Recorder.IsFinishing)) || (Renderer.IsAlive() && Renderer.IsBusy);

    private Dropdown? _watchedSizeList;

    // The builder assigns the size list after the component is added, so the list is watched from
    // Start: each pick reshapes the composition frame at once, not when an export begins.
    protected override void Start()
    {
        _watchedSizeList = SizeList;
        if (_watchedSizeList is not null) _watchedSizeList.ValueChanged += OnSizePicked;
        ApplySize();
    }

    private (InputField? Start, InputField? End) _watchedRangeBoxes;

    // A refusal can mark the box that was not edited ("The end must come after the start." marks the
    // end when the start is mended): once the two times make a range, neither stays marked.
    private void OnRangeEdited(string _)
    {
        if (ResolveRange().Error is null) UnmarkRange();
    }

    private void UnmarkRange()
    {
        Orvanta.Settings.FieldMessage.Unmark(StartBox);
        Orvanta.Settings.FieldMessage.Unmark(EndBox);
    }

    private (double Start, double? Duration, int WrongBox, string? Error) ResolveRange()
    {
        var clip = Renderer.IsAlive() && Renderer.Music.IsAlive() && Renderer.Music.source.IsAlive() ? Renderer.Music.source.Clip : null;
        return ExportRange.Resolve(StartBox?.Text ?? "", EndBox?.Text ?? "", clip is { LoadState: AudioClipLoadState.Loaded } ? clip.Length : 0);
    }

    private bool _watching;

    /// <summary>
    /// Follows the exporters' ends, so the view shows the last video made, and the range boxes' edits.
    /// Called once the exporters are wired: the view may be hidden (and not started) when an export
    /// ends or a box is edited.
    /// </summary>
    public void WatchExports()
    {
        if (_watching) return;
        _watching = true;
        if (Recorder.IsAlive()) Recorder.Delivered += OnExported;
        if (Renderer.IsAlive()) Renderer.Finished += OnExported;
        _watchedRangeBoxes = (StartBox, EndBox);
        if (StartBox is not null) StartBox.ValueChanged += OnRangeEdited;
        if (EndBox is not null) EndBox.ValueChanged += OnRangeEdited;
        ShowLastExport();
    }

    protected override void OnDestroy()
    {
        if (_watchedSizeList is not null) _watchedSizeList.ValueChanged -= OnSizePicked;
        if (!_watching) return;
        if (_watchedRangeBoxes.Start is not null) _watchedRangeBoxes.Start.ValueChanged -= OnRangeEdited;
        if (_watchedRangeBoxes.End is not null) _watchedRangeBoxes.End.ValueChanged -= OnRangeEdited;
        if (Recorder.IsAlive()) Recorder.Delivered -= OnExported;
        if (Renderer.IsAlive()) Renderer.Finished -= OnExported;
    }

    // A failed or cancelled export (null) leaves the last video that was made on show.
    private void OnExported(string? video)
    {
        if (video is not null) LastExport = Path.GetFullPath(video);
        // The file name line named the video being made; it now names the last one written, if any.
        if (Recorder.IsAlive() && Recorder.VideoFileName.IsAlive()) Recorder.VideoFileName.Value = LastExport is null ? "" : Path.GetFileName(LastExport);
        ShowLastExport();
    }

    private void ShowLastExport()
    {
        if (LastExportSection.IsAlive()) LastExportSection.SetActive(LastExport is not null && !Busy);
        if (LastExportPath.IsAlive()) LastExportPath.Value = LastExport is null ? "" : $"Saved as {LastExport}";
        // Phones put the video in the gallery, which has no folder to show.
        if (ShowInFolderButton.IsAlive()) ShowInFolderButton.SceneObject.SetActive(!World.Platform.IsMobile);
    }

    /// <summary>"Show in folder": the folder of the last exported video in the desktop's file manager.</summary>
    public void ShowInFolder()
    {
        if (LastExport is null) return;
        if (!World.Services.Get<IFolderOpener>().ShowInFolder(LastExport))
            Ui.SryMessageBox.Show(World, $"The folder of \"{LastExport}\" could not be opened.", "Error");
    }

    private void OnSizePicked(int _) => ApplySize();

    /// <summary>Gives the recorder the chosen size and the composition frame its proportions.</summary>
    public void ApplySize()
    {
        var size = ChosenSize;
        if (Recorder.IsAlive())
        {
            Recorder.videoWidth = size.Width;
            Recorder.videoHeight = size.Height;
        }
        if (FrameFitter.IsAlive()) FrameFitter.AspectRatio = size.Aspect;
    }

    /// <summary>"Record": the real-time recording of the music from its start.</summary>
    public void Record()
    {
        if (Busy || !Recorder.IsAlive()) return;
        ApplySize();
        Recorder.StartRecording();
    }

    /// <summary>"Render": the fast renderer with the chosen size, frame rate and quality.</summary>
    public void Render()
    {
        if (Busy || !Renderer.IsAlive()) return;
        ApplySize();
        var range = ResolveRange();
        UnmarkRange();
        if (range.Error is not null)
        {
            var box = range.WrongBox == 0 ? StartBox : EndBox;
            if (box is not null) Orvanta.Settings.FieldMessage.Mark(box, range.Error);
            return;
        }
        var quality = ChosenQuality;
        Renderer.RenderToChosenFile(new RenderRequest(ChosenSize.Width, ChosenSize.Height, ChosenFrameRate, VideoSizes.BitRate(quality), quality.Preset)
        {
            StartSeconds = range.Start,
            DurationSeconds = range.Duration,
        });
    }

    /// <summary>Stops what runs: the recording ends early (its video is kept), the render is cancelled (nothing is kept).</summary>
    public void Stop()
    {
        if (Renderer.IsAlive() && Renderer.IsRendering) Renderer.Cancel();
        else if (Recorder.IsAlive() && Recorder.IsRecording) Recorder.StopRecording();
    }

    protected override void Update()
    {
        bool busy = Busy;
        if (busy != _shownBusy)
        {
            _shownBusy = busy;
            SettingsSection?.SetActive(!busy);
            ProgressSection?.SetActive(busy);
            foreach (var o in HiddenWhileBusy)
                if (o.IsAlive()) o.SetActive(!busy);
            // The recording shows its overlay itself; a render shows the same one.
            if (Renderer.IsAlive() && Recorder.IsAlive() && Recorder.RenderingScreen.IsAlive() && !Recorder.IsRecording)
                Recorder.RenderingScreen.SetActive(busy);
            if (StopButton.IsAlive()) SetLabel(StopButton, Renderer.IsAlive() && Renderer.IsBusy ? "Cancel" : "Stop recording");
            ShowLastExport();
        }
        if (busy) ShowProgress();
    }

    private void ShowProgress()
    {
        double fraction, elapsed, remaining;
        string title, rate;
        if (Renderer.IsAlive() && Renderer.IsBusy)
        {
            var p = Renderer.Progress;
            fraction = p.Fraction;
            elapsed = p.ElapsedSeconds;
            remaining = p.RemainingSeconds;
            title = $"{(Renderer.IsRendering ? "Rendering" : "Finishing")} {Path.GetFileName(Renderer.Destination)}";
            rate = $"{p.FramesPerSecond:F0} fps";
        }
        else
        {
            var music = Recorder!.MusicScript;
            var clip = music?.source?.Clip;
            double length = clip?.Length ?? 0, position = music?.source?.Time ?? 0;
            bool finishing = Recorder.IsFinishing;
            fraction = finishing ? 1 : length > 0 ? position / length : 0;
            elapsed = position;
            remaining = finishing ? 0 : Math.Max(0, length - position);
            title = $"{(finishing ? "Finishing" : "Recording")} {Path.GetFileName(Recorder.OutputPath)}";
            rate = $"{RecordCam.FrameRate} fps";
        }
        fraction = Math.Clamp(fraction, 0, 1);
        if (ProgressTitle.IsAlive()) ProgressTitle.Value = title;
        if (ProgressText.IsAlive())
            ProgressText.Value = $"{fraction * 100:F0}%  ·  {rate}  ·  {Clock(elapsed)} elapsed  ·  {Clock(remaining)} left";
        if (ProgressFill.IsAlive()) ProgressFill.AnchorMax = new System.Numerics.Vector2((float)fraction, 1);
    }

    /// <summary>Seconds as m:ss (h:mm:ss from an hour).</summary>
    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}" : $"{t.Minutes}:{t.Seconds:00}";
    }

    private static void SetLabel(Button button, string label)
    {
        var text = button.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        if (text.IsAlive()) text.Value = label;
    }
}
