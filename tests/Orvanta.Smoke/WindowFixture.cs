using System.Collections.Concurrent;
using Orvanta.Engine;

namespace Orvanta.Smoke;

/// <summary>
/// One real window (under Xvfb when run by the test script) shared by the smoke tests. The GL context
/// belongs to the thread that opened the window, so every test runs its work on that thread.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private WindowHost? _host;
    public static readonly string? KeepShots = Environment.GetEnvironmentVariable("ORVANTA_SMOKE_SHOTS");
    private Exception? _startFailure;
    private readonly ManualResetEventSlim _started = new();

    public WindowFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "orvanta-smoke-" + Guid.NewGuid().ToString("N"));
        ShotFolder = KeepShots ?? Root;
        Directory.CreateDirectory(ShotFolder);
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        _thread.Start();
        _started.Wait();
        if (_startFailure is not null) throw new InvalidOperationException("The smoke window did not open; run the tests through ./scripts/test (it starts Xvfb).", _startFailure);
    }

    public string Root { get; }
    /// <summary>Where screenshots go: ORVANTA_SMOKE_SHOTS when set (to look at them), else the temporary folder.</summary>
    public string ShotFolder { get; }

    private void Loop()
    {
        try
        {
            _host = new WindowHost(new WindowHostOptions { Identity = OrvantaIdentity.Value, Paths = AppPaths.UnderRoot(Root), Platform = new PlatformInfo(PlatformProfile.Desktop) });
            AppScreens.Register(_host.World);
        }
        catch (Exception e)
        {
            _startFailure = e;
        }
        _started.Set();
        if (_startFailure is not null) return;
        foreach (var work in _work.GetConsumingEnumerable()) work();
        _host!.Dispose();
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits for it.</summary>
    public T Run<T>(Func<WindowHost, T> work)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            // Screenshots are written off the frame loop: the ones the work took are in their files when it returns.
            try
            {
                var result = work(_host!);
                _host!.World.Services.Get<IGraphicsDevice>().WaitForScreenshots();
                done.SetResult(result);
            }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
