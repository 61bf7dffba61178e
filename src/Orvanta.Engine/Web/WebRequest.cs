using System.Net;
using System.Net.Http;

namespace Orvanta.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>What a request hands back besides its bytes.</summary>
public enum WebContentKind { Bytes, Picture, AudioClip }

/// <summary>
/// A load of a <c>file://</c> URL, a plain path or an <c>http(s)://</c> URL, run on a worker; a routine
/// can yield it and resumes once it is done. The result is the bytes, a picture decoded from them
/// (on the worker too) or an audio clip decoded from them. Failures are reported, never thrown:
/// <see cref="Result"/> tells the kind and <see cref="Error"/> the text (for HTTP, the status line).
/// </summary>
public sealed class WebRequest : IAsyncOperation
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };

    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private volatile float _progress;

    private WebRequest(string url, WebContentKind kind)
    {
        Url = url;
        Kind = kind;
    }

    public string Url { get; }
    public WebContentKind Kind { get; }
    public bool IsDone => _done;
    public float Progress => _progress;
    public WebRequestResult Result { get; private set; }
    public bool IsSuccess => _done && Result == WebRequestResult.Success;
    /// <summary>The failure's text, or null.</summary>
    public string? Error { get; private set; }
    /// <summary>The HTTP status code (0 for files and for requests that got no answer).</summary>
    public int ResponseCode { get; private set; }
    /// <summary>The loaded bytes; null until done or when the load failed.</summary>
    public byte[]? Bytes { get; private set; }
    /// <summary>For picture loads: the decoded picture, named after the file; null until done or when it failed.</summary>
    public Texture2D? Texture { get; private set; }
    /// <summary>For audio loads: the clip, there from the start in the loading state; it fails with the request.</summary>
    public AudioClip? AudioClip { get; }

    public string Text => Bytes is null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>Raised once when the request ends, on the worker that finished it (routines should yield the request instead).</summary>
    public event Action<WebRequest>? Completed;

    private WebRequest(string url, WebContentKind kind, AudioClip clip) : this(url, kind) => AudioClip = clip;

    /// <summary>Loads the bytes at a location.</summary>
    public static WebRequest Get(string url) => Start(new WebRequest(url, WebContentKind.Bytes), AudioClip.DefaultSampleRate);

    /// <summary>Loads and decodes a picture (PNG, JPEG, BMP, GIF or WebP); <see cref="Texture"/> holds it once the request is done.</summary>
    public static WebRequest GetPicture(string url) => Start(new WebRequest(url, WebContentKind.Picture), AudioClip.DefaultSampleRate);

    /// <summary>Loads and decodes an audio file; <see cref="AudioClip"/> is ready to play once the request is done.</summary>
    public static WebRequest GetAudioClip(string url, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var clip = AudioClip.NewLoading(Path.GetFileNameWithoutExtension(FileNameOf(url)));
        return Start(new WebRequest(url, WebContentKind.AudioClip, clip), sampleRate);
    }

    /// <summary>Gives up on a request still under way; it ends as a connection error.</summary>
    public void Abort() => _cancel.Cancel();

    private static WebRequest Start(WebRequest request, int sampleRate)
    {
        Task.Run(() => request.RunAsync(sampleRate));
        return request;
    }

    private async Task RunAsync(int sampleRate)
    {
        try
        {
            var bytes = await FetchAsync();
            if (bytes is null) return;
            _progress = 0.9f;
            switch (Kind)
            {
                case WebContentKind.Picture:
                    var picture = ImageCodec.Decode(bytes, FileNameOf(Url));
                    if (!picture.IsSuccess)
                    {
                        Finish(WebRequestResult.DataProcessingError, picture.Error, null);
                        return;
                    }
                    Texture = new Texture2D(picture.Width, picture.Height, picture.Rgba!) { Name = FileNameOf(Url) };
                    break;
                case WebContentKind.AudioClip:
                    AudioClip!.DecodeInto(bytes, FileNameOf(Url), sampleRate);
                    if (AudioClip.LoadState == AudioClipLoadState.Failed)
                    {
                        Finish(WebRequestResult.DataProcessingError, AudioClip.Error, bytes);
                        return;
                    }
                    break;
            }
            Finish(WebRequestResult.Success, null, bytes);
        }
        catch (Exception e)
        {
            Finish(WebRequestResult.ConnectionError, e.Message, null);
        }
    }

    private async Task<byte[]?> FetchAsync()
    {
        if (Url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || Url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                using var response = await Http.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, _cancel.Token);
                ResponseCode = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    Finish(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd(), null);
                    return null;
                }
                return await response.Content.ReadAsByteArrayAsync(_cancel.Token);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
            {
                string text = e is HttpRequestException { InnerException: { } inner } ? $"{e.Message} ({inner.Message})" : e.Message;
                Finish(WebRequestResult.ConnectionError, text, null);
                return null;
            }
        }

        string? path = LocalPath(Url);
        if (path is null)
        {
            Finish(WebRequestResult.ConnectionError, $"\"{Url}\" is not a file path or an http(s) URL.", null);
            return null;
        }
        try
        {
            // A picture file is bounded like every picture; other loads read the whole file.
            return Kind == WebContentKind.Picture ? BoundedFile.ReadAllBytes(path, PictureLoad.MaxFileBytes) : await File.ReadAllBytesAsync(path, _cancel.Token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, $"Cannot read \"{path}\": {e.Message}", null);
            return null;
        }
    }

    private void Finish(WebRequestResult result, string? error, byte[]? bytes)
    {
        if (_done) return;
        Result = result;
        Error = error;
        Bytes = bytes;
        if (result != WebRequestResult.Success && AudioClip is { LoadState: AudioClipLoadState.Loading })
            AudioClip.Fail(error ?? "The audio could not be loaded.");
        _progress = 1f;
        _done = true;
        Completed?.Invoke(this);
    }

    /// <summary>The file path of a <c>file://</c> URL or a plain path; null for other schemes.</summary>
    public static string? LocalPath(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile) return uri.LocalPath;
            string rest = url[5..].TrimStart('/');
            return Uri.UnescapeDataString(OperatingSystem.IsWindows() ? rest : "/" + rest);
        }
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        return scheme > 1 ? null : url;
    }

    private static string FileNameOf(string url)
    {
        string path = url;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile && uri.Scheme != "file") path = uri.AbsolutePath;
        else if (LocalPath(url) is { } local) path = local;
        return Uri.UnescapeDataString(Path.GetFileName(path.Replace('\\', '/').TrimEnd('/')));
    }
}
