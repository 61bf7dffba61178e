namespace Orvanta.Engine;

/// <summary>
/// The frame loop without window, GPU or audio device, on a manual clock that tests advance.
/// Each frame moves the clock by <see cref="FrameDuration"/> and runs the world once.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedRoot;

    public HeadlessHost(PlatformProfile profile = PlatformProfile.Desktop, AppPaths? paths = null, bool rethrowComponentExceptions = true)
    {
        if (paths is null)
        {
            _ownedRoot = Path.Combine(Path.GetTempPath(), "headless-world-" + Guid.NewGuid().ToString("N"));
            paths = AppPaths.UnderRoot(_ownedRoot);
        }
        paths.EnsureCreated();
        Clock = new ManualClock();
        World = new World(new WorldOptions
        {
            Clock = Clock,
            Paths = paths,
            Platform = new PlatformInfo(profile),
            Log = new Log(Path.Combine(paths.PersistentDataPath, "Logs", AppIdentity.Unnamed.LogFileName), writeToConsole: false),
            RethrowComponentExceptions = rethrowComponentExceptions,
        });
        var backends = HostWiring.Wire(World, new HostSetup { Kind = HostKind.Headless });
        Presenter = (HeadlessPresenter)backends.Presenter;
        FilePanels = (ScriptedFilePanels)backends.FilePanels;
        Network = (ScriptedNetworkReachability)backends.Network;
    }

    /// <summary>The file panels of this world: tests script their answers.</summary>
    public ScriptedFilePanels FilePanels { get; }
    /// <summary>The network this world sees: reachable until a test says otherwise.</summary>
    public ScriptedNetworkReachability Network { get; }

    public World World { get; }
    public ManualClock Clock { get; }
    public InputState Input => World.Input;
    /// <summary>Lays out and feeds the interface each frame and keeps the overlay shapes for tests.</summary>
    public HeadlessPresenter Presenter { get; }
    public Log Log => World.Log;
    /// <summary>The world's audio, on the null device clocked by <see cref="Clock"/>: playback follows the manual clock.</summary>
    public AudioSystem Audio => World.Audio;
    public double FrameDuration { get; set; } = 1.0 / 60.0;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameDuration);
            World.RunFrame();
        }
    }

    /// <summary>Runs frames until the clock has moved by <paramref name="seconds"/>; the last frame may be shorter.</summary>
    public void Advance(double seconds)
    {
        double end = Clock.Now + seconds;
        while (Clock.Now < end - 1e-9)
        {
            Clock.Advance(Math.Min(FrameDuration, end - Clock.Now));
            World.RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>
    /// Runs frames until work done off the frame loop (decoding, file reads, web requests) lets the
    /// condition hold: each frame gives the workers a little real time first. Fails after
    /// <paramref name="seconds"/> of real time, however many frames that was.
    /// </summary>
    public void WaitFor(Func<bool> condition, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The condition did not hold within {seconds} s.");
            Thread.Sleep(2);
            Step();
        }
    }

    public void Dispose()
    {
        World.NotifyQuit();
        World.Dispose();
        if (_ownedRoot is not null)
        {
            try { Directory.Delete(_ownedRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
