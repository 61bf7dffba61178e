/*
 * Checks the texts of the music bar, mostly by calling the MusicBarTexts functions directly with
 * sample values: time, location and tags. The last test runs a real SelectMusic through
 * MusicFixture to show that these texts reach the labels.
 */
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Tests.Music;

public class MusicBarTextTests
{
    /// <summary>
    /// Seconds are cut off, not rounded, so 59.99 gives 0:59. Hours appear separately for each of
    /// the two values: 3727.5 is 3600 + 120 + 7.5 and gives 1:02:07, while a position below an hour
    /// keeps the short form beside a longer length. A position that is not a number counts as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0:00 / 0:00")]
    [InlineData(62.9, 245, "1:02 / 4:05")]
    [InlineData(3727.5, 5400, "1:02:07 / 1:30:00")]
    [InlineData(59.99, 3600, "0:59 / 1:00:00")]
    [InlineData(400, 300, "5:00 / 5:00")] // a position past the end shows the end
    [InlineData(double.NaN, 10, "0:00 / 0:10")]
    public void The_time_shows_position_and_length_in_minutes_and_seconds_with_hours_from_an_hour_on(double position, double length, string expected) =>
        Assert.Equal(expected, MusicBarTexts.Time(position, length));

    [Theory]
    [InlineData("file:///home/zoe/Music/a b.flac", "/home/zoe/Music/a b.flac")]
    [InlineData("file:///opt/app/assets/music/DemoTrack.mp3", "Demo track")]
    [InlineData("/opt/app/assets/music/DemoTrack.mp3", "Demo track")]
    [InlineData("/home/zoe/Music/x.mp3", "~/Music/x.mp3")]
    [InlineData("/home/zoey/x.mp3", "/home/zoey/x.mp3")] // another home that starts alike
    [InlineData("/srv/x.mp3", "/srv/x.mp3")]
    [InlineData("", "")]
    public void The_location_names_the_demo_track_and_shortens_the_home_folder(string location, string expected)
    {
        // The first row runs without a home folder, as its path would otherwise be shortened with
        // a tilde. It checks only that a file address becomes a plain path.
        string? home = expected == "/home/zoe/Music/a b.flac" ? null : "/home/zoe";
        Assert.Equal(expected, MusicBarTexts.Location(location, "/opt/app/assets/music/DemoTrack.mp3", home));
    }

    // A reopened project plays its own copy of the demo track, from its Data folder.
    [Theory]
    [InlineData("DemoTrack.mp3", 100, true)]
    [InlineData("DemoTrack.mp3", 99, false)]   // another file of that name
    [InlineData("Demo.mp3", 100, false)]       // the same bytes under another name
    public void A_copy_of_the_demo_track_with_its_name_and_length_is_named_as_the_demo_track(string name, int length, bool isDemo)
    {
        var folder = Directory.CreateTempSubdirectory("orvanta-demo-").FullName;
        try
        {
            var demo = Path.Combine(folder, "DemoTrack.mp3");
            // Only name and length vary between the rows; the contents are all zero bytes, so a
            // length of 99 is what sets the second file apart.
            File.WriteAllBytes(demo, new byte[100]);
            var data = Directory.CreateDirectory(Path.Combine(folder, "Project", "Data")).FullName;
            var copy = Path.Combine(data, name);
            File.WriteAllBytes(copy, new byte[length]);
            // No home folder is passed, so a file that is not taken for the demo track is shown by
            // its full path.
            Assert.Equal(isDemo ? MusicBarTexts.DemoTrackLabel : copy, MusicBarTexts.Location(MusicLocation.ToFileUri(copy), demo, null));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// An album is given in each row and never shows up in the text. Without title and artist the
    /// result is null, not an empty text.
    /// </summary>
    [Theory]
    [InlineData("Song", "Band", "Song — Band")]
    [InlineData("Song", null, "Song")]
    [InlineData(null, "Band", "Band")]
    [InlineData(null, null, null)]
    public void The_tags_show_title_and_artist_where_the_file_has_them(string? title, string? artist, string? expected) =>
        Assert.Equal(expected, MusicBarTexts.Tags(AudioTags.From(title, artist, "Album")));

    [Fact]
    public void The_bar_shows_the_time_and_names_the_demo_track_while_the_location_label_keeps_the_path()
    {
        // Assigned inside the configure callback, which the fixture has to run before the labels
        // are read below.
        Text time = null!, info = null!;
        string demo = "";
        using var f = new MusicFixture(configure: m =>
        {
            time = m.TimeLbl = m.World.CreateObject("Time").AddComponent<Text>();
            info = m.MusicInfoLbl = m.World.CreateObject("Info").AddComponent<Text>();
        });
        demo = f.WriteMusic("DemoTrack.mp3", 2f);
        // Set before the file is selected, so the bar can recognise it as the demo track.
        f.Music.DemoTrackPath = demo;
        f.Music.SelectFile(demo);
        f.WaitFor(() => f.Source.Clip is { IsReadyToPlay: true });
        // The labels are read after one more frame, which gives the bar a chance to refresh them
        // from the loaded clip.
        f.Host.Step();
        Assert.Equal("0:00 / 0:02", time.Value);
        Assert.Equal(MusicBarTexts.DemoTrackLabel, info.Value);
        Assert.Equal(demo, f.PathLabel.Value);

        f.Music.SeekTo(1.5f);
        f.Host.Step();
        // A position of 1.5 seconds is shown as 0:01, since the fraction is cut off.
        Assert.Equal("0:01 / 0:02", time.Value);
    }
}
