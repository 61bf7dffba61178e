using Orvanta.Engine;

namespace Orvanta.Music;

/// <summary>
/// One row of the music list. Its children are an icon, the file name and (third, index 2) the file's
/// full path; a click makes that file the current music.
/// </summary>
public sealed class MusicFileBlock : Behaviour
{
    /// <summary>The name of the row template; its copies are "MusicTemplate(Clone)".</summary>
    public const string TemplateName = "MusicTemplate";
    public const float RowHeight = 36;

    public SelectMusic? SelectMusicScript;

    /// <summary>Bound to the row: selects the file whose path the third child shows.</summary>
    public void SelectMusic()
    {
        if (!SelectMusicScript.IsAlive()) return;
        var path = PathOf(SceneObject);
        if (string.IsNullOrEmpty(path)) return;
        SelectMusicScript.SelectFile(path);
    }

    /// <summary>The path text of a row (its third child), or null when the row has none.</summary>
    public static string? PathOf(SceneObject row)
    {
        var children = row.Transform.Children;
        if (children.Count < 3) return null;
        return children[2].SceneObject.GetComponent<Text>()?.Value;
    }

    /// <summary>Writes the file's name and path into a row copied from the template and links it to the controller.</summary>
    public static void Fill(SceneObject row, string path, SelectMusic controller)
    {
        var children = row.Transform.Children;
        if (children.Count >= 2 && children[1].SceneObject.GetComponent<Text>() is { } name)
            name.Value = MusicLocation.FileNameWithoutExtension(path);
        if (children.Count >= 3 && children[2].SceneObject.GetComponent<Text>() is { } full)
            full.Value = path;
        if (row.GetComponent<MusicFileBlock>() is { } block) block.SelectMusicScript = controller;
    }

    /// <summary>
    /// The row template: a button filling the row's width with a note icon, the file name and the
    /// path in small grey text, clicking through to <see cref="SelectMusic()"/>.
    /// </summary>
    public static SceneObject CreateTemplate(World world)
    {
        var row = world.CreateTemplate(TemplateName);
        row.AddComponent<RectTransform>().SetRect(0, 0, 300, RowHeight);
        row.AddComponent<LayoutElement>().MinHeight = RowHeight;
        var background = row.AddComponent<Image>();
        background.Color = Color.FromHex("#1D1A48");
        background.Rounding = 6;
        var button = row.AddComponent<Button>();
        var block = row.AddComponent<MusicFileBlock>();
        button.Clicked += block.SelectMusic;

        var icon = world.CreateTemplate("Icon", row.Transform);
        icon.AddComponent<RectTransform>().Anchor(new(0, 0), new(0, 1), new(6, 6), new(30, -6));
        var iconImage = icon.AddComponent<Image>();
        iconImage.Color = Color.FromHex("#FB1B4D");
        iconImage.Rounding = 4;
        iconImage.RaycastTarget = false;

        var name = world.CreateTemplate("FileName", row.Transform);
        name.AddComponent<RectTransform>().Anchor(new(0, 0), new(1, 0.6f), new(38, 2), new(-6, 0));
        var nameText = name.AddComponent<Text>();
        nameText.Color = Color.White;
        nameText.FontSize = 15;

        var path = world.CreateTemplate("FilePath", row.Transform);
        path.AddComponent<RectTransform>().Anchor(new(0, 0.58f), new(1, 1), new(38, 0), new(-6, -2));
        var pathText = path.AddComponent<Text>();
        pathText.Color = Color.Gray;
        pathText.FontSize = 11;
        return row;
    }
}
