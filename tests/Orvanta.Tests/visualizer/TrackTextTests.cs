/*
 * Checks how placeholders such as {title} in a text are replaced with the track's tags and times.
 * Fill is tested directly on strings, and a scene test covers the component that switches the
 * filled text on and off. The component changes only what is drawn: the text's own content keeps
 * its placeholders.
 */
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Visualizer;

public class TrackTextTests
{
    private static string Fill(string text, ITrackInfo? track)
    {
        // Starts far too small for most results. Fill gets the array by reference and can put a
        // larger one in its place, so only the first n characters of the array it leaves behind
        // are read.
        var buffer = new char[4];
        int n = TrackPlaceholders.Fill(text, track, ref buffer);
        return new string(buffer, 0, n);
    }

    [Fact]
    public void Placeholders_come_from_the_tags_and_the_position()
    {
        // 75.9 seconds is cut to 1:15, not rounded to 1:16. 3725 seconds is 1 hour, 2 minutes and
        // 5 seconds, so the hours appear as 1:02:05.
        var track = new FakeTrackValues { Title = "Night Drive", Artist = "Aurel", Album = "Lights", Position = 75.9f, Length = 3725 };
        Assert.Equal("Night Drive by Aurel (Lights) 1:15 of 1:02:05",
            Fill("{title} by {artist} ({album}) {time} of {length}", track));
    }

    /// <summary>
    /// Without a track, tags become empty and times 0:00. Names are case-sensitive, and an unknown
    /// name or an unclosed brace stays as written.
    /// </summary>
    [Theory]
    [InlineData("{title}|{artist}|{album}|{time}|{length}", "|||0:00|0:00")]
    [InlineData("{TITLE} {unknown} {title", "{TITLE} {unknown} {title")]
    [InlineData("", "")]
    public void Without_tags_or_music_the_placeholders_empty_and_other_braces_stay(string text, string expected) =>
        Assert.Equal(expected, Fill(text, null));

    [Fact]
    public void A_text_draws_filled_only_with_the_toggle_on_and_keeps_its_content()
    {
        using var f = new VisualizerFixture();
        var track = f.World.CreateObject("Music").AddComponent<FakeTrack>();
        track.Title = "Night Drive";
        track.Length = 60;
        var obj = f.World.CreateObject("Text");
        var text = obj.AddComponent<TextMesh>();
        text.Text = "{title} {time}";
        var fill = obj.AddComponent<TrackText>();
        f.Host.Step(2);
        Assert.Equal("{title} {time}", text.ShownText.ToString());

        fill.fillFromTrack = true;
        track.Position = 9;
        f.Host.Step();
        Assert.Equal("Night Drive 0:09", text.ShownText.ToString());
        // The stored text must stay as the user wrote it, otherwise the placeholders would be lost
        // after the first fill.
        Assert.Equal("{title} {time}", text.Text);
        float filledWidth = text.BlockSize.X;

        fill.fillFromTrack = false;
        f.Host.Step();
        Assert.Equal("{title} {time}", text.ShownText.ToString());
        // The block is measured from the shown text, so its width has to change when the
        // placeholders come back.
        Assert.NotEqual(filledWidth, text.BlockSize.X);
    }

    /// <summary>
    /// A plain object with fixed values, for tests of Fill that need no scene or frames.
    /// </summary>
    private sealed class FakeTrackValues : ITrackInfo
    {
        public float Position { get; init; }
        public float Length { get; init; }
        public string Title { get; init; } = "";
        public string Artist { get; init; } = "";
        public string Album { get; init; } = "";
    }
}
