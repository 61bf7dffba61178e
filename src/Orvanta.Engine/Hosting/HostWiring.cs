namespace Orvanta.Engine;

/// <summary>Whether a host shows a window or runs without one.</summary>
public enum HostKind
{
    /// <summary>A desktop window: GPU drawing, the sound card, native panels, the real network.</summary>
    Window,
    /// <summary>No window, GPU or sound card: tests, the headless app run, offline work.</summary>
    Headless,
}

/// <summary>What <see cref="HostWiring"/> needs to know about the host it wires.</summary>
public sealed class HostSetup
{
    public required HostKind Kind { get; init; }
    /// <summary>
    /// A scenario plays. Its file panels are then the in-app chooser, answered by clicks: a native panel
    /// would hold up the thread the scenario plays on.
    /// </summary>
    public bool Scripted { get; init; }
    /// <summary>Runs the frames of an in-app file panel (the window, or a headless scenario run); without one such panels are cancelled.</summary>
    public IModalPanelHost? ModalHost { get; init; }
    /// <summary>Where the phone profile's gallery saves videos; by default the user's videos folder (window) or the temporary folder (headless).</summary>
    public string? VideosFolder { get; init; }
    /// <summary>The title the window opened with.</summary>
    public string? WindowTitle { get; init; }
    /// <summary>Whether the window opens the sound card (an offline render does not).</summary>
    public bool OpensSoundCard { get; init; } = true;
    /// <summary>The controls' font atlas, started by the window while it opened; built here when not given.</summary>
    internal Task<InterfaceFonts>? InterfaceFonts { get; init; }
    /// <summary>Whether the headless host's scripted network starts reachable.</summary>
    public bool NetworkReachable { get; init; } = true;
    /// <summary>
    /// Gives the remote settings URL (null: none set, nothing is fetched). By default the window reads the
    /// environment variable and the app's settings file; headless fetches nothing.
    /// </summary>
    public Func<string?>? RemoteSettingsUrl { get; init; }
    /// <summary>Reads environment variables (whether zenity can show, the remote settings URL); the process's by default.</summary>
    public Func<string, string?>? Environment { get; init; }
}

/// <summary>The backends a host got, for the host's own use (it drives its presenter, tests script the panels).</summary>
public sealed record HostBackends(IFramePresenter Presenter, IFilePanels FilePanels, INetworkReachability Network);

/// <summary>
/// The one place that chooses a world's backends: given a window or headless host and the platform
/// profile, it registers the presenter, the audio output and capture, the file panels, the network
/// reachability, the remote settings and the phone stand-ins built on the file panels. Every host calls <see cref="Wire"/>
/// once, right after making its world; components ask the world's services for an interface and never
/// learn which backend they got.
/// To add a backend: put its interface beside its users (a real and a headless implementation), add a
/// <c>WireX</c> method below that picks one from <see cref="HostSetup.Kind"/>, and call it from <see cref="Wire"/>.
/// </summary>
public static class HostWiring
{
    public static HostBackends Wire(World world, HostSetup setup)
    {
        var presenter = WirePresenter(world, setup);
        WireAudio(world, setup);
        var panels = WireFilePanels(world, setup);
        WirePhoneStandIns(world, panels, setup);
        var network = WireNetwork(world, setup);
        WireRemoteSettings(world, setup);
        WireClipboard(world, setup);
        WireFolderOpener(world, setup);
        WireAppWindow(world, setup);
        WireRecording(world, setup, presenter);
        return new HostBackends(presenter, panels, network);
    }

    /// <summary>
    /// Videos are encoded by ffmpeg on every host, into the app's recordings folder. The window draws
    /// the cameras' pictures on the GPU; headless gives pictures of the camera's background colour.
    /// </summary>
    private static void WireRecording(World world, HostSetup setup, IFramePresenter presenter)
    {
        var queue = world.Services.Get<NextFrameQueue>();
        world.Services.Set<IMediaRecorders>(new FfmpegRecorders(Path.Combine(world.Paths.PersistentDataPath, "Recordings"), queue, world.Log, world.Identity, setup.Environment));
        world.Services.Set<ICameraCaptureDevice>(setup.Kind == HostKind.Window ? (ICameraCaptureDevice)presenter : new HeadlessCameraCapture());
    }

    /// <summary>The window's title and full screen are raylib's in the window; headless keeps them as values.</summary>
    private static void WireAppWindow(World world, HostSetup setup) =>
        world.Services.Set<IAppWindow>(setup.Kind == HostKind.Window ? new RaylibAppWindow(setup.WindowTitle ?? world.Identity.Name) : new HeadlessAppWindow(world.Identity.Name));

    /// <summary>"Show in folder" asks the desktop's file manager in the window; headless only notes the folder.</summary>
    private static void WireFolderOpener(World world, HostSetup setup) =>
        world.Services.Set<IFolderOpener>(setup.Kind == HostKind.Window ? new XdgFolderOpener(world.Log) : new RecordedFolderOpener());

    /// <summary>Text boxes copy and paste through the desktop's clipboard in the window, through one kept in memory headless.</summary>
    private static void WireClipboard(World world, HostSetup setup) =>
        world.Services.Set<IClipboard>(setup.Kind == HostKind.Window ? new RaylibClipboard() : new MemoryClipboard());

    /// <summary>The window draws with raylib and ImGui (its controls in the installed default family); headless lays out and keeps overlay shapes.</summary>
    private static IFramePresenter WirePresenter(World world, HostSetup setup)
    {
        IFramePresenter presenter = setup.Kind switch
        {
            HostKind.Window => new RaylibPresenter(world, (setup.InterfaceFonts ?? InterfaceFonts.StartBuilding()).GetAwaiter().GetResult()),
            _ => new HeadlessPresenter(world),
        };
        world.Presenter = presenter;
        return presenter;
    }

    /// <summary>
    /// The window opens the sound card (the null device clocked by the world's clock stays when none
    /// opens) and lists the machine's recording devices; headless mixes into the null device and records nothing.
    /// </summary>
    private static void WireAudio(World world, HostSetup setup)
    {
        if (setup.Kind != HostKind.Window) return;
        if (setup.OpensSoundCard) world.Audio.UseOutputDevice(RaylibAudioDevice.TryOpen(world.Audio));
        if (ArecordCaptureBackend.TryCreate() is { } capture) world.Audio.Microphone.Backend = capture;
    }

    private static IFilePanels WireFilePanels(World world, HostSetup setup)
    {
        var panels = setup.Kind switch
        {
            HostKind.Window => ChooseFilePanels(world, setup.ModalHost, setup.Environment, setup.Scripted),
            _ when setup.Scripted && setup.ModalHost is not null => new InAppFilePanels(world, setup.ModalHost, world.Paths.DocumentsPath),
            _ => new ScriptedFilePanels(),
        };
        world.Services.Set(panels);
        return panels;
    }

    /// <summary>
    /// The window's file panels: the desktop portal's when a session bus offers it, else zenity when it
    /// can show a panel here, else the in-app FileChooser; a portal call that fails falls back to the
    /// next of them. A <paramref name="scripted"/> run always gets the in-app FileChooser.
    /// </summary>
    public static IFilePanels ChooseFilePanels(World world, IModalPanelHost? modalHost, Func<string, string?>? environment = null, bool scripted = false)
    {
        var inApp = new InAppFilePanels(world, modalHost, world.Paths.DocumentsPath);
        if (scripted) return inApp;
        var folders = DesktopFolders.ForCurrentUser(environment);
        IFilePanels local = ZenityFilePanels.IsAvailable(environment) ? new ZenityFilePanels(world.Log, folders: folders) : inApp;
        if (PortalFilePanels.TryConnect(PortalFilePanels.SessionBusAddress(environment), local, folders, world.Log) is not { } portal) return local;
        // The bus connection lives as long as the app.
        world.Log.Info("File panels are the desktop portal's.");
        return portal;
    }

    /// <summary>The phone's gallery and share sheet, stood in by the file panels on every host.</summary>
    private static void WirePhoneStandIns(World world, IFilePanels panels, HostSetup setup)
    {
        var queue = world.Services.TryGet<NextFrameQueue>() ?? new NextFrameQueue(world);
        world.Services.Set(queue);
        string videos = setup.VideosFolder ?? (setup.Kind == HostKind.Window
            ? AppPaths.VideosFolder()
            : Path.Combine(world.Paths.TemporaryPath, "Videos"));
        world.Services.Set<IGallery>(new DesktopGallery(panels, queue, videos));
        world.Services.Set<IShareSheet>(new SaveAsShareSheet(panels, world.Log));
        world.Services.Set<IRuntimePermissions>(new GrantedPermissions());
    }

    /// <summary>Remote settings over HTTP(S) on every host; only where they are fetched from differs.</summary>
    private static void WireRemoteSettings(World world, HostSetup setup)
    {
        var url = setup.RemoteSettingsUrl ?? (setup.Kind == HostKind.Window
            ? () => HttpRemoteSettings.ConfiguredUrl(world.Paths, world.Log, world.Identity.RemoteSettingsUrlVariable, setup.Environment)
            : static () => null);
        world.Services.Set<IRemoteSettings>(new HttpRemoteSettings(world, url));
    }

    /// <summary>The window asks the machine's network interfaces; headless says what it is told.</summary>
    private static INetworkReachability WireNetwork(World world, HostSetup setup)
    {
        INetworkReachability network = setup.Kind == HostKind.Window
            ? new SystemNetworkReachability()
            : new ScriptedNetworkReachability(setup.NetworkReachable);
        world.Services.Set(network);
        return network;
    }
}
