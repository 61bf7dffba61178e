using System.Collections;
using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Music;

/// <summary>
/// The editor's music controller: picks one music file, loads it, plays and stops it, shows which
/// file is loaded and where playback is. The Windows profile plays through the MP3 file player,
/// every other profile through <see cref="source"/>; the phone profile picks with the music picker,
/// the others with the open-file panel.
/// </summary>
public sealed partial class SelectMusic : Behaviour
{
    public const string NoMusicMessage = "Please select a music first by clicking (+) button!";
    public const string NoMusicTitle = "Info";
    public const string LoadingText = "Loading audio file...";
    public const string PanelTitle = "Choose MP3 Audio File";
    public static readonly FileFilter MusicFilesFilter = new("Music Files", "mp3");

    /// <summary>Transport button colour while the button can be pressed.</summary>
    public static readonly Color ActiveColor = Color.FromHex("#FB1B4D");
    /// <summary>Transport button colour while it cannot.</summary>
    public static readonly Color InactiveColor = Color.Gray;

    /// <summary>The in-app file chooser; wired with the editor, not used here.</summary>
    public Behaviour? fileChooser;
    /// <summary>The music list panel; shown and hidden by its own buttons.</summary>
    public SceneObject? MusicSelector;
    /// <summary>Template of a music list row, named "MusicTemplate" so its copies are "MusicTemplate(Clone)".</summary>
    public SceneObject? MusicFileBlockTemplate;
    /// <summary>Parent of the music list rows.</summary>
    public SceneObject? ParentObject;
    /// <summary>Plays the music outside the Windows profile; its clip is the current music.</summary>
    public AudioSource? source;
    /// <summary>Location of the current music: a plain path, or a "file://" URL when picked with the panel.</summary>
    public Text? PathLbl;
    /// <summary>File name of the current music without extension; also the loading and error texts.</summary>
    public Text? MusicFileNameLbl;
    /// <summary>Plays the music in the Windows profile.</summary>
    public Mp3FilePlayer? Mp3Player;
    public Button? PlayButton;
    public Button? StopButton;
    /// <summary>Play position in seconds.</summary>
    public Slider? RenderingSlider;
    /// <summary>Play position in percent.</summary>
    public Text? RenderingPercentageText;

    /// <summary>Music loaded when the controller starts (the demo track of a new composition); null for none.</summary>
    public string? StartMusicPath;
    /// <summary>The folder whose MP3 files the desktop music list shows; null for the user's music folder.</summary>
    public string? MusicFolder;

    private PickedAudio? mAudio;
    /// <summary>Counts the picks, so a load that ends after a later pick leaves that pick's music alone.</summary>
    private int _selection;
    private List<string> MusicFile = new();

    /// <summary>Full paths of the MP3 files the last scan found.</summary>
    public IReadOnlyList<string> MusicFiles => MusicFile;

    /// <summary>The last decoded audio the music picker delivered, while it is held.</summary>
    public PickedAudio? PickedAudio => mAudio;

    private bool IsWindows => World.Platform.IsWindows;
    private bool IsAndroid => World.Platform.IsAndroid;

    /// <summary>Played samples of <see cref="source"/> ÷ all samples of its clip; 0 without source or clip.</summary>
    public float progress =>
        source.IsAlive() && source.Clip is { Samples: > 0 } clip ? (float)source.TimeSamples / clip.Samples : 0f;

    protected override void Start()
    {
        StartMusicScan();
        ScreenSleep.For(World).SleepTimeout = ScreenSleep.NeverSleep;
        if (!string.IsNullOrEmpty(StartMusicPath) && !HasMusic) SelectFile(StartMusicPath);
    }

    /// <summary>Music is loaded or loading (a project load may have set it before this controller started).</summary>
    public bool HasMusic => IsWindows
        ? Mp3Player.IsAlive() && (Mp3Player.TargetFile != "" || Mp3Player.IsLoading)
        : source.IsAlive() && source.Clip is not null;

    protected override void OnApplicationQuit() => Stop();

    // ---- picking ----

    /// <summary>The (+) button.</summary>
    public void LoadAudioButtonClicked()
    {
        if (IsAndroid)
        {
            SetText(MusicFileNameLbl, LoadingText);
            if (source.IsAlive() && source.IsPlaying) Stop();
            var picker = World.FindObjectOfType<MusicPicker>(includeInactive: true);
            if (mAudio is { Clip: not null })
            {
                picker?.Unload(mAudio);
                mAudio = null;
            }
            if (picker is null)
            {
                Log.Error("The music picker is missing from the editor.");
                SetText(MusicFileNameLbl, "The music picker is not available.");
                return;
            }
            picker.AudioReady += OnAudioReady;
            picker.Error += OnAudioProccessErrorEvent;
            picker.AudioPathReady += OnAudioPathReady;
            picker.ChooseAudioFile();
            return;
        }

        var panels = World.Services.TryGet<IFilePanels>();
        if (panels is null)
        {
            Log.Error("No file panel is available to choose the music with.");
            return;
        }
        var paths = panels.OpenFilePanel(PanelTitle, "", new[] { MusicFilesFilter }, multiselect: false);
        if (paths.Count == 0 || string.IsNullOrEmpty(paths[0])) return;
        StartRoutine(OutputRoutine(MusicLocation.ToFileUri(paths[0])));
    }

    /// <summary>Removes one subscription of each picker handler.</summary>
    public void unsubscribeFromEvents()
    {
        var picker = World.FindObjectOfType<MusicPicker>(includeInactive: true);
        if (picker is null) return;
        picker.AudioReady -= OnAudioReady;
        picker.Error -= OnAudioProccessErrorEvent;
        picker.AudioPathReady -= OnAudioPathReady;
    }

    /// <summary>
    /// Loads the location a panel gave and, once it has loaded, makes it the current music. A location
    /// that does not load leaves the current music as it is and shows why in the file name label.
    /// </summary>
    public IEnumerator OutputRoutine(string url)
    {
        int selection = ++_selection;
        if (IsWindows)
        {
            if (!Mp3Player.IsAlive())
            {
                Log.Error("The MP3 file player is missing from the editor.");
                yield break;
            }
            var wanted = MusicLocation.ForMp3Player(url);
            Mp3Player.LoadFile(wanted);
            while (Mp3Player.IsLoading) yield return null;
            if (selection != _selection) yield break; // another pick took its place meanwhile
            if (Mp3Player.TargetFile != wanted)
            {
                if (Mp3Player.FailedFile == wanted) SetText(MusicFileNameLbl, Mp3Player.LoadError ?? "");
                yield break;
            }
            SetText(PathLbl, url);
            SetText(MusicFileNameLbl, MusicLocation.FileNameWithoutExtension(url));
            yield break;
        }

        var request = WebRequest.GetAudioClip(MusicLocation.ToLocalPath(url), World.Audio.OutputSampleRate);
        yield return request;
        if (selection != _selection) yield break;
        if (request.AudioClip is not { IsReadyToPlay: true } clip)
        {
            SetText(MusicFileNameLbl, LoadFailure(request));
            yield break;
        }
        SetText(PathLbl, url);
        SetText(MusicFileNameLbl, MusicLocation.FileNameWithoutExtension(url));
        if (source.IsAlive()) source.Clip = clip;
    }

    // ---- the music picker's answers ----

    public void OnAudioReady(PickedAudio audio)
    {
        _selection++;
        mAudio = audio;
        SetText(MusicFileNameLbl, audio.FileName);
        if (source.IsAlive()) source.Clip = audio.Clip;
    }

    public void OnAudioPathReady(string path) => LoadAtOnce(path, MusicLocation.FileScheme + path);

    public void OnAudioProccessErrorEvent(string error) => SetText(MusicFileNameLbl, error);

    /// <summary>
    /// Makes a plain path the current music: a music list row, the music a new composition starts
    /// with. The Windows profile hands it to the MP3 file player; the others load "file://" + path into
    /// <see cref="source"/>.
    /// </summary>
    public void SelectFile(string path)
    {
        if (IsWindows)
        {
            StartRoutine(OutputRoutine(path));
            return;
        }
        LoadAtOnce(path, MusicLocation.FileScheme + path);
    }

    /// <summary>
    /// Makes the music of an opened project current. Off Windows its location label holds the file's
    /// address ("file://" + path), as a pick from the panel does, which a later save reads back.
    /// </summary>
    public void SelectProjectFile(string path)
    {
        if (IsWindows)
        {
            StartRoutine(OutputRoutine(path));
            return;
        }
        var url = MusicLocation.FileScheme + path;
        LoadAtOnce(url, url);
    }

    /// <summary>
    /// Shows <paramref name="path"/> as the location, starts loading <paramref name="url"/> and makes its
    /// clip the clip of <see cref="source"/> at once (it plays once its data has arrived). When the load
    /// fails, the music and location before it come back and the file name label shows why.
    /// </summary>
    private void LoadAtOnce(string path, string url)
    {
        var previousClip = source.IsAlive() ? source.Clip : null;
        var previousPath = PathLbl.IsAlive() ? PathLbl.Value : "";
        SetText(PathLbl, path);
        int selection = ++_selection;
        var request = WebRequest.GetAudioClip(MusicLocation.ToLocalPath(url), World.Audio.OutputSampleRate);
        SetText(MusicFileNameLbl, MusicLocation.FileNameWithoutExtension(url));
        if (source.IsAlive()) source.Clip = request.AudioClip;
        StartRoutine(RestoreIfFailed(request, selection, previousClip, previousPath));
    }

    private IEnumerator RestoreIfFailed(WebRequest request, int selection, AudioClip? previousClip, string previousPath)
    {
        yield return request;
        if (request.AudioClip is { IsReadyToPlay: true }) yield break;
        // Only when nothing else was chosen meanwhile.
        if (selection != _selection || !source.IsAlive() || !ReferenceEquals(source.Clip, request.AudioClip)) yield break;
        source.Clip = previousClip is { LoadState: AudioClipLoadState.Loaded or AudioClipLoadState.Loading } ? previousClip : null;
        SetText(PathLbl, previousPath);
        SetText(MusicFileNameLbl, LoadFailure(request));
    }

    private static string LoadFailure(WebRequest request) =>
        request.AudioClip?.Error ?? request.Error ?? $"\"{request.Url}\" could not be loaded.";

    // ---- transport ----

    public void Play()
    {
        if (IsWindows)
        {
            if (!Mp3Player.IsAlive() || Mp3Player.TargetFile == "")
            {
                SryMessageBox.Show(World, NoMusicMessage, NoMusicTitle);
                return;
            }
            Mp3Player.Play();
        }
        else
        {
            if (!source.IsAlive() || source.Clip is null)
            {
                if (IsAndroid) SimpleToast.MakeToast(World, NoMusicMessage, SimpleToast.ToastLength.LENGTH_SHORT);
                else SryMessageBox.Show(World, NoMusicMessage, NoMusicTitle);
                return;
            }
            if (!source.IsPlaying && source.Clip.IsReadyToPlay) source.Play();
        }

        if (RenderingSlider.IsAlive())
            RenderingSlider.MaxValue = IsWindows ? WholeSeconds(Mp3Player!.TotalTime) : source!.Clip!.Length;
    }

    public void Stop()
    {
        if (IsWindows)
        {
            if (Mp3Player.IsAlive()) Mp3Player.Stop();
        }
        else if (source.IsAlive()) source.Stop();
    }

    // ---- every frame ----

    protected override void Update()
    {
        ApplyMusicScan();
        bool playing = IsWindows ? Mp3Player.IsAlive() && Mp3Player.IsPlaying : source.IsAlive() && source.IsPlaying;
        SetTransport(PlayButton, !playing);
        SetTransport(StopButton, playing);
        UpdateProgress();
    }

    private static void SetTransport(Button? button, bool active)
    {
        if (!button.IsAlive()) return;
        button.Interactable = active;
        var image = button.EffectiveTargetGraphic;
        if (image.IsAlive()) image.Color = active ? ActiveColor : InactiveColor;
    }

    private void UpdateProgress()
    {
        float position, fraction;
        if (IsWindows)
        {
            var output = Mp3Player.IsAlive() ? Mp3Player.OutputSource : null;
            if (!output.IsAlive() || output.Clip is null) return;
            // The position of what plays: the player's output source (the editor wires `source` to it).
            position = output.Time;
            float total = WholeSeconds(Mp3Player!.TotalTime);
            fraction = total > 0 ? position / total : 0f;
        }
        else
        {
            if (!source.IsAlive() || source.Clip is not { } clip) return;
            position = source.Time;
            fraction = clip.Length > 0 ? position / clip.Length : 0f;
        }
        if (RenderingSlider.IsAlive()) RenderingSlider.SetValueWithoutNotify(position);
        SetText(RenderingPercentageText, PercentageText.Of(fraction));
    }

    private static float WholeSeconds(TimeSpan time) => MathF.Floor((float)time.TotalSeconds);

    private static void SetText(Text? label, string value)
    {
        if (label.IsAlive() && !ReferenceEquals(label.Value, value)) label.Value = value;
    }
}
