/*
 * Checks that text placeholders are filled from the selected music. MusicTrackInfo sits on the
 * music bar's object and TrackText on the text's object; after a file is selected, the tests wait
 * for a playable clip and run one more frame before they read the shown text.
 */
using System.Text;
using Orvanta.Engine;
using Orvanta.Music;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Music;

/// <summary>Texts filled from the music the editor plays: its tags, or its file name when it has none.</summary>
public sealed class MusicTrackInfoTests
{
    private static TextMesh FilledText(MusicFixture f, string content)
    {
        var obj = f.World.CreateObject("Text");
        var text = obj.AddComponent<TextMesh>();
        text.Text = content;
        obj.AddComponent<TrackText>().fillFromTrack = true;
        return text;
    }

    private static byte[] Id3v1(string title, string artist, string album)
    {
        // An ID3v1 tag is a fixed block of 128 bytes with 30 bytes each for title (from 3), artist
        // (from 33) and album (from 63). Longer values would run into the next field.
        var tag = new byte[128];
        Encoding.Latin1.GetBytes("TAG").CopyTo(tag, 0);
        Encoding.Latin1.GetBytes(title).CopyTo(tag, 3);
        Encoding.Latin1.GetBytes(artist).CopyTo(tag, 33);
        Encoding.Latin1.GetBytes(album).CopyTo(tag, 63);
        return tag;
    }

    [Fact]
    public void A_tagged_track_fills_title_artist_album_and_length()
    {
        using var f = new MusicFixture();
        f.Music.SceneObject.AddComponent<MusicTrackInfo>();
        // The tag goes after the audio data because ID3v1 is looked for in the last 128 bytes of a
        // file.
        var path = f.WriteBytes("tagged.mp3", File.ReadAllBytes(AppAssets.DemoTrack).Concat(Id3v1("Night Drive", "Aurel", "Lights")).ToArray());
        var text = FilledText(f, "{title} / {artist} / {album} / {time}");
        f.Music.SelectFile(path);
        f.WaitFor(() => f.Source.Clip is { IsReadyToPlay: true });
        f.Host.Step();
        // Nothing is playing, so the time stays at 0:00.
        Assert.Equal("Night Drive / Aurel / Lights / 0:00", text.ShownText.ToString());
    }

    [Fact]
    public void A_track_without_tags_gives_its_file_name_and_empty_artist_and_album()
    {
        using var f = new MusicFixture();
        f.Music.SceneObject.AddComponent<MusicTrackInfo>();
        var path = f.WriteMusic("Plain Song.wav", seconds: 2);
        var text = FilledText(f, "[{title}][{artist}][{album}] {length}");
        f.Host.Step();
        // Before any music is selected the placeholders become empty rather than staying visible.
        Assert.Equal("[][][] 0:00", text.ShownText.ToString());
        f.Music.SelectFile(path);
        f.WaitFor(() => f.Source.Clip is { IsReadyToPlay: true });
        f.Host.Step();
        Assert.Equal("[Plain Song][][] 0:02", text.ShownText.ToString());
    }
}
