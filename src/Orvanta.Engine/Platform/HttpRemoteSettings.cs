using System.Collections.Concurrent;
using System.Text;

namespace Orvanta.Engine;

/// <summary>
/// Remote settings fetched as one JSON document over HTTP(S). The fetch, the parse and the cache file
/// all run on a worker, with a time limit and a size limit; the answer is handed to the main thread
/// at the end of a frame. A good answer is kept in the persistent data folder and stands in, as the
/// cached origin, when the server cannot be reached or answers with something unusable; with no
/// usable cache either, the answer carries no settings and the default origin.
/// </summary>
public sealed class HttpRemoteSettings : IRemoteSettings
{
    /// <summary>The key of the URL in the app's settings file.</summary>
    public const string UrlKey = "RemoteSettingsURL";
    public const string SettingsFileName = "Data.sav";
    public const string CacheFileName = "RemoteSettings.json";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly Log _log;
    private readonly Func<string?> _url;
    private readonly string _cachePath;
    private readonly TimeSpan _timeout;
    private readonly ConcurrentQueue<RemoteSettingsResponse> _ready = new();

    /// <param name="url">Gives the settings URL, or null when none is set; asked on the worker at each fetch.</param>
    public HttpRemoteSettings(World world, Func<string?> url, TimeSpan? timeout = null)
    {
        _log = world.Log;
        _url = url;
        _timeout = timeout ?? DefaultTimeout;
        _cachePath = Path.Combine(world.Paths.PersistentDataPath, CacheFileName);
        world.FrameEnded += Deliver;
    }

    public event Action<RemoteSettingsResponse>? FetchCompleted;

    public RemoteSettingsValues AppSettings { get; private set; } = RemoteSettingsValues.Empty;

    /// <summary>The URL set by the environment variable, else under <see cref="UrlKey"/> in the settings file; null when neither is an http(s) URL.</summary>
    public static string? ConfiguredUrl(AppPaths paths, Log log, string urlVariable, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? url = environment(urlVariable);
        if (string.IsNullOrWhiteSpace(url))
        {
            var settingsFile = Path.Combine(paths.PersistentDataPath, SettingsFileName);
            try
            {
                if (File.Exists(settingsFile) && KeyValueStore.KeyExists(UrlKey, settingsFile))
                    url = KeyValueStore.Load(UrlKey, settingsFile) as string;
            }
            catch (Exception e) when (e is StoreException or IOException or UnauthorizedAccessException)
            {
                log.Warning($"The remote settings URL cannot be read from \"{settingsFile}\": {e.Message}");
            }
        }
        if (string.IsNullOrWhiteSpace(url)) return null;
        url = url.Trim();
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return url;
        log.Warning($"The remote settings URL \"{url}\" is not an http(s) URL; remote settings are not fetched.");
        return null;
    }

    public void Fetch(IReadOnlyDictionary<string, string> userAttributes, IReadOnlyDictionary<string, string> appAttributes)
    {
        // Copies, so the caller may change its dictionaries while the worker runs.
        var query = QueryOf(userAttributes, "user.") + QueryOf(appAttributes, "app.");
        Task.Run(() => FetchOnWorker(query));
    }

    private async Task FetchOnWorker(string query)
    {
        try
        {
            string? url = _url();
            if (url is null)
            {
                _log.Info("No remote settings URL is set: remote settings are not fetched.");
                return;
            }
            if (query.Length > 0) url += (url.Contains('?') ? "&" : "?") + query[1..];
            var request = WebRequest.Get(url, new WebRequestLimits(RemoteSettingsValues.MaxDocumentBytes, _timeout));
            await request.WhenDone;
            string? problem = request.Error;
            if (request.IsSuccess)
            {
                if (RemoteSettingsValues.TryParse(request.Bytes, out var fresh, out problem))
                {
                    WriteCache(request.Bytes!);
                    _ready.Enqueue(new RemoteSettingsResponse(RemoteSettingsOrigin.Remote, fresh));
                    return;
                }
            }
            _log.Warning($"The remote settings from \"{url}\" are not usable: {problem}");
            _ready.Enqueue(ReadCache());
        }
        catch (Exception e)
        {
            _log.Exception(e, "The remote settings fetch failed");
            _ready.Enqueue(new RemoteSettingsResponse(RemoteSettingsOrigin.Default, RemoteSettingsValues.Empty));
        }
    }

    private RemoteSettingsResponse ReadCache()
    {
        try
        {
            if (File.Exists(_cachePath))
            {
                if (new FileInfo(_cachePath).Length <= RemoteSettingsValues.MaxDocumentBytes
                    && RemoteSettingsValues.TryParse(File.ReadAllBytes(_cachePath), out var cached, out _))
                    return new RemoteSettingsResponse(RemoteSettingsOrigin.Cached, cached);
                _log.Warning($"The cached remote settings \"{_cachePath}\" are not usable; the defaults apply.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The cached remote settings cannot be read: {e.Message}");
        }
        return new RemoteSettingsResponse(RemoteSettingsOrigin.Default, RemoteSettingsValues.Empty);
    }

    /// <summary>Replaces the cache in one step, so a crash half-way leaves the previous good answer.</summary>
    private void WriteCache(byte[] document)
    {
        string temporary = _cachePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_cachePath)!);
            File.WriteAllBytes(temporary, document);
            File.Move(temporary, _cachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The remote settings cannot be cached in \"{_cachePath}\": {e.Message}");
        }
    }

    /// <summary>Runs at the end of each frame on the main thread: hands over answers that are ready.</summary>
    private void Deliver()
    {
        while (_ready.TryDequeue(out var response))
        {
            AppSettings = response.Settings;
            var handlers = FetchCompleted;
            if (handlers is null) continue;
            // One failing listener must not keep the answer from the others.
            foreach (var handler in handlers.GetInvocationList())
            {
                try { ((Action<RemoteSettingsResponse>)handler)(response); }
                catch (Exception e) { _log.Exception(e, "A remote settings listener failed"); }
            }
        }
    }

    private static string QueryOf(IReadOnlyDictionary<string, string> attributes, string prefix)
    {
        if (attributes.Count == 0) return "";
        var query = new StringBuilder();
        foreach (var (key, value) in attributes)
            query.Append('&').Append(Uri.EscapeDataString(prefix + key)).Append('=').Append(Uri.EscapeDataString(value));
        return query.ToString();
    }
}
