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
        Assert.Empty(answers);
        Assert.Empty(host.FilePanels.Requests);
        host.Step();
        Assert.Equal(new string?[] { "/pics/cat.jpg" }, answers);
        var request = host.FilePanels.Requests.Single();
        Assert.Equal("Select a image", request.Title);
        Assert.Contains("jpeg", request.Filters.Single().Extensions);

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
        gallery.SaveVideoToGallery(video, "Orvanta", "recording.mp4", (ok, path) => reported = ok ? path : null);
        // A name that is a whole path (a temporary folder + a GUID) still lands in the album.
        gallery.SaveVideoToGallery(video, "Orvanta", Path.Combine(Path.GetTempPath(), "0123.mp4"));
        host.Step();

        Assert.Equal("frames", File.ReadAllText(Path.Combine(album, "recording.mp4")));
        Assert.Equal(Path.Combine(album, "recording (2).mp4"), reported);
        Assert.True(File.Exists(Path.Combine(album, "0123.mp4")));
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

        sheet.CreateRequest().AddFile(archive).SetTitle("Orvanta").SetText("Audio Visualizer created with Orvanta - Audio Visualizer Maker").Share();
        Assert.Equal("zip bytes", File.ReadAllText(target));
        var request = host.FilePanels.Requests.Single();
        Assert.Equal(FilePanelKind.SaveFile, request.Kind);
        Assert.Equal("My Project", request.DefaultName);
        Assert.Equal("zip", request.Extension);
        Assert.Contains("Orvanta", request.Title);

        sheet.CreateRequest().AddFile(archive).Share(); // cancelled: nothing else written
        Assert.Single(Directory.GetFiles(dir["shared"]));
        Assert.Equal("Audio Visualizer created with Orvanta - Audio Visualizer Maker", ((SaveAsShareSheet)sheet).Shared[0].Text);
    }
}
