/*
 * Checks what web requests give for local files, audio, pictures and HTTP answers, and how
 * different failures are reported. Tests start a request, block in Wait until it is done, then
 * read its result, error and content. Files go to a temporary folder that the constructor makes
 * and Dispose deletes, and the HTTP tests use a loopback port picked by FreePort. Loader runs a
 * request inside an engine routine to show that a routine can yield on it.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Orvanta.Engine;
using Orvanta.Engine.Tests.Audio;

namespace Orvanta.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives every test its own folder and
    /// parallel runs do not meet.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-web-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Polls IsDone for up to 20 seconds without stepping a host, so the request has to finish by
    /// itself. It returns failed requests too; callers check the result.
    /// </summary>
    private static WebRequest Wait(WebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(request.Url);
            Thread.Sleep(2);
        }
        return request;
    }

    private sealed class Loader : Behaviour
    {
        public WebRequest? Request;
        /// <summary>
        /// Stays 0 until the routine goes on after its yield, which is why the range in the test
        /// starts at 1.
        /// </summary>
        public int ResumedOnFrame;

        public IEnumerator Load(string url)
        {
            Request = WebRequest.GetAudioClip(url);
            yield return Request;
            ResumedOnFrame = World.Time.FrameCount;
        }
    }

    [Fact]
    public void A_file_url_with_escaped_characters_and_a_plain_path_give_the_same_bytes()
    {
        var path = Path.Combine(_folder, "my song.bin");
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        var byUrl = Wait(WebRequest.Get(new Uri(path).AbsoluteUri));
        var byPath = Wait(WebRequest.Get(path));
        var byPrefix = Wait(WebRequest.Get("file://" + path));
        foreach (var r in new[] { byUrl, byPath, byPrefix })
        {
            Assert.True(r.IsSuccess, r.Error);
            Assert.Equal(new byte[] { 1, 2, 3, 4 }, r.Bytes);
            Assert.Null(r.Error);
            Assert.Equal(1f, r.Progress);
        }
        Assert.Contains("%20", byUrl.Url);
    }

    [Fact]
    public void A_missing_file_is_a_connection_error_naming_the_path()
    {
        var path = Path.Combine(_folder, "gone.mp3");
        var r = Wait(WebRequest.GetAudioClip("file://" + path));
        Assert.False(r.IsSuccess);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Contains(path, r.Error);
        // The clip exists even though the load failed, and carries the same error as the request,
        // so code holding only the clip can tell.
        Assert.Equal(AudioClipLoadState.Failed, r.AudioClip!.LoadState);
        Assert.Equal(r.Error, r.AudioClip.Error);
    }

    [Fact]
    public void An_audio_load_yields_a_clip_a_routine_can_wait_for()
    {
        var path = Path.Combine(_folder, "tone.wav");
        File.WriteAllBytes(path, AudioFixtures.Wav16(AudioFixtures.Sine(1000, 1, 44100, 2), 2, 44100));
        using var host = new HeadlessHost();
        var loader = host.World.CreateObject("Loader").AddComponent<Loader>();
        loader.StartRoutine(loader.Load("file://" + path));
        // StartRoutine has already run Load up to its yield, so Request is set here, and the clip
        // has its name without waiting for the load.
        var clip = loader.Request!.AudioClip!;
        Assert.Equal("tone", clip.Name);
        host.Step();
        Wait(loader.Request);
        // Wait only sees the load finish; the routine resumes in a host step, so one more is
        // needed.
        host.Step();
        Assert.InRange(loader.ResumedOnFrame, 1, host.World.Time.FrameCount);
        Assert.True(loader.Request.IsSuccess, loader.Request.Error);
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        // The fixture is made at 44100, and the clip comes out at 48000 with its length still 1
        // second.
        Assert.Equal(48000, clip.Frequency);
        Assert.Equal(1f, clip.Length, 0.002f);
    }

    [Fact]
    public void Undecodable_audio_and_a_non_picture_are_data_errors()
    {
        var text = Path.Combine(_folder, "notes.mp3");
        File.WriteAllText(text, "not music at all");
        var audio = Wait(WebRequest.GetAudioClip(text));
        Assert.Equal(WebRequestResult.DataProcessingError, audio.Result);
        Assert.Contains("notes.mp3", audio.Error);

        var picture = Wait(WebRequest.GetPicture(text));
        Assert.Equal(WebRequestResult.DataProcessingError, picture.Result);
        Assert.Contains("not a picture", picture.Error);

        // A picture is decoded with the request: a header alone is not a picture, a whole one comes back as a texture.
        var header = Path.Combine(_folder, "header.png");
        File.WriteAllBytes(header, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13]);
        var cut = Wait(WebRequest.GetPicture(header));
        Assert.Equal(WebRequestResult.DataProcessingError, cut.Result);
        Assert.Contains("header.png", cut.Error);
        Assert.Null(cut.Texture);

        var png = Path.Combine(_folder, "dot.png");
        var dot = new Texture2D(3, 2);
        dot.Fill(Color.FromHex("#10C020"));
        File.WriteAllBytes(png, dot.EncodeToPNG());
        var ok = Wait(WebRequest.GetPicture(png));
        Assert.True(ok.IsSuccess, ok.Error);
        Assert.Equal((3, 2, "dot.png"), (ok.Texture!.Width, ok.Texture.Height, ok.Texture.Name));
        Assert.Equal("#10C020", ok.Texture.GetPixel(2, 1).ToHex());
    }

    [Fact]
    public async Task Http_answers_give_bytes_or_the_status_line_as_the_error()
    {
        using var listener = new HttpListener();
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Runs as a task because Wait blocks the test thread. It answers exactly two requests, so
        // a third would get no answer, and awaiting the task later brings out any error raised
        // while serving.
        var serving = Task.Run(async () =>
        {
            for (int i = 0; i < 2; i++)
            {
                var context = await listener.GetContextAsync();
                if (context.Request.Url!.AbsolutePath == "/news.json")
                {
                    var body = "{\"isNewsAvailable\":true}"u8.ToArray();
                    context.Response.StatusCode = 200;
                    await context.Response.OutputStream.WriteAsync(body);
                }
                else context.Response.StatusCode = 404;
                context.Response.Close();
            }
        });

        var found = Wait(WebRequest.Get($"http://127.0.0.1:{port}/news.json"));
        var missing = Wait(WebRequest.Get($"http://127.0.0.1:{port}/nothing.png"));
        await serving.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(found.IsSuccess, found.Error);
        Assert.Equal(200, found.ResponseCode);
        Assert.Equal("{\"isNewsAvailable\":true}", found.Text);
        Assert.Equal(WebRequestResult.ProtocolError, missing.Result);
        Assert.Equal(404, missing.ResponseCode);
        Assert.Contains("404 Not Found", missing.Error);
        Assert.Null(missing.Bytes);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_with_its_text()
    {
        // FreePort has stopped its own listener, so the connection is refused; with no HTTP
        // answer, ResponseCode is 0.
        var r = Wait(WebRequest.Get($"http://127.0.0.1:{FreePort()}/x"));
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
        Assert.Equal(0, r.ResponseCode);
    }

    /// <summary>
    /// Only the file URL is unescaped; plain paths, relative ones too, come back unchanged, and the
    /// ftp scheme gives null.
    /// </summary>
    [Theory]
    [InlineData("file:///home/user/My%20Music/a.mp3", "/home/user/My Music/a.mp3")]
    [InlineData("/home/user/a.mp3", "/home/user/a.mp3")]
    [InlineData("relative/a.mp3", "relative/a.mp3")]
    [InlineData("ftp://host/a.mp3", null)]
    public void Local_paths_come_from_file_urls_and_plain_paths(string url, string? expected) =>
        Assert.Equal(expected, WebRequest.LocalPath(url));

    /// <summary>
    /// Port 0 lets the system choose a free port, which is read after Start because it is only
    /// assigned then.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
