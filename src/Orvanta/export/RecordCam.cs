using System.Collections.Immutable;
using System.Collections;
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Scene;
using Orvanta.Ui;

namespace Orvanta.Export;

/// <summary>
/// Records the composition as an MP4 in real time while the music plays once from the start: what
/// the camera on this object sees, at <see cref="videoWidth"/> × <see cref="videoHeight"/>, with the
/// sound of <see cref="audiosource"/>. When the music stops the recording ends and the file goes to
/// the path chosen in the save panel (desktop) or into the gallery album (phones).
/// </summary>
public sealed class RecordCam : Behaviour
{
    public const int FrameRate = 30;
    public const int VideoBitRate = 5_909_760;
    public const int KeyFrameInterval = 3;
    public const double StopCheckDelaySeconds = 5.0;
    public const string SavePanelTitle = "Save Video File";
    public const string VideoExtension = "mp4";
    public const string Album = "Orvanta";
    public const string ExportedMessage = "Video has been exported!";
    public const string SuccessTitle = "Success";
    public const string SavedLogPrefix = "Saved recording to: ";
    public static readonly ImmutableArray<string> StoragePermissions =
        ["android.permission.READ_EXTERNAL_STORAGE", "android.permission.WRITE_EXTERNAL_STORAGE"];

    /// <summary>
    /// The composition's frame. The pictures are drawn off screen at the video's size, so the frame
    /// keeps its place while recording; the export view keeps its proportions those of the video.
    /// </summary>
    public RectTransform? RecordingCanvas;
    public SelectMusic? MusicScript;
    /// <summary>The source whose sound is recorded; without one the video has no sound track.</summary>
    public AudioSource? audiosource;
    public int videoWidth { get; set; }
    public int videoHeight { get; set; }
    /// <summary>A file path used only by <see cref="SaveToGallery"/>.</summary>
    public string SavePath = "";
    public bool IsRecording;
    /// <summary>True from the end of a recording until its file is delivered or given up: the encoder finishes it, then it is moved.</summary>
    public bool IsFinishing { get; private set; }
    /// <summary>Hidden while recording.</summary>
    public SceneObject? Borders;
    /// <summary>Overlay shown while recording.</summary>
    public SceneObject? RenderingScreen;
    /// <summary>Shows the name part of the output path.</summary>
    public Text? VideoFileName;

    private IMediaRecorder? _recorder;
    private CameraInput? _cameraInput;
    private AudioInput? _audioInput;
    private string _outputPath = "";

    /// <summary>Where the finished video goes (the save panel's answer; the data folder on phones).</summary>
    public string OutputPath => _outputPath;

    /// <summary>Raised on the main thread when a recording's file has been delivered (its final path) or could not be (null).</summary>
    public event Action<string?>? Delivered;

    public void StartRecording()
    {
        if (IsRecording || IsFinishing || _recorder is not null) return; // one recording at a time
        var permissions = World.Services.TryGet<IRuntimePermissions>();
        if (World.Platform.IsMobile && permissions is not null)
            foreach (var permission in StoragePermissions)
                if (!permissions.HasUserAuthorizedPermission(permission)) permissions.RequestUserPermission(permission);

        string output;
        if (World.Platform.IsMobile) output = World.Paths.PersistentDataPath;
        else
        {
            var panels = World.Services.TryGet<IFilePanels>();
            if (panels is null)
            {
                Log.Error("No file panel is available to choose where the video goes.");
                return;
            }
            output = panels.SaveFilePanel(SavePanelTitle, "", "", VideoExtension);
            if (output == "") return;
            output = FilePanels.WithExtension(output, VideoExtension);
            if (ProjectOutputGuard.ProblemInEditor(this, output) is { } problem)
            {
                Log.Error($"The recording could not start: {problem}");
                SryMessageBox.Show(World, $"The video could not be recorded: {problem}", "Error");
                return;
            }
        }

        try
        {
            _outputPath = output;
            SetComposedColliders(false);
            if (VideoFileName.IsAlive()) VideoFileName.Value = Path.GetFileName(output.TrimEnd('/', '\\'));
            if (Borders.IsAlive()) Borders.SetActive(false);

            var audio = World.Audio;
            int sampleRate = audiosource.IsAlive() ? audio.OutputSampleRate : 0;
            int channels = audiosource.IsAlive() ? audio.SpeakerMode : 0;
            var clock = new RealtimeClock(World.Clock);
            var recorders = World.Services.Get<IMediaRecorders>();
            _recorder = recorders.CreateRecorder(
                new RecorderSettings(videoWidth, videoHeight, FrameRate, sampleRate, channels, VideoBitRate, KeyFrameInterval),
                OnRecordingFinished, OnRecordingFailed);
            var camera = GetComponent<Camera>() ?? throw new InvalidOperationException("The recorder's object has no camera.");
            _cameraInput = new CameraInput(World, _recorder, clock, camera);
            if (audiosource.IsAlive()) _audioInput = new AudioInput(_recorder, audiosource);

            if (MusicScript.IsAlive())
            {
                MusicScript.Stop();
                MusicScript.Play();
            }
            IsRecording = true;
            if (RenderingScreen.IsAlive()) RenderingScreen.SetActive(true);
            StartRoutine(WaitThenWatch());
        }
        catch (Exception e) when (e is RecorderException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // Nothing is recording: put back what the start changed and say why.
            Log.Error($"The recording could not start: {e.Message}");
            Release();
            if (Borders.IsAlive()) Borders.SetActive(true);
            SetComposedColliders(true);
            IsRecording = false;
            SryMessageBox.Show(World, $"The video could not be recorded: {e.Message}", "Error");
        }
    }

    private IEnumerator WaitThenWatch()
    {
        yield return new WaitForSecondsRealtime((float)StopCheckDelaySeconds);
        StartRoutine(StopRec());
    }

    /// <summary>Waits, looking once a frame, until the music's play control is enabled (nothing plays), then stops.</summary>
    public IEnumerator StopRec()
    {
        while (!PlayControlEnabled) yield return null;
        if (IsRecording) StopRecording();
    }

    private bool PlayControlEnabled => !MusicScript.IsAlive() || MusicScript.PlayButton is not { } play || !play.IsAlive() || play.Interactable;

    public void StopRecording()
    {
        try
        {
            if (Borders.IsAlive()) Borders.SetActive(true);
            _audioInput?.Dispose();
            _audioInput = null;
            _cameraInput?.Dispose();
            _cameraInput = null;
            var recorder = _recorder;
            _recorder = null;
            if (recorder is not null) IsFinishing = true;
            recorder?.Dispose();
            if (MusicScript.IsAlive()) MusicScript.Stop();
            IsRecording = false;
            if (RenderingScreen.IsAlive()) RenderingScreen.SetActive(false);
            SetComposedColliders(true);
        }
        catch (Exception e) when (!World.RethrowComponentExceptions)
        {
            Log.Error($"Stopping the recording failed: {e}");
        }
    }

    /// <summary>The recorder has finished the file at <paramref name="path"/>: deliver it.</summary>
    private void OnRecordingFinished(string path)
    {
        if (World.Platform.IsMobile)
        {
            IsFinishing = false;
            SaveVideotoGallery(path);
            Delivered?.Invoke(path);
            return;
        }
        var output = _outputPath;
        VideoDelivery.MoveTo(World, path, output, delivered =>
        {
            IsFinishing = false;
            if (!delivered)
            {
                Delivered?.Invoke(null);
                return;
            }
            SryMessageBox.Show(World, ExportedMessage, SuccessTitle);
            Log.Info(SavedLogPrefix + output);
            Delivered?.Invoke(output);
        });
    }

    private void OnRecordingFailed(string reason)
    {
        IsFinishing = false;
        SryMessageBox.Show(World, $"The video could not be finished: {reason}", "Error");
        Delivered?.Invoke(null);
    }

    public void SaveVideotoGallery(string RecordingPath)
    {
        var gallery = World.Services.Get<IGallery>();
        gallery.SaveVideoToGallery(RecordingPath, Album, Path.GetFileNameWithoutExtension(RecordingPath) + ".mp4");
        SryMessageBox.Show(World, ExportedMessage, SuccessTitle);
    }

    public void SaveToGallery()
    {
        var gallery = World.Services.Get<IGallery>();
        var name = Path.GetTempPath() + Guid.NewGuid() + ".mp4";
        gallery.SaveVideoToGallery(SavePath, Album, name);
        SryMessageBox.Show(World, name, SuccessTitle);
    }

    /// <summary>
    /// Switches the box colliders of the composed objects (the parent's children from index 3 on).
    /// A spectrum's collider fitter is held too while they are off, as it would switch its boxes back on when it refits them.
    /// </summary>
    private void SetComposedColliders(bool enabled)
    {
        var parent = GetComponent<AddObjects>()?.ParentObject;
        if (!parent.IsAlive()) return;
        for (int i = 3; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).SceneObject;
            if (child.GetComponent<ColliderFitsSpectrum>() is { } fitter) fitter.Enabled = enabled;
            _colliders.Clear();
            child.GetComponents(_colliders);
            foreach (var collider in _colliders) collider.Enabled = enabled;
        }
    }

    private readonly List<BoxCollider> _colliders = new();

    private void Release()
    {
        _audioInput?.Dispose();
        _audioInput = null;
        _cameraInput?.Dispose();
        _cameraInput = null;
        _recorder?.Cancel();
        _recorder = null;
    }

    protected override void OnDestroy() => Release();

    protected override void OnApplicationQuit() => Release();
}
