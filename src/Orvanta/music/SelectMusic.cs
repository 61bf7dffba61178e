using System.Collections;
using Orvanta.Engine;
using Orvanta.Ui;

namespace Orvanta.Music;

/// <summary>
/// The editor's music controller: picks one music file, loads it, plays and stops it, shows which
/// file is loaded and where playback is. How it picks and plays is one playback chosen from the
/// platform profile (see <see cref="MusicPlayback"/>): the Windows profile plays through the MP3 file
/// player, every other profile through <see cref="source"/>; the phone profile picks with the music
/// picker, the others with the open-file panel.
/// </summary>
public sealed class SelectMusic : Behaviour
{
    public const string NoMusicMessage = "Please select a music first by clicking (+) button!";
    public const string NoMusicTitle = "Info";
    public const string LoadingText = "Loading audio file...";
    public const string PanelTitle = "Choose Audio File";
    public static readonly FileFilter MusicFilesFilter = new("Music Files", [.. AudioFileTypes.Extensions]);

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

    /// <summary>The play position and length as time ("1:02:07 / 1:30:00").</summary>
    public Text? TimeLbl;
    /// <summary>Under the file name: the music's title and artist, else its location as a person reads it.</summary>
    public Text? MusicInfoLbl;
    /// <summary>The bundled demo track, which the info label names as such.</summary>
    public string? DemoTrackPath;

    /// <summary>Music loaded when the controller starts (the demo track of a new composition); null for none.</summary>
    public string? StartMusicPath;
    /// <summary>The folder whose music files the desktop music list shows; null for the user's music folder.</summary>
    public string? MusicFolder;

    private PickedAudio? mAudio;
    /// <summary>Counts the picks, so a load that ends after a later pick leaves that pick's music alone.</summary>
    private int _selection;
    /// <summary>The clip whose damage the file name label last showed.</summary>
    private AudioClip? _damageShown;
    private MusicPlayback? _playback;
    private MusicList? _list;
    private MusicBarDisplay? _display;

    /// <summary>The playback of this controller (a copied controller makes its own on first use).</summary>
    private MusicPlayback Playback => _playback is { } p && ReferenceEquals(p.Owner, this) ? p : _playback = MusicPlayback.For(this);

    /// <summary>The music list of this controller (a copied controller makes its own on first use).</summary>
    private MusicList List => _list is { } l && ReferenceEquals(l.Owner, this) ? l : _list = new MusicList(this);

    protected override void Awake() => _playback = MusicPlayback.For(this);

    /// <summary>Full paths of the music files the last scan found.</summary>
    public IReadOnlyList<string> MusicFiles => List.Files;

    /// <summary>The rows of the music list, in the order of <see cref="MusicFiles"/>.</summary>
    public IReadOnlyList<SceneObject> MusicRows => List.Rows;

    /// <summary>True while the start-up scan runs.</summary>
    public bool IsScanning => List.IsScanning;

    /// <summary>
    /// The phone's start-up scan: the music files under the first storage root that can be listed and
    /// every one after it, the last one listed winning; then the music list shows them.
    /// </summary>
    public void SearchMusicFiles() => List.SearchPhoneRoots();

    /// <summary>The folder the desktop music list shows.</summary>
    public string DesktopMusicFolder => string.IsNullOrEmpty(MusicFolder) ? AppPaths.MusicFolder() : MusicFolder;

    /// <summary>The last decoded audio the music picker delivered, while it is held.</summary>
    public PickedAudio? PickedAudio => mAudio;

    /// <summary>The audio the music picker delivered last, which the next pick unloads.</summary>
    internal PickedAudio? HeldAudio { get => mAudio; set => mAudio = value; }

    /// <summary>The number of the latest pick; a load for an older one leaves the music alone.</summary>
    internal int SelectionNumber => _selection;

    /// <summary>The controller's log, for its playback and music list.</summary>
    internal Log Logger => Log;

    /// <summary>Played samples of <see cref="source"/> ÷ all samples of its clip; 0 without source or clip.</summary>
    public float progress =>
        source.IsAlive() && source.Clip is { Samples: > 0 } clip ? (float)source.TimeSamples / clip.Samples : 0f;

    protected override void Start()
    {
        List.StartScan();
        ScreenSleep.For(World).SleepTimeout = ScreenSleep.NeverSleep;
        if (!string.IsNullOrEmpty(StartMusicPath) && !HasMusic) SelectFile(StartMusicPath);
    }

    /// <summary>Music is loaded or loading (a project load may have set it before this controller started).</summary>
    public bool HasMusic => Playback.HasMusic;

    protected override void OnApplicationQuit() => Stop();

    // ---- picking ----

    /// <summary>The (+) button.</summary>
    public void LoadAudioButtonClicked() => Playback.Pick();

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
        var steps = Playback.Load(url, selection);
        while (steps.MoveNext()) yield return steps.Current;
    }

    // ---- the music picker's answers ----

    public void OnAudioReady(PickedAudio audio)
    {
        _selection++;
        mAudio = audio;
        MusicLabels.SetText(MusicFileNameLbl, audio.FileName);
        if (source.IsAlive()) source.Clip = audio.Clip;
    }

    public void OnAudioPathReady(string path) => LoadAtOnce(path, MusicLocation.FileScheme + path);

    public void OnAudioProccessErrorEvent(string error) => ShowProblem(error);

    /// <summary>
    /// Makes a plain path the current music: a music list row, the music a new composition starts
    /// with. The Windows profile hands it to the MP3 file player; the others load "file://" + path into
    /// <see cref="source"/>.
    /// </summary>
    public void SelectFile(string path) => Playback.SelectFile(path);

    /// <summary>
    /// Makes the music of an opened project current. Off Windows its location label holds the file's
    /// address ("file://" + path), as a pick from the panel does, which a later save reads back.
    /// </summary>
    /// <remarks>
    /// Music that cannot be played leaves the controller with no music, never with the music it had
    /// before (that belongs to another composition); <paramref name="unplayable"/> then gets the reason.
    /// </remarks>
    public void SelectProjectFile(string path, Action<string>? unplayable = null)
    {
        _projectMusicFailed = unplayable;
        Playback.SelectProjectFile(path);
        _projectSelection = _selection;
    }

    /// <summary>Stops and forgets the current music: the controller then has none, as for a project saved without music.</summary>
    public void ClearMusic()
    {
        _selection++;
        Playback.Clear();
        MusicLabels.SetText(PathLbl, "");
        MusicLabels.SetText(MusicFileNameLbl, "");
    }

    /// <summary>Pick number of the last project music and whom to tell when it cannot be played.</summary>
    private int _projectSelection = -1;
    private Action<string>? _projectMusicFailed;

    /// <summary>When pick <paramref name="selection"/> was a project's music that failed: it leaves no music and the project is told why.</summary>
    /// <summary>Says in the file name's place why music cannot be played; the bar gives the text room to wrap.</summary>
    internal void ShowProblem(string problem)
    {
        _problem = problem;
        MusicLabels.SetText(MusicFileNameLbl, problem);
    }

    private string? _problem;

    /// <summary>Yes while the file name's place says why music cannot be played (until a name or another text replaces it).</summary>
    public bool ShowsProblem => MusicFileNameLbl.IsAlive() && _problem is not null && ReferenceEquals(MusicFileNameLbl.Value, _problem);

    internal bool DropFailedProjectMusic(int selection, string reason)
    {
        if (selection != _projectSelection) return false;
        var tell = _projectMusicFailed;
        _projectMusicFailed = null;
        _projectSelection = -1;
        ClearMusic();
        ShowProblem(reason);
        tell?.Invoke(reason);
        return true;
    }

    /// <summary>
    /// Shows <paramref name="path"/> as the location, starts loading <paramref name="url"/> and makes its
    /// clip the clip of <see cref="source"/> at once (it plays once its data has arrived). When the load
    /// fails, the music and location before it come back and the file name label shows why.
    /// </summary>
    internal void LoadAtOnce(string path, string url)
    {
        var previousClip = source.IsAlive() ? source.Clip : null;
        var previousPath = PathLbl.IsAlive() ? PathLbl.Value : "";
        MusicLabels.SetText(PathLbl, path);
        int selection = ++_selection;
        var request = WebRequest.GetAudioClip(MusicLocation.ToLocalPath(url), World.Audio.OutputSampleRate);
        MusicLabels.SetText(MusicFileNameLbl, MusicLocation.FileNameWithoutExtension(url));
        if (source.IsAlive()) source.Clip = request.AudioClip;
        StartRoutine(RestoreIfFailed(request, selection, previousClip, previousPath));
    }

    private IEnumerator RestoreIfFailed(WebRequest request, int selection, AudioClip? previousClip, string previousPath)
    {
        yield return request;
        if (request.AudioClip is { IsReadyToPlay: true }) yield break;
        // Only when nothing else was chosen meanwhile.
        if (selection != _selection || !source.IsAlive() || !ReferenceEquals(source.Clip, request.AudioClip)) yield break;
        if (DropFailedProjectMusic(selection, MusicLabels.LoadFailure(request))) yield break;
        source.Clip = previousClip is { LoadState: AudioClipLoadState.Loaded or AudioClipLoadState.Loading } ? previousClip : null;
        MusicLabels.SetText(PathLbl, previousPath);
        ShowProblem(MusicLabels.LoadFailure(request));
    }

    // ---- transport ----

    public void Play() => Playback.Play();

    /// <summary>
    /// Moves the play position to <paramref name="seconds"/>: the progress slider calls this when the user
    /// presses or drags it. Playing music goes on from there; stopped music starts there on play.
    /// </summary>
    public void SeekTo(float seconds)
    {
        var output = Playback.Output;
        if (!output.IsAlive() || output.Clip is not { IsReadyToPlay: true } clip) return;
        output.Time = Math.Clamp(seconds, 0f, clip.Length);
    }

    public void Stop() => Playback.Stop();

    // ---- every frame ----

    protected override void Update()
    {
        List.ApplyScan();
        bool playing = Playback.IsPlaying;
        SetTransport(PlayButton, !playing);
        SetTransport(StopButton, playing);
        UpdateProgress();
        if (!playing) ShowDamage();
    }

    /// <summary>Music found damaged while it played ended where the damage starts; the file name label says why, once.</summary>
    private void ShowDamage()
    {
        var output = Playback.Output;
        if (!output.IsAlive() || output.Clip is not { IsReadyToPlay: true, Error: { } error } clip || ReferenceEquals(clip, _damageShown)) return;
        _damageShown = clip;
        Log.Warning(error);
        ShowProblem(error);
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
        bool known = Playback.Progress(out float position, out float fraction);
        if (_display is null || !ReferenceEquals(_display.Owner, this)) _display = new MusicBarDisplay(this);
        var output = Playback.Output;
        _display.Update(output.IsAlive() ? output.Clip : null, position);
        if (!known) return;
        // While the user holds the slider it shows where they are dragging, not where playback is.
        if (RenderingSlider.IsAlive() && !RenderingSlider.IsPressed) RenderingSlider.SetValueWithoutNotify(position);
        MusicLabels.SetText(RenderingPercentageText, PercentageText.Of(fraction));
    }
}
