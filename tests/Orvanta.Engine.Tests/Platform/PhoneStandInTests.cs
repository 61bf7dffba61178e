/*
 * Checks the desktop versions of phone services: the gallery, the share sheet and the music
 * picker. Each test starts a headless host with the Android profile and uses the services or
 * components of its world. Where a phone would show its own picker, these ask the host's scripted
 * file panels, so replies are queued before the panel opens. Results that arrive by callback or
 * event are read after the host has stepped, or has been stepped until they came.
 */
namespace Orvanta.Engine.Tests.Platform;

public class PhoneStandInTests
{
    [Fact]
    public void Picking_an_image_returns_granted_at_once_and_calls_back_after_the_frame_with_the_path_or_none()
    {
        using var host = new HeadlessHost(PlatformProfile.Android);
        var gallery = host.World.Services.Get<IGallery>();
        host.FilePanels.Answer("/pics/cat.jpg").Cancel();
        var answers = new List<string?>();

        Assert.Equal(PermissionState.Granted, gallery.PickImage(answers.Add, "Select a image", "image/*"));
        // Before the next frame neither the callback has run nor the panel been opened; only the
        // permission is known. Code that expects the path when PickImage returns would fail.
        Assert.Empty(answers);
        Assert.Empty(host.FilePanels.Requests);
        host.Step();
        Assert.Equal(new string?[] { "/pics/cat.jpg" }, answers);
        var request = host.FilePanels.Requests.Single();
        Assert.Equal("Select a image", request.Title);
        Assert.Contains("jpeg", request.Filters.Single().Extensions);

        // The second queued reply is the cancel, which reaches the callback as null, so the caller
        // still hears that the pick has ended.
        gallery.PickImage(answers.Add, "Select a image", "image/*");
        host.Step(3);
        Assert.Equal(new string?[] { "/pics/cat.jpg", null }, answers);
    }

    [Fact]
    public void Saving_a_video_copies_it_into_the_album_without_replacing_an_earlier_one()
    {
        using var host = new HeadlessHost(PlatformProfile.Android);
        using var dir = new TempFolder();
        var video = dir["recording.mp4"];
        File.WriteAllText(video, "frames");
        var gallery = host.World.Services.Get<IGallery>();
        var album = Path.Combine(host.World.Paths.TemporaryPath, "Videos", "Orvanta");
        string? reported = null;

        Assert.Equal(PermissionState.Granted, gallery.SaveVideoToGallery(video, "Orvanta", "recording.mp4"));
        // The name is already taken by the save above, so this copy becomes "recording (2).mp4".
        // Only this call passes a callback, so the reported path is the second copy's.
        gallery.SaveVideoToGallery(video, "Orvanta", "recording.mp4", (ok, path) => reported = ok ? path : null);
        // A name that is a whole path (a temporary folder + a GUID) still lands in the album.
        gallery.SaveVideoToGallery(video, "Orvanta", Path.Combine(Path.GetTempPath(), "0123.mp4"));
        host.Step();

        Assert.Equal("frames", File.ReadAllText(Path.Combine(album, "recording.mp4")));
        Assert.Equal(Path.Combine(album, "recording (2).mp4"), reported);
        Assert.True(File.Exists(Path.Combine(album, "0123.mp4")));
        // A missing source file throws from the call itself and is not reported through the
        // callback.
        Assert.Throws<FileNotFoundException>(() => gallery.SaveVideoToGallery(dir["none.mp4"], "Orvanta", "x.mp4"));
    }

    [Fact]
    public void The_share_sheet_asks_where_to_save_each_file_and_copies_it_there()
    {
        using var host = new HeadlessHost(PlatformProfile.Android);
        using var dir = new TempFolder();
        var archive = dir["My Project.zip"];
        File.WriteAllText(archive, "zip bytes");
        var target = dir["shared/copy.zip"];
        host.FilePanels.Answer(target).Cancel();
        var sheet = host.World.Services.Get<IShareSheet>();

        // Share asks and copies before it returns, so the file can be read without stepping the
        // host.
        sheet.CreateRequest().AddFile(archive).SetTitle("Orvanta").SetText("Audio Visualizer created with Orvanta - Audio Visualizer Maker").Share();
        Assert.Equal("zip bytes", File.ReadAllText(target));
        var request = host.FilePanels.Requests.Single();
        Assert.Equal(FilePanelKind.SaveFile, request.Kind);
        // The name and extension are passed apart, so the panel does not get the extension twice.
        Assert.Equal("My Project", request.DefaultName);
        Assert.Equal("zip", request.Extension);
        Assert.Equal("Share \"My Project\": save My Project.zip", request.Title);

        sheet.CreateRequest().AddFile(archive).Share(); // cancelled: nothing else written
        Assert.Single(Directory.GetFiles(dir["shared"]));
        // The sheet keeps the requests it was given, so the text, which a saved copy cannot carry,
        // can still be checked.
        Assert.Equal("Audio Visualizer created with Orvanta - Audio Visualizer Maker", ((SaveAsShareSheet)sheet).Shared[0].Text);
    }
}

public class GalleryImageTests
{
    [Fact]
    public void Loading_an_image_file_fits_the_largest_side_and_gives_none_for_what_does_not_decode()
    {
        using var host = new HeadlessHost(PlatformProfile.Android);
        using var dir = new TempFolder();
        var picture = new Texture2D(2048, 512);
        File.WriteAllBytes(dir["wide.png"], picture.EncodeToPNG());
        File.WriteAllText(dir["broken.png"], "not a picture");
        var gallery = host.World.Services.Get<IGallery>();

        PictureLoad Load(string name)
        {
            // The wait steps no frames, so the load has to finish without the host's loop. The
            // time limit turns a load that hangs into a failed test.
            var load = gallery.LoadImageAtPath(dir[name], 1024, true, true, false);
            Assert.True(load.Completion.Wait(TimeSpan.FromSeconds(20)), "the load never ended");
            return load;
        }
        var loaded = Load("wide.png").Texture!;
        // The larger side is brought down to the limit of 1024 and the other by the same factor:
        // 2048 by 512 is halved to 1024 by 256.
        Assert.Equal((1024, 256), (loaded.Width, loaded.Height));
        Assert.Equal("wide.png", loaded.Name);
        // A file that does not decode gives no texture and does not throw; a missing one gives an
        // error that names it.
        Assert.Null(Load("broken.png").Texture);
        Assert.Contains("missing.png", Load("missing.png").Error);
    }
}

public class MusicPickerTests
{
    /// <summary>
    /// Writes a 16-bit mono PCM file at 48000 samples a second. With two bytes a frame, 4800 frames
    /// make 9600 bytes of data, a tenth of a second, and the RIFF size is 36 more, 9636. The sizes
    /// must match the samples written below, or a reader would look for the wrong amount of data.
    /// </summary>
    private static void WriteWav(string path, int frames)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(48000); w.Write(96000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        // A ramp from 0 to 9900 that starts again every 100 frames, so the file is not silent.
        for (int i = 0; i < frames; i++) w.Write((short)(i % 100 * 100));
    }

    [Fact]
    public void The_picker_delivers_a_path_or_a_decoded_clip_as_set_and_an_error_on_cancel()
    {
        using var host = new HeadlessHost(PlatformProfile.Android);
        using var dir = new TempFolder();
        var song = dir["song.wav"];
        WriteWav(song, 4800);
        var picker = host.World.CreateObject("Picker").AddComponent<MusicPicker>();
        var events = new List<string>();
        PickedAudio? audio = null;
        picker.AudioPathReady += p => events.Add("path " + p);
        picker.AudioReady += a => { audio = a; events.Add("audio " + a.FileName); };
        picker.Error += e => events.Add("error " + e);

        // One reply for each of the three picks below, in order.
        host.FilePanels.Answer(song).Cancel().Answer(song);
        picker.ChooseAudioFile();
        host.Step();
        Assert.Equal(new[] { "path " + song }, events);
        Assert.Equal("Audio Files", host.FilePanels.Requests[0].Filters.Single().Name);

        picker.ChooseAudioFile();
        host.Step();
        // A cancel raises Error with a fixed text, so a listener is not left waiting.
        Assert.Equal("error " + MusicPicker.NothingChosen, events[^1]);

        // From here the picker raises AudioReady with a decoded clip where it raised
        // AudioPathReady before.
        picker.DeliverDecodedAudio = true;
        picker.ChooseAudioFile();
        // Decoding may take more than one frame, so the host is stepped until the event has come.
        host.WaitFor(() => audio is not null);
        Assert.Equal("audio song.wav", events[^1]);
        Assert.True(audio!.Clip!.IsReadyToPlay);
        // Unload clears the clip from the object the listener holds, so it must not be played
        // through it afterwards.
        picker.Unload(audio);
        Assert.Null(audio.Clip);
    }
}
