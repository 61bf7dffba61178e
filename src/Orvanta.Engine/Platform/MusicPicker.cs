namespace Orvanta.Engine;

/// <summary>A picked audio file: its name and its decoded clip (until <see cref="MusicPicker.Unload"/>).</summary>
public sealed class PickedAudio
{
    public PickedAudio(string fileName, AudioClip? clip)
    {
        FileName = fileName;
        Clip = clip;
    }

    public string FileName { get; }
    public AudioClip? Clip { get; internal set; }
}

/// <summary>
/// The phone's music picker, standing in on a desktop: choosing opens the file panel filtered to audio
/// files. Depending on <see cref="DeliverDecodedAudio"/> it then raises <see cref="AudioReady"/> with the
/// decoded clip (once decoding has finished, on the main thread) or <see cref="AudioPathReady"/> with the path.
/// Every failure, and a cancelled panel, raises <see cref="Error"/> so a caller waiting for an answer gets one.
/// </summary>
public sealed class MusicPicker : Behaviour
{
    public static readonly FileFilter AudioFiles = new("Audio Files", [.. AudioFileTypes.Extensions]);
    public const string NothingChosen = "No audio file was chosen.";

    public bool DeliverDecodedAudio;

    public event Action<PickedAudio>? AudioReady;
    public event Action<string>? AudioPathReady;
    public event Action<string>? Error;

    private PickedAudio? _decoding;

    /// <summary>Opens the audio chooser after this frame; the answer comes through one of the three events.</summary>
    public void ChooseAudioFile()
    {
        var queue = World.Services.Get<NextFrameQueue>();
        queue.Post(() =>
        {
            var chosen = World.Services.Get<IFilePanels>().OpenFilePanel("Choose an audio file", "", new[] { AudioFiles }, false);
            if (chosen.Count == 0) { Error?.Invoke(NothingChosen); return; }
            var path = chosen[0];
            if (!File.Exists(path)) { Error?.Invoke($"The audio file \"{path}\" does not exist."); return; }
            if (!DeliverDecodedAudio) { AudioPathReady?.Invoke(path); return; }
            _decoding = new PickedAudio(Path.GetFileName(path), AudioClip.Load(path, World.Audio.OutputSampleRate));
        });
    }

    protected internal override void Update()
    {
        if (_decoding?.Clip is not { } clip) return;
        if (clip.LoadState == AudioClipLoadState.Loaded)
        {
            var done = _decoding;
            _decoding = null;
            AudioReady?.Invoke(done);
        }
        else if (clip.LoadState == AudioClipLoadState.Failed)
        {
            _decoding = null;
            Error?.Invoke(clip.Error ?? $"The audio file \"{clip.Name}\" could not be decoded.");
        }
    }

    /// <summary>Releases the clip of an earlier result.</summary>
    public void Unload(PickedAudio audio) => audio.Clip = null;
}
