using System.Numerics;
using Orvanta.Engine;
using Orvanta.Screens;

namespace Orvanta.Music;

/// <summary>
/// Puts the music controller behind the editor's music bar: the music source (with the MP3 file
/// player on the Windows profile and the music picker on the phone), the transport and (+) buttons,
/// the labels, slider and percentage, and the music list that opens above the bar.
/// </summary>
public static class MusicBar
{
    public const string ControllerName = "MusicController";
    public const string ListButtonName = "MusicListBtn";
    public const string ListPanelName = "MusicSelector";
    public const float ListWidth = 400, ListHeight = 320;
    public const int ListSortingOrder = 50;

    /// <summary>Wires the bar's controls; <paramref name="startMusic"/> is the music a new composition starts with.</summary>
    public static SelectMusic Wire(UIBuilder ui, Image bar, Button add, Button play, Button stop, Text name, Text path,
        Slider slider, Text percent, string? startMusic)
    {
        var world = ui.World;
        var controller = world.CreateObject(ControllerName);
        var source = controller.AddComponent<AudioSource>();
        var music = controller.AddComponent<SelectMusic>();
        music.source = source;
        if (world.Platform.IsWindows)
        {
            var player = controller.AddComponent<Mp3FilePlayer>();
            player.OutputSource = source; // the progress reads `source`, so the player plays through it
            music.Mp3Player = player;
        }
        if (world.Platform.IsAndroid) world.CreateObject("MusicPicker").AddComponent<MusicPicker>();

        music.PlayButton = play;
        music.StopButton = stop;
        music.RenderingSlider = slider;
        music.RenderingPercentageText = percent;
        music.PathLbl = path;
        music.MusicFileNameLbl = name;
        add.Clicked += music.LoadAudioButtonClicked;
        play.Clicked += music.Play;
        stop.Clicked += music.Stop;
        BuildList(ui, bar, name, path, slider, music);
        if (!string.IsNullOrEmpty(startMusic) && File.Exists(startMusic)) music.StartMusicPath = startMusic;
        return music;
    }

    private static void BuildList(UIBuilder ui, Image bar, Text name, Text path, Slider slider, SelectMusic music)
    {
        // The list button sits after the transport buttons; the labels move along to make room.
        var toggle = ui.Button(ListButtonName, bar.Transform, "List", UIBuilder.ButtonColor, 14);
        toggle.Rect.SetRect(222, 12, 46, 40);
        name.Rect.SetRect(276, 6, 216, 24);
        path.Rect.SetRect(276, 32, 216, 22);
        if (ui.World.Platform.IsMobile)
        {
            var r = slider.Rect;
            r.OffsetMin = new Vector2(276 + 216 + 8, r.OffsetMin.Y);
        }

        // Its own canvas above the editor's, so it opens over the side panel; it stands just above the bar.
        var root = ui.Canvas(ListPanelName, ListSortingOrder);
        var left = bar.Rect.OffsetMin.X + 222;
        var bottom = bar.Rect.OffsetMin.Y - 6;
        root.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(left, bottom - ListHeight), new Vector2(left + ListWidth, bottom));
        var panel = root.AddComponent<Image>();
        panel.Color = UIBuilder.PanelColor;
        panel.Rounding = 6;
        var heading = ui.Label("MusicListTitle", panel.Transform, "Music", 16);
        heading.Rect.SetRect(12, 6, ListWidth - 24, 26);
        var folder = ui.Label("MusicListFolder", panel.Transform, "", 12, TextAnchor.MiddleLeft, UIBuilder.DimText);
        folder.Rect.SetRect(12, 30, ListWidth - 24, 18);
        var area = ui.Node("MusicListArea", panel.Transform);
        area.GetComponent<RectTransform>()!.Stretch(0, 50, 0, 0);
        var (_, content) = ui.ScrollList("MusicList", area.Transform, spacing: 4, padding: 8);
        panel.SceneObject.SetActive(false);

        music.MusicSelector = panel.SceneObject;
        music.ParentObject = content.SceneObject;
        music.MusicFileBlockTemplate = MusicFileBlock.CreateTemplate(ui.World);
        var list = panel.AddComponent<MusicListPanel>();
        list.Music = music;
        list.FolderLabel = folder;
        toggle.Clicked += list.Toggle;
    }
}

/// <summary>Opens and closes the music list and says where its files come from, or that there are none.</summary>
public sealed class MusicListPanel : Behaviour
{
    public SelectMusic? Music;
    public Text? FolderLabel;

    public void Toggle() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    protected override void OnEnable()
    {
        if (!Music.IsAlive() || !FolderLabel.IsAlive()) return;
        string where = World.Platform.IsAndroid ? "the phone's storage" : Music.DesktopMusicFolder;
        FolderLabel.Value = Music.IsScanning ? $"Looking for MP3 files in {where}..."
            : Music.MusicFiles.Count == 0 ? $"No MP3 files in {where}"
            : $"{Music.MusicFiles.Count} MP3 files in {where}";
    }
}
