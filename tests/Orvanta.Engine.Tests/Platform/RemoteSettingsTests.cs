/*
 * Checks `HttpRemoteSettings` against a local HTTP server, and the parsing of its documents
 * through `RemoteSettingsValues`. A fetch runs while the host steps frames, and its result comes
 * back through `FetchCompleted`, which the tests collect in `_answers`. The response's origin
 * tells whether the settings came from the server, from the cache file or from the defaults.
 * Services made in one test share the host's data folder, so one service's good answer can become
 * another's cached one.
 */
using System.Diagnostics;
using Orvanta.TestServers;

namespace Orvanta.Engine.Tests.Platform;

public sealed class RemoteSettingsTests : IDisposable
{
    /// <summary>
    /// Holds one value for each case the typed reads tell apart: `Big` does not fit an int, and
    /// `Text12` is text that looks like a number. The cache checks also compare the stored file
    /// with this exact text.
    /// </summary>
    private const string Document = """
        {"isNewsAvailable": true, "NewsPopupTitle": "Hello", "Count": 12, "Ratio": 0.25,
         "Big": 12345678901, "List": [1, 2], "Nested": {"a": 1}, "Nothing": null, "Text12": "12"}
        """;

    private static readonly Dictionary<string, string> NoAttributes = new();

    private readonly LoopbackHttpServer _server = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Keeps the thread each answer came on, so a test can check it against its own.
    /// </summary>
    private readonly List<(RemoteSettingsResponse Response, int ThreadId)> _answers = new();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Subscribes before the caller can fetch, so no answer is missed. The address is handed over
    /// as a function, and a null `timeout` leaves the time limit to the service.
    /// </summary>
    private HttpRemoteSettings Service(string? url, TimeSpan? timeout = null)
    {
        var service = new HttpRemoteSettings(_host.World, () => url, timeout);
        service.FetchCompleted += r => _answers.Add((r, Environment.CurrentManagedThreadId));
        return service;
    }

    /// <summary>
    /// Compares with the count from before the fetch, so a test can call it several times and still
    /// get the answer to its latest fetch.
    /// </summary>
    private RemoteSettingsResponse FetchAndWait(HttpRemoteSettings service)
    {
        int before = _answers.Count;
        service.Fetch(NoAttributes, NoAttributes);
        _host.WaitFor(() => _answers.Count > before);
        return _answers[^1].Response;
    }

    private static RemoteSettingsValues Parse(string json)
    {
        Assert.True(RemoteSettingsValues.TryParse(System.Text.Encoding.UTF8.GetBytes(json), out var values, out var error), error);
        return values;
    }

    [Theory]
    [InlineData("isNewsAvailable", "bool", true)]
    [InlineData("NewsPopupTitle", "string", "Hello")]
    [InlineData("Count", "int", 12)]
    [InlineData("Count", "float", 12f)]
    [InlineData("Ratio", "double", 0.25)]
    [InlineData("Big", "long", 12345678901L)]
    // A value of another type, or none, reads as the default given.
    [InlineData("Ratio", "int", -1)]
    [InlineData("Big", "int", -1)]
    [InlineData("Text12", "int", -1)]
    [InlineData("Count", "string", "fallback")]
    [InlineData("NewsPopupTitle", "bool", false)]
    [InlineData("List", "string", "fallback")]
    [InlineData("Nested", "int", -1)]
    [InlineData("Nothing", "string", "fallback")]
    [InlineData("Missing", "bool", false)]
    public void Typed_reads_give_the_value_or_the_default(string key, string type, object expected)
    {
        var values = Parse(Document);
        // The arms share no common type, so each value is boxed as its own type. The comparison
        // below therefore tells `12` from `12f`. The defaults -1 and "fallback" do not occur in
        // the document, so they show that a read fell back.
        object actual = type switch
        {
            "bool" => values.GetBool(key, false),
            "string" => values.GetString(key, "fallback"),
            "int" => values.GetInt(key, -1),
            "long" => values.GetLong(key, -1),
            "float" => values.GetFloat(key, -1f),
            _ => values.GetDouble(key, -1),
        };
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("[1, 2]", "not an object")]
    [InlineData("\"text\"", "not an object")]
    [InlineData("{\"a\": 1", "not valid JSON")]
    [InlineData("{\"a\": 1} {\"b\": 2}", "not valid JSON")]
    [InlineData("{\"a\": 1, \"a\": 2}", "twice")]
    [InlineData("", "not valid JSON")]
    public void Documents_that_are_not_one_json_object_are_refused(string json, string reason)
    {
        // A refused document still gives a usable `values` object, one without keys, together with
        // the reason in `error`.
        Assert.False(RemoteSettingsValues.TryParse(System.Text.Encoding.UTF8.GetBytes(json), out var values, out var error));
        Assert.Contains(reason, error);
        Assert.Empty(values.Keys);
    }

    [Fact]
    public void A_fresh_answer_arrives_on_the_main_thread_and_is_cached()
    {
        _server.Serve("settings.json", Document);
        var service = Service(_server.UrlOf("settings.json"));
        var answer = FetchAndWait(service);

        Assert.Equal(RemoteSettingsOrigin.Remote, answer.Origin);
        // The test's own thread steps the host, so it is the main thread here. An answer raised
        // from a network thread would carry another id.
        Assert.Equal(Environment.CurrentManagedThreadId, _answers[0].ThreadId);
        Assert.Same(answer.Settings, service.AppSettings);
        Assert.Equal("Hello", service.AppSettings.GetString("NewsPopupTitle"));
        // With both attribute sets empty the request has no query string at all.
        Assert.Equal(["/settings.json"], _server.Requested);
        var cache = Path.Combine(_host.World.Paths.PersistentDataPath, HttpRemoteSettings.CacheFileName);
        Assert.Equal(Document, File.ReadAllText(cache));
    }

    [Fact]
    public void Attributes_are_sent_as_query_parameters()
    {
        _server.Serve("settings.json", "{}");
        var service = Service(_server.UrlOf("settings.json"));
        // The first set is sent with the prefix `user.` and the second with `app.`. The space in
        // `a b` must arrive as `%20`.
        service.Fetch(new Dictionary<string, string> { ["id"] = "a b" }, new Dictionary<string, string> { ["version"] = "1.0" });
        _host.WaitFor(() => _answers.Count == 1);
        Assert.Equal(["/settings.json?user.id=a%20b&app.version=1.0"], _server.Requested);
    }

    [Fact]
    public void Without_a_server_the_last_good_answer_comes_from_the_cache_else_the_defaults()
    {
        // The port is a free one, so no server listens on it and the request fails.
        var unreachable = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/settings.json";
        var offline = Service(unreachable);
        var first = FetchAndWait(offline);
        Assert.Equal(RemoteSettingsOrigin.Default, first.Origin);
        Assert.Empty(first.Settings.Keys);

        _server.Serve("settings.json", Document);
        // Another service on the same host fills the cache. `offline` was made, and had already
        // fetched once, before that file existed, so it must look for the cache again on its next
        // fetch.
        FetchAndWait(Service(_server.UrlOf("settings.json")));
        var cached = FetchAndWait(offline);
        Assert.Equal(RemoteSettingsOrigin.Cached, cached.Origin);
        Assert.True(cached.Settings.GetBool("isNewsAvailable"));
        Assert.Equal("Hello", cached.Settings.GetString("NewsPopupTitle"));
    }

    [Theory]
    [InlineData("[\"not\", \"an\", \"object\"]", 200, "not an object")]
    [InlineData("{\"isNewsAvailable\": tru", 200, "not valid JSON")]
    [InlineData("oversized", 200, "larger than 1 MiB")]
    [InlineData("{}", 500, "500")]
    public void A_malformed_oversized_or_failed_answer_counts_as_none(string body, int status, string logged)
    {
        // A good answer goes into the cache first. The bad one that follows must then give
        // `Cached`, and the cache must survive it.
        _server.Serve("good.json", Document);
        FetchAndWait(Service(_server.UrlOf("good.json")));
        // The padding alone is `MaxDocumentBytes` long and the JSON around it adds 11 bytes, so
        // the document is well formed and only its size can be the reason for refusing it.
        var bytes = body == "oversized"
            ? System.Text.Encoding.UTF8.GetBytes("{\"pad\": \"" + new string('x', RemoteSettingsValues.MaxDocumentBytes) + "\"}")
            : System.Text.Encoding.UTF8.GetBytes(body);
        // In the last row the body `{}` would parse, so the status 500 alone must make the answer
        // count as none.
        _server.Serve("bad.json", bytes, status);

        var answer = FetchAndWait(Service(_server.UrlOf("bad.json")));

        Assert.Equal(RemoteSettingsOrigin.Cached, answer.Origin);
        Assert.Equal("Hello", answer.Settings.GetString("NewsPopupTitle"));
        Assert.True(_host.Log.Contains(logged, LogLevel.Warning), string.Join("\n", _host.Log.Entries.Select(e => e.Message)));
        var cache = Path.Combine(_host.World.Paths.PersistentDataPath, HttpRemoteSettings.CacheFileName);
        // The file still holds the good document: a refused answer must not overwrite it.
        Assert.Equal(Document, File.ReadAllText(cache));
    }

    [Fact]
    public void A_server_that_never_answers_ends_in_the_timeout_while_frames_go_on()
    {
        // The service's own time limit, made short: the answer comes when it runs out, not before.
        var timeout = TimeSpan.FromMilliseconds(300);
        _server.NeverAnswer("settings.json");
        var service = Service(_server.UrlOf("settings.json"), timeout);
        var clock = Stopwatch.StartNew();
        int firstFrame = _host.World.Time.FrameCount;
        service.Fetch(NoAttributes, NoAttributes);
        // These 30 seconds are the test's own limit, far above the service's 300 ms, so a slow
        // machine does not end the wait early.
        _host.WaitFor(() => _answers.Count == 1, seconds: 30);

        // The system's timers tick coarser than the stopwatch: a limit can run out a few milliseconds early by it.
        Assert.True(clock.Elapsed >= timeout - TimeSpan.FromMilliseconds(20), $"The answer came after {clock.Elapsed.TotalMilliseconds:F1} ms, before the time limit.");
        // Frames ran all along: the wait stepped them while the fetch hung.
        Assert.True(_host.World.Time.FrameCount - firstFrame > 10);
        // No good answer was fetched in this test, so there is no cache to use and the origin is
        // `Default`.
        Assert.Equal(RemoteSettingsOrigin.Default, _answers[0].Response.Origin);
        Assert.True(_host.Log.Contains("timed out after 0.3 s", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_url_nothing_is_fetched_and_no_answer_comes()
    {
        var service = Service(null);
        service.Fetch(NoAttributes, NoAttributes);
        // The log line shows that the fetch was dealt with. The five further frames give a wrongly
        // queued answer time to show up before the list is checked.
        _host.WaitFor(() => _host.Log.Contains("No remote settings URL is set"));
        _host.Step(5);
        Assert.Empty(_answers);
        Assert.Empty(_server.Requested);
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_answer_from_the_others()
    {
        _server.Serve("settings.json", "{}");
        // Built without `Service` so that the throwing listener is subscribed first. Listeners run
        // in the order they were added, and a plain event call would stop at the exception before
        // reaching the second one.
        var service = new HttpRemoteSettings(_host.World, () => _server.UrlOf("settings.json"));
        service.FetchCompleted += _ => throw new InvalidOperationException("listener broke");
        service.FetchCompleted += r => _answers.Add((r, Environment.CurrentManagedThreadId));
        service.Fetch(NoAttributes, NoAttributes);
        _host.WaitFor(() => _answers.Count == 1);
        Assert.True(_host.Log.Contains("listener broke", LogLevel.Error));
    }

    [Theory]
    [InlineData("http://env.example/s.json", "http://file.example/s.json", "http://env.example/s.json")]
    [InlineData(null, "https://file.example/s.json", "https://file.example/s.json")]
    [InlineData("", " http://file.example/s.json ", "http://file.example/s.json")]
    [InlineData(null, null, null)]
    [InlineData("file:///etc/passwd", null, null)]
    [InlineData(null, "not a url", null)]
    public void The_url_comes_from_the_environment_else_the_settings_file(string? environment, string? inFile, string? expected)
    {
        var paths = _host.World.Paths;
        // A row with null writes no file, so those rows also cover a missing settings file.
        if (inFile is not null)
            KeyValueStore.Save(HttpRemoteSettings.UrlKey, inFile, Path.Combine(paths.PersistentDataPath, HttpRemoteSettings.SettingsFileName));
        // The lookup answers only for the name passed in, which shows that this name is the one
        // used. An empty variable counts as unset, spaces around the file's address are trimmed,
        // and a `file:` address or text that is not a URL gives null.
        string? url = HttpRemoteSettings.ConfiguredUrl(paths, _host.Log, "TOOL_SETTINGS_URL", name => name == "TOOL_SETTINGS_URL" ? environment : null);
        Assert.Equal(expected, url);
    }
}
