/*
 * Checks the progress display of a song: the fraction played, the filled part of the mesh and the
 * time text. A fake track supplies position and length, the test sets them and runs a frame, and
 * the component then updates its fill and the text object below it. The same run is made for the
 * bar and the ring.
 */
using Orvanta.Engine;
using Orvanta.Visualizer;

namespace Orvanta.Tests.Visualizer;

/// <summary>A track whose position the test sets.</summary>
public sealed class FakeTrack : Behaviour, ITrackInfo
{
    public float Position { get; set; }
    public float Length { get; set; }
    public string Title { get; set; } = "";
    public string Artist { get; set; } = "";
    public string Album { get; set; } = "";
}

public class SongProgressTests
{
    /// <summary>
    /// The last two cases are the edges: 200 of 180 seconds is held at 1, and a length of zero
    /// gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 0f)]
    [InlineData(90f, 180f, 0.5f)]
    [InlineData(180f, 180f, 1f)]
    [InlineData(200f, 180f, 1f)]
    [InlineData(5f, 0f, 0f)]
    public void The_fill_follows_the_position_over_the_length(float position, float length, float expected) =>
        Assert.Equal(expected, SongProgress.Fraction(position, length), 5);

    [Theory]
    [InlineData(SongProgress.ProgressStyle.Bar)]
    [InlineData(SongProgress.ProgressStyle.Ring)]
    public void The_bar_fills_at_the_start_halfway_and_the_end_and_shows_the_times(SongProgress.ProgressStyle style)
    {
        using var f = new VisualizerFixture();
        var track = f.World.CreateObject("Music").AddComponent<FakeTrack>();
        track.Length = 245;
        var obj = f.World.CreateObject("Progress");
        var progress = obj.AddComponent<SongProgress>();
        progress.style = style;
        // The display finds its text by this name among its children, so both the name and the
        // parent matter.
        var time = f.World.CreateObject(SongProgress.TimeObjectName, obj.Transform).AddComponent<TextMesh>();
        f.Host.Step(2);
        Assert.Equal(0f, progress.Filled);
        Assert.Equal("0:00 / 4:05", time.ShownText.ToString());

        // Half of 245 seconds. The time drops the fraction, so 122.5 reads 2:02, and 245 reads
        // 4:05.
        track.Position = 122.5f;
        f.Host.Step();
        Assert.Equal(0.5f, progress.Filled, 5);
        Assert.Equal("2:02 / 4:05", time.ShownText.ToString());
        // Half the filled part's points (v = 1) lie before the middle of the bar or the top of the ring.
        var mesh = obj.GetComponent<MeshRenderer>()!.Mesh;
        // Keeps the points whose v is 1, the filled part. Their u runs along the whole display, so
        // at half time it has to span 0 to 0.5.
        var filledU = mesh.UV.ToArray().Where(uv => uv.Y == 1).Select(uv => uv.X).ToArray();
        Assert.Equal(0f, filledU.Min(), 5);
        Assert.Equal(0.5f, filledU.Max(), 5);

        track.Position = 245;
        f.Host.Step();
        Assert.Equal(1f, progress.Filled);
        Assert.Equal("4:05 / 4:05", time.ShownText.ToString());

        progress.showTime = false;
        f.Host.Step();
        Assert.False(time.Enabled);
    }
}
