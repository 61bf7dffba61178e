using Orvanta.Engine;

namespace Orvanta.Music;

/// <summary>
/// Plays one music file through its own output source: load a file, play it from the start, stop,
/// ask whether it plays and how long it is. Loading decodes on a worker; until the new file has
/// decoded the music loaded before stays (and keeps playing). A file that cannot be loaded leaves it
/// in place too, and <see cref="LoadError"/> tells why.
/// </summary>
public sealed class Mp3FilePlayer : Behaviour
{
    /// <summary>The source the music plays through; one is added to this object when none is wired.</summary>
    public AudioSource? OutputSource;

    private string _targetFile = "";
    private WebRequest? _loading;
    private string _loadingPath = "";
    private string _targetBeforeLoad = "";
    private bool _playWhenLoaded;

    /// <summary>The file that is loaded, "" while there is none. Setting it names the file at once and loads it.</summary>
    public string TargetFile
    {
        get => _targetFile;
        set
        {
            var previous = _loading is null ? _targetFile : _targetBeforeLoad;
            LoadFile(value ?? "");
            _targetBeforeLoad = previous;
            _targetFile = value ?? "";
        }
    }

    /// <summary>A load is under way.</summary>
    public bool IsLoading => _loading is not null;

    /// <summary>Why the last load failed, or null when it succeeded (or none ended yet).</summary>
    public string? LoadError { get; private set; }

    /// <summary>The file the last load failed on, or null when it succeeded (or none ended yet).</summary>
    public string? FailedFile { get; private set; }

    /// <summary>Raised on the main thread when a load ends: the error text, or null when the file is loaded.</summary>
    public event Action<string?>? LoadFinished;

    public bool IsPlaying => OutputSource.IsAlive() && OutputSource.IsPlaying;

    /// <summary>The length of the loaded music; zero while nothing is loaded.</summary>
    public TimeSpan TotalTime =>
        OutputSource.IsAlive() && OutputSource.Clip is { IsReadyToPlay: true } clip ? TimeSpan.FromSeconds(clip.Length) : TimeSpan.Zero;

    /// <summary>Starts loading a path or URL; the music loaded so far stays until this one has decoded.</summary>
    public void LoadFile(string path)
    {
        EnsureOutput();
        _loading?.Abort();
        _loading = null;
        _playWhenLoaded = false;
        if (string.IsNullOrEmpty(path))
        {
            Stop();
            _targetFile = "";
            OutputSource!.Clip = null;
            return;
        }
        _targetBeforeLoad = _targetFile;
        _loadingPath = path;
        _loading = WebRequest.GetAudioClip(MusicLocation.ToLocalPath(path), World.Audio.OutputSampleRate);
    }

    /// <summary>Plays the loaded music from the start; asked while a load is under way, it plays once that load has succeeded.</summary>
    public void Play()
    {
        if (_loading is not null)
        {
            _playWhenLoaded = true;
            return;
        }
        if (!OutputSource.IsAlive() || OutputSource.Clip is not { IsReadyToPlay: true } || OutputSource.IsPlaying) return;
        OutputSource.TimeSamples = 0;
        OutputSource.Play();
    }

    public void Stop()
    {
        _playWhenLoaded = false;
        if (OutputSource.IsAlive()) OutputSource.Stop();
    }

    protected override void Awake() => EnsureOutput();

    protected override void Update()
    {
        if (_loading is { IsDone: true } done) Finish(done);
    }

    private void Finish(WebRequest request)
    {
        _loading = null;
        bool play = _playWhenLoaded;
        _playWhenLoaded = false;
        if (request.AudioClip is { IsReadyToPlay: true } clip)
        {
            _targetFile = _loadingPath;
            LoadError = null;
            FailedFile = null;
            EnsureOutput();
            OutputSource!.Clip = clip;
            LoadFinished?.Invoke(null);
            if (play) Play();
            return;
        }
        _targetFile = _targetBeforeLoad;
        LoadError = request.AudioClip?.Error ?? request.Error ?? $"\"{_loadingPath}\" could not be loaded.";
        FailedFile = _loadingPath;
        Log.Warning($"The music \"{_loadingPath}\" could not be loaded: {LoadError}");
        LoadFinished?.Invoke(LoadError);
    }

    private void EnsureOutput()
    {
        if (OutputSource.IsAlive()) return;
        OutputSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }
}
