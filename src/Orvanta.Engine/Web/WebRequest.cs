using System.Net;
using System.Net.Http;

namespace Orvanta.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>What a request hands back besides its bytes.</summary>
public enum WebContentKind { Bytes, Picture, AudioClip, Texture }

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
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _done;
    private volatile float _progress;

    private WebRequest(string url, WebContentKind kind, WebRequestLimits? limits = null)
    {
        Url = url;
        Kind = kind;
        Limits = limits;
    }

    public string Url { get; }
    public WebContentKind Kind { get; }
    /// <summary>The caps on the answer's size and the request's time, or null for none beyond the client's own.</summary>
    public WebRequestLimits? Limits { get; }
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
    /// <summary>For audio loads: the clip, there from the start in the loading state; it fails with the request.</summary>
    public AudioClip? AudioClip { get; }

    /// <summary>For picture and texture loads: the picture decoded on the worker, named after the file; null until done or when the load failed.</summary>
    public Texture2D? Texture { get; private set; }

    public string Text => Bytes is null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>Completes when the request ends, for work that goes on off the frame loop (routines yield the request instead).</summary>
    public Task WhenDone => _finished.Task;

    /// <summary>Raised once when the request ends, on the worker that finished it (routines should yield the request instead).</summary>
    public event Action<WebRequest>? Completed;

    private WebRequest(string url, WebContentKind kind, AudioClip clip) : this(url, kind) => AudioClip = clip;

    /// <summary>Loads the bytes at a location.</summary>
    public static WebRequest Get(string url, WebRequestLimits? limits = null) =>
        Start(new WebRequest(url, WebContentKind.Bytes, limits), AudioClip.DefaultSampleRate);

    /// <summary>Loads and decodes a picture (PNG, JPEG, BMP, GIF or WebP); <see cref="Texture"/> holds it once the request is done.</summary>
    public static WebRequest GetPicture(string url) => Start(new WebRequest(url, WebContentKind.Picture), AudioClip.DefaultSampleRate);

    /// <summary>
    /// Downloads a picture and decodes it on the worker into <see cref="Texture"/>. A picture over the byte
    /// cap of <paramref name="limits"/> (16 MiB by default) or declaring more pixels than
    /// <see cref="ImageCodec"/> decodes is refused as a data error before it is decoded.
    /// </summary>
    public static WebRequest GetTexture(string url, WebRequestLimits? limits = null) =>
        Start(new WebRequest(url, WebContentKind.Texture, limits ?? WebRequestLimits.Picture), AudioClip.DefaultSampleRate);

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
            if (Kind == WebContentKind.AudioClip && !IsHttp(Url) && LocalPath(Url) is { } file)
            {
                // A local file streams from disk: its bytes are never read whole.
                bool readable = AudioClip!.StreamFromFile(file, sampleRate);
                if (AudioClip.LoadState == AudioClipLoadState.Failed)
                    Finish(readable ? WebRequestResult.DataProcessingError : WebRequestResult.ConnectionError, AudioClip.Error, null);
                else Finish(WebRequestResult.Success, null, null);
                return;
            }
            var bytes = await FetchAsync();
            if (bytes is null) return;
            _progress = 0.9f;
            switch (Kind)
            {
                case WebContentKind.Picture or WebContentKind.Texture:
                    if (!DecodeTexture(bytes)) return;
                    break;
                case WebContentKind.AudioClip:
                    AudioClip!.StreamInto(AudioBytes.FromMemory(bytes, FileNameOf(Url)), sampleRate);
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

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private async Task<byte[]?> FetchAsync()
    {
        if (IsHttp(Url))
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
            if (Limits?.Timeout is { } limit) timeout.CancelAfter(limit);
            try
            {
                using var response = await Http.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
                ResponseCode = (int)response.StatusCode;
                if (!response.IsSuccessStatusCode)
                {
                    Finish(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd(), null);
                    return null;
                }
                if (Limits is null) return await response.Content.ReadAsByteArrayAsync(timeout.Token);
                if (response.Content.Headers.ContentLength > Limits.MaxBytes)
                {
                    FinishTooLarge();
                    return null;
                }
                await using var body = await response.Content.ReadAsStreamAsync(timeout.Token);
                return await ReadCappedAsync(body, Limits.MaxBytes, timeout.Token);
            }
            catch (OperationCanceledException) when (timeout.IsCancellationRequested && !_cancel.IsCancellationRequested)
            {
                Finish(WebRequestResult.ConnectionError, $"The request to \"{Url}\" timed out after {Limits!.Timeout!.Value.TotalSeconds:0.#} s.", null);
                return null;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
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
            if (Limits is not null && new FileInfo(path).Length > Limits.MaxBytes)
            {
                FinishTooLarge();
                return null;
            }
            // A picture file is bounded like every picture; other loads read the whole file.
            return Kind is WebContentKind.Picture or WebContentKind.Texture
                ? MediaFiles.ReadBounded(path, MediaFiles.MaxPictureBytes)
                : await File.ReadAllBytesAsync(path, _cancel.Token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, $"Cannot read \"{path}\": {e.Message}", null);
            return null;
        }
    }

    /// <summary>Reads a body up to <paramref name="maxBytes"/>; null (and the request failed) once it runs past the cap.</summary>
    private async Task<byte[]?> ReadCappedAsync(Stream body, long maxBytes, CancellationToken token)
    {
        using var collected = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, token)) > 0)
        {
            if (collected.Length + read > maxBytes)
            {
                FinishTooLarge();
                return null;
            }
            collected.Write(buffer, 0, read);
            _progress = 0.8f * (float)collected.Length / maxBytes;
        }
        return collected.ToArray();
    }

    private void FinishTooLarge() =>
        Finish(WebRequestResult.DataProcessingError, $"The data at \"{Url}\" is larger than {Limits!.MaxBytes / (1024.0 * 1024.0):0.##} MiB.", null);

    /// <summary>Decodes the picture, its declared size checked first; false (and the request failed) when it is refused.</summary>
    private bool DecodeTexture(byte[] bytes)
    {
        var picture = ImageCodec.Decode(bytes, FileNameOf(Url));
        if (!picture.IsSuccess)
        {
            Finish(WebRequestResult.DataProcessingError, picture.Error, null);
            return false;
        }
        Texture = new Texture2D(picture.Width, picture.Height, picture.Rgba!) { Name = FileNameOf(Url) };
        return true;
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
        _finished.TrySetResult();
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
