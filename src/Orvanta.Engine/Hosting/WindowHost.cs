using System.Runtime.InteropServices;
using System.Collections;
using System.Numerics;
using Raylib_cs;

namespace Orvanta.Engine;

public sealed class WindowHostOptions
{
    /// <summary>The app the window runs for; its name is the window's title unless <see cref="Title"/> gives one.</summary>
    public AppIdentity Identity { get; init; } = AppIdentity.Unnamed;
    public string? Title { get; init; }
    public PlatformInfo Platform { get; init; } = PlatformInfo.ForThisSystem();
    public AppPaths? Paths { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Write a screenshot of the last frame here (with <see cref="MaxFrames"/>, default 60 frames).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Play this scenario (see <see cref="ScriptPlayer"/>) and stop when it ends.</summary>
    public string? ScriptPath { get; init; }
    /// <summary>Frames a second the loop waits for; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Opens the window hidden (rendering from the command line); drawing works as usual.</summary>
    public bool Hidden { get; init; }
    /// <summary>Whether the log is also written to the console (the command line keeps its output for itself).</summary>
    public bool LogToConsole { get; init; } = true;
    /// <summary>The clock the world runs on; real time by default (tests step a manual one).</summary>
    public IClock? Clock { get; init; }
    /// <summary>Whether the sound card is opened; an offline render mixes into a silent device on its own clock and needs none.</summary>
    public bool OpensSoundCard { get; init; } = true;
    /// <summary>Opens the window where and as big as it was when it last closed, and keeps that when it closes (a user's own runs, not scenarios or screenshots).</summary>
    public bool RememberPlacement { get; init; }
}

/// <summary>
/// The desktop window: a resizable raylib window (1280×720, or 720×1280 in the phone profile) running
/// the world's frame loop at 60 frames a second, with the input read from raylib, the scene and the
/// controls drawn by <see cref="RaylibPresenter"/>, and the sound card opened for the audio.
/// Escape belongs to the app (the phone profile's back key); closing the window sends the quit notification.
/// It is also the modal host of the in-app file panels: while one is open, its own frame loop draws the
/// frozen scene with the panel over it and plays on the running scenario.
/// </summary>
public sealed class WindowHost : IDisposable, IModalPanelHost
{
    private readonly WindowHostOptions _options;
    private readonly RaylibPresenter _presenter;
    private readonly ScenarioRun _scenario;
    private bool _closedDuringModal;
    private readonly ScreenOrientationSetting _orientation;
    private readonly WindowPlacement? _placement;
    // A termination request (the session ending, a plain kill) ends the loop like closing the window,
    // so the quit notification and the window's place are still written.
    private volatile bool _terminated;
    private ScreenOrientation _appliedOrientation;
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] KeyMap = BuildKeyMap();
    private const int RaylibKeyCount = 512;
    private readonly bool[] _keyTapped = new bool[RaylibKeyCount];
    private readonly bool[] _keyDown = new bool[KeyCodeCount];
    private readonly bool[] _keyTappedByCode = new bool[KeyCodeCount];
    private readonly bool[] _keyReported = new bool[KeyCodeCount];
    private const int KeyCodeCount = (int)KeyCode.BackQuote + 1;

    public WindowHost(WindowHostOptions options)
    {
        _options = options;
        var paths = options.Paths ?? AppPaths.ForCurrentUser(options.Identity);
        paths.EnsureCreated();
        bool portrait = options.Platform.IsMobile;
        int width = portrait ? 720 : 1280, height = portrait ? 1280 : 720;
        // The controls' font atlas is rasterised while the window opens: both take about a tenth of a second.
        var interfaceFonts = InterfaceFonts.StartBuilding();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.Hidden ? ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow);
        using (WindowOpenGuard.Enter(DisplayCheck.Message(options.Identity, DisplayCheck.LostWhileOpening())))
            Raylib.InitWindow(width, height, options.Title ?? options.Identity.Name);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(DisplayCheck.Message(options.Identity, DisplayCheck.Problem() ?? "the window could not be opened on it"));
        Raylib.SetExitKey(KeyboardKey.Null);
        ButtonPressWatch.Install();

        Raylib.SetWindowMinSize(360, 360);
        Raylib.SetTargetFPS(options.TargetFps);
        World = new World(new WorldOptions
        {
            Clock = options.Clock ?? new StopwatchClock(),
            Paths = paths,
            Log = options.LogToConsole ? null : new Log(Path.Combine(paths.PersistentDataPath, "Logs", options.Identity.LogFileName), writeToConsole: false),
            Platform = options.Platform,
            Identity = options.Identity,
        });
        if (options.RememberPlacement && !options.Hidden && !options.Platform.IsMobile)
        {
            _placement = new WindowPlacement(paths.PersistentDataPath, World.Log);
            _placement.Restore();
        }
        World.ScreenSize = new Vector2(WindowFramebuffer.Width, WindowFramebuffer.Height);
        _orientation = ScreenOrientationSetting.For(World);
        _appliedOrientation = _orientation.Orientation;
        _scenario = new ScenarioRun(World.Log);
        var backends = HostWiring.Wire(World, new HostSetup { Kind = HostKind.Window, Scripted = options.ScriptPath is not null, ModalHost = this, WindowTitle = options.Title ?? options.Identity.Name, InterfaceFonts = interfaceFonts, OpensSoundCard = options.OpensSoundCard });
        _presenter = (RaylibPresenter)backends.Presenter;
    }

    public World World { get; }

    /// <summary>Runs frames until the window closes, the frame limit or the scenario's end; 0 on success, 1 when the scenario failed.</summary>
    public int Run()
    {
        // Only while this loop runs: a host driven frame by frame (tests) leaves termination as it is.
        using var terminate = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            _terminated = true;
        });
        bool scripted = _options.ScriptPath is not null;
        if (scripted) Play(ScriptPlayer.FromFile(World, _options.ScriptPath!).Run());
        int? maxFrames = _options.MaxFrames ?? (_options.ScreenshotPath is not null && !scripted ? 60 : null);
        for (int frame = 0; !CloseRequested; frame++)
        {
            if (maxFrames is { } max && frame >= max) break;
            if (scripted && !AdvanceScenario()) break;
            bool last = maxFrames is { } m && frame == m - 1;
            if (last && _options.ScreenshotPath is not null) _presenter.CaptureScreenshot(Path.GetFullPath(_options.ScreenshotPath));
            Step(readInput: !scripted);
            // A scenario can end inside a modal panel, in the middle of a frame.
            if (scripted && _scenario.IsOver) break;
        }
        if (!scripted && _options.ScreenshotPath is not null && maxFrames is null)
            World.Log.Warning("The screenshot was not taken: the window closed first.");
        World.NotifyQuit();
        return _scenario.ExitCode;
    }

    /// <summary>
    /// Makes <paramref name="scenario"/> (see <see cref="ScriptPlayer"/>) the running one: <see cref="Run"/>
    /// and modal panels advance it one step a frame. Tests set one before opening a panel to answer it.
    /// </summary>
    public void Play(IEnumerator scenario) => _scenario.Play(scenario);

    /// <summary>Whether a scenario is playing (its steps stand in for the window's input).</summary>
    public bool IsPlaying => _scenario.IsPlaying;

    private bool AdvanceScenario() => _scenario.Advance();

    /// <summary>
    /// Shows the chooser over the frozen scene until it is finished (see <see cref="ModalPanelLoop"/>).
    /// A scenario that ends or fails while the panel is open cancels it, and so does closing the window,
    /// which then closes as it would have without the panel (after the app's question about unsaved work).
    /// </summary>
    public void RunModal(FilePanelChooser chooser)
    {
        bool scripted = IsPlaying;
        ModalPanelLoop.Run(World, chooser, nextFrame: () =>
        {
            if (scripted && !AdvanceScenario()) return false;
            if (!scripted) ReadInput();
            if (!Raylib.WindowShouldClose()) return true;
            _closedDuringModal = true;
            return false;
        }, present: () =>
        {
            World.ScreenSize = new Vector2(WindowFramebuffer.Width, WindowFramebuffer.Height);
            _presenter.PresentFrozenFrame(World);
        });
    }

    /// <summary>Runs frames; with <paramref name="readInput"/> the keyboard and pointer come from the window, else only what was reported to the world's input.</summary>
    public void Step(int frames = 1, bool readInput = false)
    {
        for (int i = 0; i < frames; i++)
        {
            if (readInput) ReadInput();
            ApplyOrientation();
            NotifyFocusChange();
            _placement?.Track();
            World.ScreenSize = new Vector2(WindowFramebuffer.Width, WindowFramebuffer.Height);
            // An offline render runs its frames as fast as they come, not at the screen's pace.
            Raylib.SetTargetFPS(World.Offline is null ? _options.TargetFps : 0);
            World.RunFrame();
        }
    }

    private bool _everFocused, _pausedByFocus;

    /// <summary>
    /// The window losing the focus or being minimised is what going to the background is for a phone:
    /// the world gets the pause notification then, and again when the window is back. A window that never
    /// had the focus (a display without a window manager) sends none.
    /// </summary>
    private void NotifyFocusChange()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused) _everFocused = true;
        if (!_everFocused || focused != _pausedByFocus) return;
        _pausedByFocus = !focused;
        World.NotifyPause(_pausedByFocus);
    }

    /// <summary>The phone profile's window turns with the screen orientation: 720×1280 upright, 1280×720 on its side.</summary>
    private void ApplyOrientation()
    {
        var wanted = _orientation.Orientation;
        if (wanted == _appliedOrientation) return;
        _appliedOrientation = wanted;
        if (!_options.Platform.IsMobile) return;
        bool portrait = wanted == ScreenOrientation.Portrait;
        Raylib.SetWindowSize(portrait ? 720 : 1280, portrait ? 1280 : 720);
    }

    /// <summary>Whether the user asked to close the window.</summary>
    /// <remarks>
    /// A close the app holds open (it asks about unsaved work first) does not count; the app asks for the
    /// quit itself. A close that came while a file panel was open is asked about the same way, once the panel is gone.
    /// </remarks>
    public bool CloseRequested
    {
        get
        {
            if (_terminated || AppLifetime.For(World).QuitRequested) return true;
            bool closing = Raylib.WindowShouldClose() || _closedDuringModal;
            _closedDuringModal = false;
            return closing && AppLifetime.For(World).AllowClose();
        }
    }

    private void ReadInput()
    {
        var input = World.Input;
        // The key queue holds every key that went down since the last poll, even one already up again.
        Array.Clear(_keyTapped);
        Array.Clear(_keyDown);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key < RaylibKeyCount) _keyTapped[key] = true;
        // Two keys can mean one (the two Enters): it is down when either is.
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (raylibKey, key) = KeyMap[i];
            _keyDown[(int)key] |= Raylib.IsKeyDown(raylibKey);
            _keyTappedByCode[(int)key] |= _keyTapped[(int)raylibKey];
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            int key = (int)KeyMap[i].Key;
            if (_keyReported[key]) continue;
            _keyReported[key] = true;
            PolledInput.ReportKey(input, KeyMap[i].Key, _keyDown[key], _keyTappedByCode[key]);
        }
        Array.Clear(_keyReported);
        Array.Clear(_keyTappedByCode);
        input.ReportPointer(Raylib.GetMousePosition());
        PolledInput.ReportButton(input, PointerButton.Primary, Raylib.IsMouseButtonDown(MouseButton.Left), ButtonPressWatch.TakePressed(0));
        PolledInput.ReportButton(input, PointerButton.Secondary, Raylib.IsMouseButtonDown(MouseButton.Right), ButtonPressWatch.TakePressed(1));
        PolledInput.ReportButton(input, PointerButton.Middle, Raylib.IsMouseButtonDown(MouseButton.Middle), ButtonPressWatch.TakePressed(2));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.ReportScroll(wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) input.ReportTyped((char)c);
        if (Raylib.IsFileDropped()) input.ReportDroppedFiles(TakeDroppedFiles());
    }

    private static unsafe List<string> TakeDroppedFiles()
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)list.Count);
            for (int i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path) paths.Add(path);
            return paths;
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        map.AddRange(new[]
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftCommand), (KeyboardKey.RightSuper, KeyCode.RightCommand),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.BackQuote),
        });
        return map.ToArray();
    }

    public void Dispose()
    {
        _placement?.Save();
        _presenter.Dispose();
        World.Dispose();
        Raylib.CloseWindow();
    }
}
