using Tmds.DBus;

namespace Orvanta.Engine;

/// <summary>
/// File panels through the XDG desktop portal's file chooser on the session bus: the panel the
/// desktop itself shows (GNOME, KDE, sandboxes). Each call is modal like the other panels: it waits
/// for the portal's answer, so the frame loop waits with it. A call the portal cannot serve (it
/// fails or the bus goes away) is asked of <c>fallback</c> instead, so the user still gets a panel.
/// </summary>
public sealed class PortalFilePanels : IFilePanels, IDisposable
{
    public const string ServiceName = "org.freedesktop.portal.Desktop";
    public const string FileChooserInterface = "org.freedesktop.portal.FileChooser";
    public static readonly ObjectPath DesktopPath = new("/org/freedesktop/portal/desktop");
    private const uint Chosen = 0;

    private readonly Connection _connection;
    private readonly IPortalFileChooser _chooser;
    private readonly IFilePanels _fallback;
    private readonly DesktopFolders _folders;
    private readonly Log? _log;
    private int _requests;

    private PortalFilePanels(Connection connection, string uniqueName, IFilePanels fallback, DesktopFolders folders, Log? log)
    {
        _connection = connection;
        UniqueName = uniqueName;
        _chooser = connection.CreateProxy<IPortalFileChooser>(ServiceName, DesktopPath);
        _fallback = fallback;
        _folders = folders;
        _log = log;
    }

    /// <summary>This app's name on the bus; the portal names its requests after it.</summary>
    public string UniqueName { get; }

    /// <summary>
    /// The session bus's address: DBUS_SESSION_BUS_ADDRESS, else the user's bus socket in
    /// XDG_RUNTIME_DIR; null when there is neither.
    /// </summary>
    public static string? SessionBusAddress(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (environment("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } address) return address;
        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime && File.Exists(Path.Combine(runtime, "bus")))
            return "unix:path=" + Path.Combine(runtime, "bus");
        return null;
    }

    /// <summary>
    /// Connects to the bus at <paramref name="address"/> and checks that the portal is there (running,
    /// or started by the bus on demand); null when there is no bus, no portal, or no answer within
    /// <paramref name="patience"/>.
    /// </summary>
    public static PortalFilePanels? TryConnect(string? address, IFilePanels fallback, DesktopFolders folders, Log? log = null, TimeSpan? patience = null)
    {
        if (string.IsNullOrEmpty(address)) return null;
        var connection = new Connection(address);
        try
        {
            var connecting = Task.Run(async () =>
            {
                var info = await connection.ConnectAsync().ConfigureAwait(false);
                bool there = await connection.IsServiceActiveAsync(ServiceName).ConfigureAwait(false)
                    || (await connection.ListActivatableServicesAsync().ConfigureAwait(false)).Contains(ServiceName);
                return there ? info.LocalName : null;
            });
            if (connecting.Wait(patience ?? TimeSpan.FromSeconds(1)) && connecting.Result is { } name)
                return new PortalFilePanels(connection, name, fallback, folders, log);
            log?.Info("The desktop portal did not answer in time; file panels are shown without it.");
        }
        catch (AggregateException e) when (e.InnerException is ConnectException or DBusException or IOException or System.Net.Sockets.SocketException or ArgumentException or InvalidOperationException)
        {
            log?.Info($"The desktop portal cannot be reached ({e.InnerException.Message}); file panels are shown without it.");
        }
        connection.Dispose();
        return null;
    }

    public IReadOnlyList<string> OpenFilePanel(string title, string directory, IReadOnlyList<FileFilter> filters, bool multiselect)
    {
        var request = new FilePanelRequest(FilePanelKind.OpenFile, title, directory, filters, multiselect);
        var options = Options(request);
        options["multiple"] = multiselect;
        if (filters.Count > 0) options["filters"] = Filters(filters);
        return Ask(request, options) ?? _fallback.OpenFilePanel(title, directory, filters, multiselect);
    }

    /// <remarks>A name chosen without the extension that names an existing file shows the panel again on that file, so it asks before replacing it.</remarks>
    public string SaveFilePanel(string title, string directory, string defaultName, string extension)
    {
        for (int attempt = 0; attempt < FilePanels.MaxSaveAsks; attempt++)
        {
            var request = new FilePanelRequest(FilePanelKind.SaveFile, title, directory, FilePanels.SingleExtension(extension), false, defaultName, extension);
            var options = Options(request);
            if (defaultName.Length > 0) options["current_name"] = FilePanels.WithExtension(defaultName, extension);
            if (request.Filters.Count > 0) options["filters"] = Filters(request.Filters);
            var chosen = Ask(request, options);
            if (chosen is null) return _fallback.SaveFilePanel(title, directory, defaultName, extension);
            if (chosen.Count == 0) return "";
            if (FilePanels.UnaskedExisting(chosen[0], extension) is not { } other) return FilePanels.WithExtension(chosen[0], extension);
            directory = Path.GetDirectoryName(other) ?? directory;
            defaultName = Path.GetFileName(other);
        }
        return "";
    }

    public IReadOnlyList<string> OpenFolderPanel(string title, string directory, bool multiselect)
    {
        var request = new FilePanelRequest(FilePanelKind.OpenFolder, title, directory, [], multiselect);
        var options = Options(request);
        options["multiple"] = multiselect;
        options["directory"] = true;
        return Ask(request, options) ?? _fallback.OpenFolderPanel(title, directory, multiselect);
    }

    /// <summary>The options every request carries: its token, modal, and the folder it opens in (a null-terminated byte string).</summary>
    private Dictionary<string, object> Options(FilePanelRequest request)
    {
        var folder = _folders.StartFolder(request);
        var bytes = System.Text.Encoding.UTF8.GetBytes(Path.TrimEndingDirectorySeparator(folder) + "\0");
        return new Dictionary<string, object>
        {
            ["handle_token"] = "orvanta" + Interlocked.Increment(ref _requests),
            ["modal"] = true,
            ["current_folder"] = bytes,
        };
    }

    /// <summary>Each filter as (name, [(0, glob)]): "*.png" and "*.PNG" so either case shows.</summary>
    private static (string, (uint, string)[])[] Filters(IReadOnlyList<FileFilter> filters) =>
        filters.Select(f => (
            f.Name.Length > 0 ? f.Name : string.Join(", ", f.Extensions.Select(e => "*." + e)),
            f.Extensions.SelectMany(e => e == "*" ? new[] { "*" } : new[] { "*." + e.ToLowerInvariant(), "*." + e.ToUpperInvariant() })
                .Distinct().Select(p => (0u, p)).ToArray())).ToArray();

    /// <summary>
    /// Sends one request and waits for its answer: the chosen paths (none when cancelled), or null
    /// when the portal could not serve it.
    /// </summary>
    private IReadOnlyList<string>? Ask(FilePanelRequest request, Dictionary<string, object> options)
    {
        try
        {
            return Task.Run(() => AskAsync(request, options)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DBusException or ConnectException or DisconnectedException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            _log?.Warning($"The desktop portal's file panel failed ({e.Message}); another panel is shown.");
            return null;
        }
    }

    private async Task<IReadOnlyList<string>?> AskAsync(FilePanelRequest request, Dictionary<string, object> options)
    {
        var answer = new TaskCompletionSource<(uint, IDictionary<string, object>)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The request's path is known before the call (from this connection's name and the token), and
        // its answer is watched for before the call, so an answer that comes at once is not missed.
        var expected = RequestPath(UniqueName, (string)options["handle_token"]);
        var watch = await Watch(expected, answer).ConfigureAwait(false);
        try
        {
            var handle = request.Kind == FilePanelKind.SaveFile
                ? await _chooser.SaveFileAsync("", request.Title, options).ConfigureAwait(false)
                : await _chooser.OpenFileAsync("", request.Title, options).ConfigureAwait(false);
            if (handle != expected)
            {
                // An older portal names the request its own way.
                watch.Dispose();
                watch = await Watch(handle, answer).ConfigureAwait(false);
            }
            var (response, results) = await answer.Task.ConfigureAwait(false);
            if (response != Chosen) return Array.Empty<string>();
            return results.TryGetValue("uris", out var uris) && uris is string[] list ? list.Select(LocalPath).OfType<string>().ToList() : Array.Empty<string>();
        }
        finally
        {
            watch.Dispose();
        }
    }

    private Task<IDisposable> Watch(ObjectPath path, TaskCompletionSource<(uint, IDictionary<string, object>)> answer) =>
        _connection.CreateProxy<IPortalRequest>(ServiceName, path).WatchResponseAsync(
            r => answer.TrySetResult((r.response, r.results)), e => answer.TrySetException(e));

    /// <summary>Where the portal puts a request: its sender's name without the colon, dots as underscores, then the token.</summary>
    public static ObjectPath RequestPath(string uniqueName, string token) =>
        new($"/org/freedesktop/portal/desktop/request/{uniqueName.TrimStart(':').Replace('.', '_')}/{token}");

    /// <summary>A file:// URI as a local path; other URIs (a remote place the desktop offers) are not files the app can use.</summary>
    private static string? LocalPath(string uri) =>
        Uri.TryCreate(uri, UriKind.Absolute, out var u) && u.IsFile ? u.LocalPath : null;

    public void Dispose() => _connection.Dispose();
}
