/*
 * Checks Mp3FilePlayer without the music bar's controls, the MusicLocation conversions between
 * paths and file URIs, and SoundFileOpener. Loading takes frames, so the tests start a load, wait
 * until the fixture is idle, and then read the file name, length, clip or log. The conversion
 * theories need no host, as they call static methods on plain strings.
 */
using Orvanta.Engine;
using Orvanta.Music;

namespace Orvanta.Tests.Music;

public sealed class PlayerTests
{
    [Fact]
    public void The_player_loads_plays_from_the_start_stops_and_reports_its_length()
    {
        using var f = new MusicFixture(PlatformProfile.Windows);
        Assert.Equal("", f.Player.TargetFile);
        Assert.Equal(TimeSpan.Zero, f.Player.TotalTime);
        var path = f.WriteMusic("two seconds.mp3", 2f);
        f.Player.LoadFile(path);
        Assert.Equal("", f.Player.TargetFile); // named once it has loaded
        f.WaitForIdle();
        Assert.Equal(path, f.Player.TargetFile);
        Assert.Null(f.Player.LoadError);
        Assert.Equal(2.0, f.Player.TotalTime.TotalSeconds, 3);

        f.Player.Play();
        f.Host.Advance(1);
        Assert.True(f.Player.IsPlaying);
        f.Player.Stop();
        Assert.False(f.Player.IsPlaying);
        f.Player.Play();
        f.Host.Step();
        // After Stop, Play begins again at the start: one frame later the time is near 0, not near
        // the 1 s reached before.
        Assert.InRange(f.Source.Time, 0f, 0.05f);
        // 2.1 s runs past the end of the 2 s file, so playback ends without a Stop.
        f.Host.Advance(2.1);
        Assert.False(f.Player.IsPlaying);
    }

    [Fact]
    public void A_player_without_a_wired_source_plays_through_its_own()
    {
        // Uses a bare host instead of the fixture, so no output source is assigned to the player.
        using var host = new HeadlessHost(PlatformProfile.Windows);
        var player = host.World.CreateObject("Player").AddComponent<Mp3FilePlayer>();
        Assert.Same(player.SceneObject.GetComponent<AudioSource>(), player.OutputSource);
    }

    [Theory]
    [InlineData("/home/me/My Music/a #1.mp3", "file:///home/me/My Music/a #1.mp3")]
    [InlineData(@"C:\Users\me\Music\a.mp3", "file:///C:/Users/me/Music/a.mp3")]
    [InlineData(@"\\server\music\a.mp3", "file://server/music/a.mp3")]
    public void Panel_paths_become_readable_file_uris_that_name_the_same_file(string path, string uri)
    {
        Assert.Equal(uri, MusicLocation.ToFileUri(path));
        Assert.Equal(path.Replace('\\', '/'), MusicLocation.ToLocalPath(uri));
    }

    [Theory]
    [InlineData("/music/a.mp3", "/music/a.mp3")]
    [InlineData("file://server/music/a.mp3", "file://server/music/a.mp3")]
    [InlineData("https://example.org/a.mp3", "https://example.org/a.mp3")]
    [InlineData("file:///music/a.mp3", "/music/a.mp3")]
    public void The_player_gets_locations_without_file_scheme_unchanged(string location, string expected) =>
        Assert.Equal(expected, MusicLocation.ForMp3Player(location));

    [Fact]
    public void The_sound_file_opener_plays_the_typed_location_and_logs_a_failure()
    {
        using var f = new MusicFixture();
        var obj = f.World.CreateObject("Opener");
        var opener = obj.AddComponent<SoundFileOpener>();
        opener.pathBox = obj.AddComponent<InputField>();
        opener.pathBox.Text = "file://" + f.WriteMusic("typed.mp3");
        opener.PlayFile();
        f.WaitForIdle();
        f.Host.Step();
        var played = obj.GetComponent<AudioSource>()!;
        Assert.True(played.IsPlaying);
        Assert.Equal("typed", played.Clip!.Name);

        opener.pathBox.Text = Path.Combine(f.Folder, "nothing here.mp3");
        opener.PlayFile();
        f.WaitForIdle();
        Assert.True(f.World.Log.Contains("nothing here.mp3", LogLevel.Error));
        // The failed load leaves the earlier clip on the source.
        Assert.Equal("typed", played.Clip!.Name);
    }
}
