using System.Text;
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Tests.Music;

/// <summary>
/// A headless editor music bar: the controller with its labels, transport buttons, slider and
/// percentage, the music source, the MP3 file player (playing through that source) and, in the
/// phone profile, the music picker. Music files are written into a temporary folder.
/// </summary>
public sealed class MusicFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public World World => Host.World;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "orvanta-music-" + Guid.NewGuid().ToString("N"));
    public readonly SelectMusic Music;
    public readonly AudioSource Source;
    public readonly Mp3FilePlayer Player;
    public readonly MusicPicker Picker;
    public readonly Button PlayButton, StopButton;
    public readonly Image PlayImage, StopImage;
    public readonly Slider Slider;
    public readonly Text Percentage, PathLabel, NameLabel;
    public readonly SceneObject ListParent;

    public MusicFixture(PlatformProfile profile = PlatformProfile.Desktop, string? musicFolder = null, Action<SelectMusic>? configure = null)
    {
        Host = new HeadlessHost(profile);
        Directory.CreateDirectory(Folder);
        var bar = World.CreateObject("MusicBar");
        Source = World.CreateObject("Music").AddComponent<AudioSource>();
        Player = Source.SceneObject.AddComponent<Mp3FilePlayer>();
        Player.OutputSource = Source;
        Picker = World.CreateObject("MusicPicker").AddComponent<MusicPicker>();
        (PlayButton, PlayImage) = MakeButton("Play", bar);
        (StopButton, StopImage) = MakeButton("Stop", bar);
        Slider = World.CreateObject("Progress", bar.Transform).AddComponent<Slider>();
        Percentage = World.CreateObject("Percentage", bar.Transform).AddComponent<Text>();
        PathLabel = World.CreateObject("Path", bar.Transform).AddComponent<Text>();
        NameLabel = World.CreateObject("FileName", bar.Transform).AddComponent<Text>();
        ListParent = World.CreateObject("MusicList", bar.Transform);

        Music = bar.AddComponent<SelectMusic>();
        Music.source = Source;
        Music.Mp3Player = Player;
        Music.PlayButton = PlayButton;
        Music.StopButton = StopButton;
        Music.RenderingSlider = Slider;
        Music.RenderingPercentageText = Percentage;
        Music.PathLbl = PathLabel;
        Music.MusicFileNameLbl = NameLabel;
        Music.ParentObject = ListParent;
        Music.MusicFileBlockTemplate = MusicFileBlock.CreateTemplate(World);
        PlayButton.Clicked += Music.Play;
        StopButton.Clicked += Music.Stop;
        Music.MusicFolder = musicFolder ?? Path.Combine(Folder, "no-music-here");
        configure?.Invoke(Music);
        Host.Step();
    }

    private (Button, Image) MakeButton(string name, SceneObject parent)
    {
        var obj = World.CreateObject(name, parent.Transform);
        var image = obj.AddComponent<Image>();
        return (obj.AddComponent<Button>(), image);
    }

    /// <summary>A clip made in code: a 440 Hz tone of the given length, at <paramref name="rate"/>.</summary>
    public static AudioClip Tone(float seconds, int rate = 48000)
    {
        int n = (int)(seconds * rate);
        var clip = AudioClip.Create("tone", n, 1, rate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>Writes a playable file (16-bit WAV data; decoders tell the format by its signature) and returns its path.</summary>
    public string WriteMusic(string name, float seconds = 1f) => WriteBytes(name, Wav(seconds));

    public string WriteBytes(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static byte[] Wav(float seconds, int rate = 48000)
    {
        int frames = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(12000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Runs frames until the condition holds, giving the loading workers real time between frames.</summary>
    public void WaitFor(Func<bool> condition, double seconds = 20) => Host.WaitFor(condition, seconds);

    /// <summary>Until every load, routine and scan of the music bar has ended.</summary>
    public void WaitForIdle() => WaitFor(() => World.Routines.Count == 0 && !Player.IsLoading && !Music.IsScanning);

    /// <summary>The notice boxes showing: (title, message) of each.</summary>
    public List<(string? Title, string? Message)> Notices() =>
        World.FindObjectsOfType<Orvanta.Ui.MessageBox>()
            .Select(b => (b.Title.IsAlive() ? b.Title.Value : null, b.Message.IsAlive() ? b.Message.Value : null)).ToList();

    public string? Toast() => World.FindObjectOfType<Orvanta.Ui.ToastOverlay>(includeInactive: true)?.CurrentText;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
