/*
 * Runs the home screen in a headless host against a loopback HTTP server and checks what
 * NewsConfig does with the settings answer: its button, texts, popup picture and log lines. A test
 * serves a document, calls StartHome, which registers the settings service and loads the screen,
 * then waits for the answer and inspects the result. The answers of all hosts in one test gather
 * in one list, while World and News follow the host started last. xUnit builds a new instance for
 * each test case, so the data folder, server and lists start fresh every time.
 */
using Orvanta.Engine;
using Orvanta.TestServers;
using Orvanta.Library;

namespace Orvanta.Tests.Library;

/// <summary>The home screen's news, from a real settings server on the loopback address.</summary>
public sealed class NewsConfigTests : IDisposable
{
    /// <summary>
    /// The quoted value "URL" is a marker to be replaced before serving. Because the quotes belong
    /// to the match, the key NewsPopupBackgroundURL, which also ends in URL, stays intact.
    /// </summary>
    private const string FullNews = """
        {"isNewsAvailable": true, "NewsPopupTitle": "Version 2 is here",
         "NewsPopupDescription": "Rings of bars and a faster export.", "NewsPopupBackgroundURL": "URL"}
        """;

    /// <summary>
    /// A random name keeps test runs apart, while two hosts inside one test still share the folder
    /// and so the settings cache in it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvanta-news-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackHttpServer _server = new();
    private readonly List<HeadlessHost> _hosts = new();
    private readonly List<RemoteSettingsResponse> _answers = new();
    /// <summary>
    /// Set by StartHome; reading World or News before that call fails on null.
    /// </summary>
    private HeadlessHost _host = null!;

    public void Dispose()
    {
        foreach (var host in _hosts) host.Dispose();
        _server.Dispose();
        // DirectoryNotFoundException is an IOException too, so a test that left no folder behind
        // ends quietly here.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private World World => _host.World;

    /// <summary>
    /// Looked up on each read, so after a screen change it gives the component now in the world. A
    /// test that needs the earlier component has to keep its own reference.
    /// </summary>
    private NewsConfig News => World.FindObjectOfType<NewsConfig>(includeInactive: true)!;

    private RawImage FullBackground => World.Find(NewsConfig.FullBackgroundName)!.GetComponent<RawImage>()!;

    /// <summary>
    /// Starts the app on its home screen with the remote settings at <paramref name="settingsUrl"/>; all hosts
    /// share one data folder. The server holds its answer until the screen's first frame has run (or, with
    /// <paramref name="keepHeld"/>, until the test releases it), so the answer never races the first frame.
    /// </summary>
    private void StartHome(string settingsUrl, bool keepHeld = false)
    {
        // The hold comes before the host exists, so the request made by the loading screen already
        // finds it in place.
        _server.Hold("settings.json");
        _host = new HeadlessHost(paths: AppPaths.UnderRoot(_root));
        _hosts.Add(_host);
        var service = new HttpRemoteSettings(World, () => settingsUrl);
        // Subscribed before the screen loads, so the list records each answer, whichever screen is
        // active when it arrives.
        service.FetchCompleted += _answers.Add;
        World.Services.Set<IRemoteSettings>(service);
        AppScreens.Register(World);
        World.Screens.Load(AppScreens.Home);
        _host.Step();
        if (!keepHeld) _server.Release("settings.json");
    }

    /// <summary>
    /// The count is the total for the whole test, not for the current host: after a second start a
    /// test waits for 2.
    /// </summary>
    private void WaitForAnswer(int count = 1) => _host.WaitFor(() => _answers.Count >= count);

    /// <summary>
    /// Four bytes for each pixel, all 200; an 8 by 5 picture takes 160 bytes.
    /// </summary>
    private static byte[] Png(int width, int height) => ImageCodec.EncodePng(width, height, Enumerable.Repeat((byte)200, width * height * 4).ToArray());

    /// <summary>
    /// Replaces the marker with the server's address of the picture. The picture itself is not
    /// served here, so a test can name one that does not exist. A document without the marker is
    /// served unchanged.
    /// </summary>
    private void ServeNews(string document, string picturePath = "news.png") =>
        _server.Serve("settings.json", document.Replace("\"URL\"", "\"" + _server.UrlOf(picturePath) + "\""));

    [Fact]
    public void Fresh_news_show_the_button_fill_the_popup_and_download_its_picture()
    {
        ServeNews(FullNews);
        _server.Serve("news.png", Png(8, 5));
        StartHome(_server.UrlOf("settings.json"), keepHeld: true);
        // The answer is still held here, which makes this the state before any news: the button is
        // hidden.
        Assert.False(News.NewsButton!.ActiveSelf);
        _server.Release("settings.json");

        WaitForAnswer();
        // The picture is a second request that follows the answer, so it needs its own wait. The
        // width of 8 tells it from the background shown until then.
        _host.WaitFor(() => News.PopupBackground!.Texture is Texture2D { Width: 8 });

        Assert.Equal(RemoteSettingsOrigin.Remote, _answers[0].Origin);
        Assert.True(News.IsNewsAvailable);
        Assert.True(News.NewsButton.ActiveInHierarchy);
        Assert.Equal("Version 2 is here", News.Title!.Value);
        Assert.Equal("Rings of bars and a faster export.", News.Description!.Value);
        Assert.Equal(5, News.PopupBackground!.Texture!.Height);
        Assert.True(_host.Log.Contains("isNewsAvailable: True", LogLevel.Info));

        // The popup is inactive until the button is clicked, so the search has to include inactive
        // objects. Single also fails if two canvases carry the name.
        var popup = World.FindObjectsOfType<Canvas>(includeInactive: true).Single(c => c.SceneObject.Name == "NewsPopup").SceneObject;
        Assert.False(popup.ActiveSelf);
        Assert.True(News.NewsButton.GetComponent<Button>()!.Click());
        Assert.True(popup.ActiveInHierarchy);
        Assert.True(World.Find("NewsCloseBtn")!.GetComponent<Button>()!.Click());
        Assert.False(popup.ActiveInHierarchy);
    }

    [Theory]
    // Absent keys and keys of another type read as their defaults: no button, empty texts.
    [InlineData("{}")]
    [InlineData("""{"isNewsAvailable": "true", "NewsPopupTitle": 7, "NewsPopupDescription": false}""")]
    [InlineData("""{"isNewsAvailable": false, "NewsPopupTitle": ["a"], "NewsPopupDescription": null}""")]
    public void Absent_or_mistyped_keys_hide_the_button_and_leave_the_texts_empty(string document)
    {
        ServeNews(document);
        StartHome(_server.UrlOf("settings.json"), keepHeld: true);
        // Text and button are set to the opposite of the expected result while the answer is held.
        // The checks below then prove that the answer resets them, not merely that they began
        // empty and hidden.
        News.Title!.Value = "before";
        News.NewsButton!.SetActive(true);
        _server.Release("settings.json");
        WaitForAnswer();

        Assert.False(News.IsNewsAvailable);
        Assert.False(News.NewsButton.ActiveSelf);
        Assert.Equal("", News.Title.Value);
        Assert.Equal("", News.Description!.Value);
        Assert.True(_host.Log.Contains("isNewsAvailable: False", LogLevel.Info));
        // News without a picture are normal: nothing is fetched and nothing is logged as an error.
        _host.Step(5);
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_offline_start_uses_the_cache_copies_the_home_background_and_downloads_nothing()
    {
        ServeNews(FullNews, picturePath: "first.png");
        _server.Serve("first.png", Png(4, 4));
        // The first start gets a remote answer and leaves it in the data folder that the second
        // host reads.
        StartHome(_server.UrlOf("settings.json"));
        WaitForAnswer();
        // Waiting for the picture request completes the first host's part of the request list,
        // which is compared in full at the end.
        _host.WaitFor(() => _server.Requested.Contains("/first.png"));

        // The second address is on another port than the server's, so the fetch fails and the
        // cached document is used.
        StartHome($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/settings.json");
        WaitForAnswer(2);
        _host.Step(3);

        Assert.Equal(RemoteSettingsOrigin.Cached, _answers[1].Origin);
        Assert.True(News.NewsButton!.ActiveSelf);
        Assert.Equal("Version 2 is here", News.Title!.Value);
        Assert.Same(FullBackground.Texture, News.PopupBackground!.Texture);
        // Two entries, both from the first start: the second one asked this server for neither
        // settings nor picture.
        Assert.Equal(["/settings.json", "/first.png"], _server.Requested);
    }

    /// <summary>
    /// The first picture is never served, so the server reports it as not found; the second is
    /// served but refused for its size.
    /// </summary>
    [Theory]
    [InlineData("missing.png", "404 Not Found")]
    [InlineData("huge.png", "\"huge.png\" is too large (8200×10)")]
    public void A_picture_that_cannot_be_had_logs_the_error_and_keeps_the_background(string picture, string error)
    {
        ServeNews(FullNews, picturePath: picture);
        _server.Serve("huge.png", Orvanta.TestPictures.HostilePictures.Png(8200, 10, rows: 1));
        StartHome(_server.UrlOf("settings.json"));
        // Read before the next frame is stepped, so it is the background the screen starts with.
        // The later check compares the object itself, not its contents.
        var before = News.PopupBackground!.Texture;
        Assert.NotNull(before);

        WaitForAnswer();
        _host.WaitFor(() => _host.Log.Contains(error, LogLevel.Error));

        Assert.Same(before, News.PopupBackground.Texture);
        Assert.Equal("Version 2 is here", News.Title!.Value);
    }

    [Fact]
    public void A_picture_sent_a_byte_at_a_time_ends_in_the_time_limit_and_keeps_the_background()
    {
        ServeNews(FullNews, picturePath: "slow.png");
        // At 50 ms a byte, 100,000 bytes would take 5,000 seconds, so within the 30 second wait
        // below only the time limit can end the download.
        _server.Trickle("slow.png", 100_000, TimeSpan.FromMilliseconds(50));
        StartHome(_server.UrlOf("settings.json"), keepHeld: true);
        // Set while the answer is held, because the download that it limits starts once the answer
        // is in.
        News.PictureTimeout = TimeSpan.FromSeconds(1);
        _server.Release("settings.json");
        var before = News.PopupBackground!.Texture;

        WaitForAnswer();
        _host.WaitFor(() => _host.Log.Contains("timed out after 1 s", LogLevel.Error), seconds: 30);
        Assert.Same(before, News.PopupBackground.Texture);
        Assert.Equal("Version 2 is here", News.Title!.Value);
    }

    [Fact]
    public void A_picture_location_that_is_not_http_is_not_read()
    {
        // A real, readable picture, so a refusal can only come from the kind of address and not
        // from a missing or broken file. It lies outside the test's data folder and is therefore
        // deleted separately.
        var secret = Path.Combine(Path.GetTempPath(), "orvanta-news-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(secret, Png(3, 3));
        try
        {
            // Replaced by hand, since ServeNews would turn the path into an address on the server.
            _server.Serve("settings.json", FullNews.Replace("\"URL\"", "\"file://" + secret + "\""));
            StartHome(_server.UrlOf("settings.json"));
            var before = News.PopupBackground!.Texture;
            WaitForAnswer();
            _host.Step(5);
            Assert.True(_host.Log.Contains("is not an http(s) URL", LogLevel.Error));
            Assert.Same(before, News.PopupBackground.Texture);
        }
        finally { File.Delete(secret); }
    }

    [Fact]
    public void An_answer_after_the_user_opened_the_editor_is_ignored()
    {
        ServeNews(FullNews);
        StartHome(_server.UrlOf("settings.json"), keepHeld: true);
        // Kept in a local because the property searches the world again, and the home screen is
        // left before the answer comes.
        var news = News;
        Assert.True(World.Find("NewProjectBtn")!.GetComponent<Button>()!.Click());
        _host.StepUntil(() => World.Screens.ActiveScreenName != AppScreens.Home);

        _server.Release("settings.json");
        WaitForAnswer();
        // Even a component still listening does nothing while another screen is active.
        news.OnFetchCompleted(_answers[0]);
        _host.Step(3);

        Assert.NotEqual(AppScreens.Home, World.Screens.ActiveScreenName);
        Assert.False(_host.Log.Contains("isNewsAvailable"));
        // The document names a picture, so a handled answer would have added a second request
        // here.
        Assert.Equal(["/settings.json"], _server.Requested);
    }

    [Fact]
    public void A_second_visit_of_the_home_screen_fetches_again_and_only_the_live_screen_answers()
    {
        ServeNews("""{"isNewsAvailable": true}""");
        StartHome(_server.UrlOf("settings.json"));
        WaitForAnswer();
        // Loading the same screen again replaces its component. If the old one still listened, the
        // second answer would be logged twice and the count below would be 3 instead of 2.
        World.Screens.Load(AppScreens.Home);
        _host.Step();
        WaitForAnswer(2);
        _host.Step();

        Assert.Equal(2, _server.Requested.Count(p => p == "/settings.json"));
        Assert.Equal(2, _host.Log.Entries.Count(e => e.Message == "isNewsAvailable: True"));
        Assert.True(News.NewsButton!.ActiveSelf);
    }
}
