/*
 * Exercises `PortalFilePanels` against a private message bus, so requests and answers travel over
 * real D-Bus calls. The constructor starts the daemon, reads its address, then puts a
 * `FakeFileChooser` on the bus under the portal's name. A test calls `Connect`, sets `Answer` or
 * `Fail`, and calls a panel method. The fake records the options and sends the answer as a signal
 * from a `FakeRequest` on the path the client expects. `Dispose` closes the connection, ends the
 * daemon and deletes its configuration.
 */
using System.Diagnostics;
using Tmds.DBus;

namespace Orvanta.Engine.Tests.Platform;

/// <summary>
/// A session bus of the test's own (dbus-daemon) with a small stand-in for the desktop portal's file
/// chooser on it: it records each request and answers as the test says, on the request's own path.
/// </summary>
public sealed class PortalFilePanelsTests : IDisposable
{
    private readonly Process _bus;
    private readonly string _config;
    private readonly Connection _service;
    private readonly FakeFileChooser _chooser;
    /// <summary>
    /// Four different paths, so an assertion on `current_folder` shows which one the panels picked.
    /// </summary>
    private static readonly DesktopFolders Folders = new("/h/Documents", "/h/Music", "/h/Videos", "/h/Pictures");

    public PortalFilePanelsTests()
    {
        // A bus of the test's own with no services to start on demand, so what the machine has installed
        // (a real portal) never answers in the stand-in's place.
        _config = Path.Combine(Path.GetTempPath(), "orvanta-bus-" + Guid.NewGuid().ToString("N") + ".conf");
        // The open policy matters: `own="*"` lets the test's connection claim the portal's name,
        // and the send rule lets the panels call it.
        File.WriteAllText(_config, """
            <busconfig>
              <type>session</type>
              <listen>unix:tmpdir=/tmp</listen>
              <auth>EXTERNAL</auth>
              <policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy>
            </busconfig>
            """);
        // The address is read from standard output, and redirecting that needs `UseShellExecute`
        // off.
        var start = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true };
        // With `--nofork` the daemon stays the process started here, so `Dispose` can kill it
        // through `_bus`. `--print-address=1` writes the address to file descriptor 1, the
        // redirected output.
        foreach (var a in new[] { "--config-file=" + _config, "--nofork", "--nopidfile", "--print-address=1" }) start.ArgumentList.Add(a);
        _bus = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start (./scripts/test installs it).");
        // Blocks until the daemon prints its address. A daemon that exits first closes the stream,
        // which reads as null and ends in the exception.
        Address = _bus.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon gave no address.");
        _service = new Connection(Address);
        _service.ConnectAsync().GetAwaiter().GetResult();
        _chooser = new FakeFileChooser(_service);
        // The object is registered before the name is claimed, so a client that sees the name
        // finds the chooser already behind it.
        _service.RegisterObjectAsync(_chooser).GetAwaiter().GetResult();
        _service.RegisterServiceAsync(PortalFilePanels.ServiceName).GetAwaiter().GetResult();
    }

    private string Address { get; }

    public void Dispose()
    {
        _service.Dispose();
        _bus.Kill();
        _bus.WaitForExit();
        _bus.Dispose();
        File.Delete(_config);
    }

    /// <summary>
    /// Connects a client to the test's bus and tells the fake who it is. `Caller` has to be set
    /// before the first request, because the fake builds the request path from it; with a wrong
    /// name the answer would go out on a path nobody listens to.
    /// </summary>
    private PortalFilePanels Connect(IFilePanels? fallback = null)
    {
        var panels = PortalFilePanels.TryConnect(Address, fallback ?? new ScriptedFilePanels(), Folders, patience: TimeSpan.FromSeconds(30));
        Assert.NotNull(panels);
        _chooser.Caller = panels.UniqueName;
        return panels;
    }

    [Fact]
    public void An_open_request_carries_title_filters_and_folder_and_gives_the_chosen_files()
    {
        using var panels = Connect();
        // Response 0 carries a choice. The third address is not a local file and must be left out
        // of the result, while `%20` in the first must come back as a space.
        _chooser.Answer = (0, ["file:///home/u/Music/a%20b.mp3", "file:///home/u/Music/c.mp3", "https://example.org/remote.mp3"]);

        var chosen = panels.OpenFilePanel("Choose music", "", [new FileFilter("Music Files", "mp3")], multiselect: true);

        Assert.Equal(["/home/u/Music/a b.mp3", "/home/u/Music/c.mp3"], chosen);
        var (method, title, options) = Assert.Single(_chooser.Requests);
        Assert.Equal(("OpenFile", "Choose music"), (method, title));
        Assert.Equal(true, options["multiple"]);
        Assert.Equal(true, options["modal"]);
        // The folder travels as UTF-8 bytes with a closing zero byte. The test passes an empty
        // folder, and the mp3 filter leads to the music folder.
        Assert.Equal("/h/Music\0", System.Text.Encoding.UTF8.GetString((byte[])options["current_folder"]));
        var (name, patterns) = Assert.Single(((string, (uint, string)[])[])options["filters"]);
        Assert.Equal("Music Files", name);
        // One extension gives a lower-case and an upper-case pattern, so `SONG.MP3` is offered
        // too. Kind 0 marks a glob pattern in the portal's filter format.
        Assert.Equal([(0u, "*.mp3"), (0u, "*.MP3")], patterns);
    }

    [Fact]
    public void A_save_request_names_the_file_and_adds_the_extension_and_a_cancel_gives_nothing()
    {
        using var panels = Connect();
        // The answer lacks the extension: `clip` comes back from the panel call as `clip.mp4`.
        _chooser.Answer = (0, ["file:///home/u/Videos/clip"]);
        Assert.Equal("/home/u/Videos/clip.mp4", panels.SaveFilePanel("Save video", "", "clip", "mp4"));
        var (method, _, options) = _chooser.Requests.Last();
        Assert.Equal("SaveFile", method);
        Assert.Equal("clip.mp4", options["current_name"]);
        Assert.Equal("/h/Videos\0", System.Text.Encoding.UTF8.GetString((byte[])options["current_folder"]));

        // Response 1 stands for a cancel: the save panel turns it into an empty string and the
        // folder panel into an empty list.
        _chooser.Answer = (1, []);
        Assert.Equal("", panels.SaveFilePanel("Save video", "", "clip", "mp4"));
        Assert.Empty(panels.OpenFolderPanel("Choose folder", "/p", multiselect: false));
        Assert.Equal(true, _chooser.Requests.Last().Options["directory"]);
    }

    [Fact]
    public void A_name_chosen_without_the_extension_that_names_an_existing_file_opens_the_panel_again_on_that_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvanta-portal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "clip.mp4"), "the user's video");
            using var panels = Connect();
            // The panel asked about "clip", not "clip.mp4": it is shown again on "clip.mp4" until it asks about that one.
            _chooser.Answer = (0, ["file://" + folder + "/clip"]);
            // The fake gives the same answer each time, so the asking goes on until `MaxSaveAsks`
            // requests are made and then ends as if cancelled, leaving the existing video unnamed
            // by the result.
            Assert.Equal("", panels.SaveFilePanel("Save video", folder, "video", "mp4"));
            Assert.Equal(FilePanels.MaxSaveAsks, _chooser.Requests.Count);
            // Index 1 is the second ask: it proposes the full name `clip.mp4`, not the `video.mp4`
            // that the call itself would suggest.
            Assert.Equal("clip.mp4", _chooser.Requests[1].Options["current_name"]);
            Assert.Equal(folder + "\0", System.Text.Encoding.UTF8.GetString((byte[])_chooser.Requests[1].Options["current_folder"]));

            // Choosing the full name is accepted although the file exists, because this time the
            // panel was asked about that very name.
            _chooser.Answer = (0, ["file://" + folder + "/clip.mp4"]);
            Assert.Equal(Path.Combine(folder, "clip.mp4"), panels.SaveFilePanel("Save video", folder, "video", "mp4"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_request_the_portal_fails_is_asked_of_the_fallback_panels()
    {
        var fallback = new ScriptedFilePanels();
        fallback.Answer("/from/fallback.png");
        using var panels = Connect(fallback);
        // The fake now throws before it records anything, and the caller receives a D-Bus error
        // instead of a request path.
        _chooser.Fail = true;
        Assert.Equal(["/from/fallback.png"], panels.OpenFilePanel("Choose picture", "", [new FileFilter("Image Files", "png")], false));
    }

    [Fact]
    public async Task Without_a_bus_or_without_the_portal_on_it_there_are_no_portal_panels_and_the_wiring_falls_back()
    {
        // Three ways to have no portal: no address, an address with no socket behind it, and,
        // after the name is released below, a running bus where nobody owns the portal's name.
        Assert.Null(PortalFilePanels.TryConnect(null, new ScriptedFilePanels(), Folders));
        Assert.Null(PortalFilePanels.TryConnect("unix:path=/nonexistent/orvanta-bus", new ScriptedFilePanels(), Folders));
        await _service.UnregisterServiceAsync(PortalFilePanels.ServiceName);
        Assert.Null(PortalFilePanels.TryConnect(Address, new ScriptedFilePanels(), Folders, patience: TimeSpan.FromSeconds(30)));

        using var host = new HeadlessHost();
        // `ChooseFilePanels` reads its environment through the function passed in, so these two
        // entries replace the machine's own. The empty `PATH` offers no programs to find, which
        // leaves the in-app panels.
        var env = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent/orvanta-bus", ["PATH"] = "" };
        Assert.IsType<InAppFilePanels>(HostWiring.ChooseFilePanels(host.World, null, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_wiring_takes_the_portal_when_the_session_bus_offers_it()
    {
        using var host = new HeadlessHost();
        var env = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = Address, ["PATH"] = "" };
        var panels = HostWiring.ChooseFilePanels(host.World, null, name => env.GetValueOrDefault(name));
        Assert.IsType<PortalFilePanels>(panels);
        ((PortalFilePanels)panels).Dispose();
    }
}

/// <summary>The portal's file chooser as a test answers it: every request is recorded and answered at once on its request path.</summary>
public sealed class FakeFileChooser(Connection connection) : IPortalFileChooser
{
    public ObjectPath ObjectPath => PortalFilePanels.DesktopPath;
    /// <summary>The caller's name on the bus, which the request path is made from.</summary>
    public string Caller { get; set; } = "";
    /// <summary>
    /// Read when a request arrives, so a test sets it before calling the panel. Until then a
    /// request is answered with response 1 and no files.
    /// </summary>
    public (uint Response, string[] Uris) Answer { get; set; } = (1, []);
    public bool Fail { get; set; }
    public List<(string Method, string Title, IDictionary<string, object> Options)> Requests { get; } = new();

    public Task<ObjectPath> OpenFileAsync(string parentWindow, string title, IDictionary<string, object> options) => Respond("OpenFile", title, options);
    public Task<ObjectPath> SaveFileAsync(string parentWindow, string title, IDictionary<string, object> options) => Respond("SaveFile", title, options);

    /// <summary>
    /// Answers before the method returns its path, so the client must already be listening on the
    /// path it worked out from its own bus name and the `handle_token` it sent.
    /// </summary>
    private async Task<ObjectPath> Respond(string method, string title, IDictionary<string, object> options)
    {
        if (Fail) throw new DBusException("org.freedesktop.portal.Error.Failed", "no file chooser here");
        Requests.Add((method, title, options));
        var request = new FakeRequest(PortalFilePanels.RequestPath(Caller, (string)options["handle_token"]));
        // Registering makes the connection call `WatchResponseAsync`, which stores the handler.
        // Emitting first would find no handler and send nothing, leaving the panel waiting.
        await connection.RegisterObjectAsync(request);
        request.Emit(Answer.Response, new Dictionary<string, object> { ["uris"] = Answer.Uris });
        return request.ObjectPath;
    }
}

public sealed class FakeRequest(ObjectPath path) : IPortalRequest
{
    private Action<(uint response, IDictionary<string, object> results)>? _emit;
    public ObjectPath ObjectPath => path;

    // The bus calls this when the object is registered: the handler it gives sends the signal.
    public Task<IDisposable> WatchResponseAsync(Action<(uint response, IDictionary<string, object> results)> handler, Action<Exception>? onError = null)
    {
        _emit = handler;
        return Task.FromResult<IDisposable>(new Stop());
    }

    public void Emit(uint response, IDictionary<string, object> results) => _emit?.Invoke((response, results));

    /// <summary>
    /// `WatchResponseAsync` must return something disposable. Disposing it does nothing, so the
    /// stored handler stays in place.
    /// </summary>
    private sealed class Stop : IDisposable
    {
        public void Dispose() { }
    }
}
