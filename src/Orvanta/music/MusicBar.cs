using System.Numerics;
using Orvanta.Engine;
using Orvanta.Library;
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
    public const float ListWidth = 400, ListHeight = 440;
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
        controller.AddComponent<MusicTrackInfo>();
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
        slider.ValueChanged += music.SeekTo;
        BuildList(ui, bar, name, path, slider, music);
        BuildInfo(ui, bar, path, percent, music);
        if (!world.Platform.IsMobile)
        {
            var layout = bar.SceneObject.AddComponent<MusicBarLayout>();
            (layout.NameLabel, layout.InfoLabel, layout.TimeLabel, layout.Slider) = (name, music.MusicInfoLbl, music.TimeLbl, slider);
        }
        music.DemoTrackPath = startMusic;
        if (!string.IsNullOrEmpty(startMusic) && File.Exists(startMusic)) music.StartMusicPath = startMusic;
        return music;
    }

    public const string TimeLabelName = "MusicTimeLbl";
    public const string InfoLabelName = "MusicInfoLbl";

    /// <summary>
    /// The time beside the percentage, and under the file name the info label in the location label's
    /// place: the location label keeps the exact location (which a save reads) but is not shown.
    /// </summary>
    private static void BuildInfo(UIBuilder ui, Image bar, Text path, Text percent, SelectMusic music)
    {
        var info = ui.Label(InfoLabelName, bar.Transform, "", 12, TextAnchor.MiddleLeft, UIBuilder.DimText);
        var r = path.Rect;
        info.Rect.Anchor(r.AnchorMin, r.AnchorMax, r.OffsetMin, r.OffsetMax);
        path.SceneObject.SetActive(false);
        var time = ui.Label(TimeLabelName, bar.Transform, "", 14, TextAnchor.MiddleRight, UIBuilder.DimText);
        if (ui.World.Platform.IsMobile)
        {
            // The phone's slider has its row to itself: the time ends the info row instead.
            info.Rect.OffsetMax = new Vector2(-164, info.Rect.OffsetMax.Y);
            time.Rect.Anchor(r.AnchorMax, r.AnchorMax, new Vector2(-160, r.OffsetMin.Y), new Vector2(-12, r.OffsetMax.Y));
        }
        else
        {
            var p = percent.Rect;
            time.Rect.Anchor(p.AnchorMin, p.AnchorMax, p.OffsetMin - new Vector2(150, 0), new Vector2(p.OffsetMin.X - 6, p.OffsetMax.Y));
        }
        music.TimeLbl = time;
        var problemLine = bar.SceneObject.AddComponent<MusicProblemLine>();
        problemLine.Music = music;
        problemLine.Info = info;
        music.MusicInfoLbl = info;
    }

    private static void BuildList(UIBuilder ui, Image bar, Text name, Text path, Slider slider, SelectMusic music)
    {
        // The list button sits after the transport buttons; the labels move along to make room.
        var toggle = ui.Button(ListButtonName, bar.Transform, "List", UIBuilder.ButtonColor, 14);
        toggle.Rect.SetRect(222, 12, 46, 40);
        name.Rect.SetRect(276, 6, 216, 24);
        path.Rect.SetRect(276, 32, 216, 22);
        // On the phone the labels take the rest of the first row; the slider has the second row to itself.
        if (ui.World.Platform.IsMobile)
        {
            name.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(276, 6), new Vector2(-12, 30));
            path.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(276, 32), new Vector2(-12, 54));
        }

        // Its own canvas above the editor's, so it opens over the side panel; it stands just above the bar.
        var root = ui.Canvas(ListPanelName, ListSortingOrder);
        var left = bar.Rect.OffsetMin.X + 222;
        var bottom = bar.Rect.OffsetMin.Y - 6;
        root.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(left, bottom - ListHeight), new Vector2(left + ListWidth, bottom));
        var panel = root.AddComponent<Image>();
        panel.Color = UIBuilder.PanelColor;
        panel.Rounding = 6;
        panel.EdgeColor = new Color(1, 1, 1, 0.16f);
        // The rows scroll under the heading and, while it is open, the search panel; the list's top
        // padding keeps its first row just below whichever of them is lowest.
        var area = ui.Node("MusicListArea", panel.Transform);
        area.GetComponent<RectTransform>()!.Stretch();
        var (_, content) = ui.ScrollList("MusicList", area.Transform, spacing: 4, padding: 8);
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.PaddingTop = SearchMusicFile.PaddingWithoutPanel;

        var header = ui.Panel("MusicListHeader", panel.Transform, UIBuilder.PanelColor);
        header.Rounding = 6;
        header.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, SearchMusicFile.PaddingWithoutPanel - 8));
        var heading = ui.Label("MusicListTitle", header.Transform, "Music", 16);
        heading.Rect.SetRect(12, 8, ListWidth - 120, 26);
        var folder = ui.Label("MusicListFolder", header.Transform, "", 12, TextAnchor.MiddleLeft, UIBuilder.DimText);
        folder.Rect.SetRect(12, 38, ListWidth - 24, 36);
        folder.Wrap = true;
        var searchButton = ui.Button("MusicSearchBtn", header.Transform, "Search", UIBuilder.ButtonColor, 14);
        searchButton.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-92, 8), new Vector2(-12, 36));

        var searchPanel = ui.Panel("MusicSearchPanel", panel.Transform, UIBuilder.Section);
        searchPanel.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(8, SearchMusicFile.PaddingWithoutPanel),
            new Vector2(-8, SearchMusicFile.PaddingWithPanel - 10));
        searchPanel.Rounding = 6;
        ui.Label("MusicSearchLbl", searchPanel.Transform, "Find a song", 13, TextAnchor.MiddleLeft, UIBuilder.DimText).Rect.SetRect(12, 8, 200, 24);
        var box = ui.Field("MusicSearchInput", searchPanel.Transform, "Name of the song");
        box.Rect.Anchor(Vector2.Zero, new Vector2(1, 0), new Vector2(12, 40), new Vector2(-12, 76));
        searchPanel.SceneObject.SetActive(false);

        var search = panel.AddComponent<SearchMusicFile>();
        search.SearchBox = box;
        search.SearchPanel = searchPanel.SceneObject;
        search.ContentObject = content.SceneObject;
        box.ValueChanged += _ => search.Search();
        searchButton.Clicked += search.ShowSearchPanel;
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
        string where = World.Platform.IsAndroid ? "the phone's storage" : PathDisplay.ForUser(Music.DesktopMusicFolder);
        FolderLabel.Value = Music.IsScanning ? $"Looking for music files in {where}..."
            : Music.MusicFiles.Count == 0 ? $"No music files in {where}"
            : $"{Music.MusicFiles.Count} music files in {where}";
    }
}
