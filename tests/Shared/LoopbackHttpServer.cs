using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Orvanta.TestServers;

/// <summary>
/// A real HTTP server on the loopback address for one test: it serves the answers set per path, can
/// hold a path's requests open until released (or for ever), and records every path asked for.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _answers = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _held = new();
    private readonly ConcurrentDictionary<string, (int Length, TimeSpan Interval)> _trickled = new();
    private readonly ConcurrentQueue<string> _requested = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;

    public LoopbackHttpServer()
    {
        // A port found free can be taken by another test run before the listener starts: try another.
        for (int attempt = 1; ; attempt++)
        {
            BaseUrl = $"http://127.0.0.1:{FreePort()}/";
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(BaseUrl);
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                _listener.Close();
                _listener = new HttpListener();
            }
        }
        _serving = Task.Run(ServeAsync);
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    public string UrlOf(string path) => BaseUrl + path.TrimStart('/');

    public void Serve(string path, byte[] body, int status = 200) => _answers["/" + path.TrimStart('/')] = (status, body);

    public void Serve(string path, string body, int status = 200) => Serve(path, System.Text.Encoding.UTF8.GetBytes(body), status);

    /// <summary>Requests for this path are accepted and never answered.</summary>
    public void NeverAnswer(string path) => Hold(path);

    /// <summary>Requests for this path wait until <see cref="Release"/>, then get the path's answer.</summary>
    public void Hold(string path) => _held["/" + path.TrimStart('/')] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string path)
    {
        if (_held.TryRemove("/" + path.TrimStart('/'), out var gate)) gate.TrySetResult();
    }

    /// <summary>Requests for this path get the headers of <paramref name="length"/> bytes, then one byte every
    /// <paramref name="interval"/> until the server stops.</summary>
    public void Trickle(string path, int length, TimeSpan interval) => _trickled["/" + path.TrimStart('/')] = (length, interval);

    /// <summary>The paths asked for so far (with their query), in order.</summary>
    public IReadOnlyList<string> Requested => _requested.ToArray();

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        _requested.Enqueue(context.Request.Url.PathAndQuery);
        try
        {
            if (_held.TryGetValue(path, out var gate))
            {
                try { await gate.Task.WaitAsync(_stop.Token); }
                catch (OperationCanceledException)
                {
                    context.Response.Abort();
                    return;
                }
            }
            if (_trickled.TryGetValue(path, out var trickle))
            {
                context.Response.ContentLength64 = trickle.Length;
                try
                {
                    for (int i = 0; i < trickle.Length; i++)
                    {
                        await context.Response.OutputStream.WriteAsync(new byte[1], _stop.Token);
                        await context.Response.OutputStream.FlushAsync(_stop.Token);
                        await Task.Delay(trickle.Interval, _stop.Token);
                    }
                }
                catch (OperationCanceledException) { }
                context.Response.Abort();
                return;
            }
            var (status, body) = _answers.TryGetValue(path, out var answer) ? answer : (404, Array.Empty<byte>());
            context.Response.StatusCode = status;
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        try { _serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
