using System.Numerics;

namespace Orvanta.Engine;

public sealed class WorldOptions
{
    public required IClock Clock { get; init; }
    public required AppPaths Paths { get; init; }
    public PlatformInfo Platform { get; init; } = PlatformInfo.ForThisSystem();
    /// <summary>The app the world runs for (its name, data folder and variables).</summary>
    public AppIdentity Identity { get; init; } = AppIdentity.Unnamed;
    public Log? Log { get; init; }
    /// <summary>Let exceptions from components escape (tests) instead of logging them (the app).</summary>
    public bool RethrowComponentExceptions { get; init; }
}

/// <summary>
/// Everything that runs: the loaded screens and their objects, the frame loop and the services
/// components reach through their scene object. One per host; tests make as many as they like.
/// </summary>
public sealed class World : IDisposable
{
    public World(WorldOptions options)
    {
        Clock = new WorldClock(options.Clock);
        Paths = options.Paths;
        Platform = options.Platform;
        Identity = options.Identity;
        RethrowComponentExceptions = options.RethrowComponentExceptions;
        Log = options.Log ?? new Log(Path.Combine(Paths.PersistentDataPath, "Logs", Identity.LogFileName));
        Time = new FrameTime(Clock);
        Input = new InputState();
        Failures = new ComponentFailures(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Screens = new ScreenManager(this);
        Physics = new Physics(this);
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
        Renderers = new RendererRegistry();
    }

    /// <summary>The host's clock, which an offline render can hold (see <see cref="OfflineFrames"/>).</summary>
    public WorldClock Clock { get; }
    /// <summary>The offline render holding this world, if one does.</summary>
    public OfflineFrames? Offline { get; internal set; }
    public AppPaths Paths { get; }
    public PlatformInfo Platform { get; }
    public AppIdentity Identity { get; }
    public Log Log { get; }
    public FrameTime Time { get; }
    public InputState Input { get; }
    public ScreenManager Screens { get; }
    public RoutineScheduler Routines { get; }
    public Physics Physics { get; }
    /// <summary>The mixer, its output device and the queries on what the scene plays.</summary>
    public AudioSystem Audio { get; }
    /// <summary>The controls' layout, drawing order, pointer and keyboard routing.</summary>
    public UISystem UI { get; }
    /// <summary>The switched-on renderers and cameras of the loaded screens.</summary>
    public RendererRegistry Renderers { get; }
    /// <summary>The backends the host wired in (see <see cref="HostWiring"/>).</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>Components whose hooks threw; the app tells the user once per distinct failure.</summary>
    public ComponentFailures Failures { get; }
    internal Lifecycle Lifecycle { get; }
    public bool RethrowComponentExceptions { get; }

    /// <summary>Size of the drawing surface in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public IFramePresenter? Presenter { get; set; }

    /// <summary>Raised after each frame, when every deferred change has taken effect.</summary>
    public event Action? FrameEnded;

    public int ComponentCount => Lifecycle.ComponentCount;

    /// <summary>Moves whenever the object tree changes shape (objects attached, detached or reordered, screens loaded or
    /// closed, controls' rect transforms added or removed), so what is derived from the tree knows when to look again.</summary>
    internal int TreeVersion { get; private set; }
    internal void TreeChanged() => TreeVersion++;

    // ---- creating and destroying ----

    /// <summary>A new active object at the root of the screen being built, or else of the active screen.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, isTemplate: false);
        if (parent is null) Screens.TargetScreenForNewObjects.AddRoot(obj);
        else Attach(obj, parent);
        Lifecycle.RefreshActive(obj);
        return obj;
    }

    /// <summary>A new template: it lives outside every screen, never runs, and is only copied.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, isTemplate: true);
        if (parent is not null) Attach(obj, parent);
        return obj;
    }

    private static void Attach(SceneObject obj, Transform parent)
    {
        if (parent.SceneObject.IsTemplate != obj.IsTemplate)
            throw new InvalidOperationException("Templates and scene objects cannot be parented to each other.");
        parent.AttachChildDuringCopy(obj.Transform);
    }

    /// <summary>
    /// Copies an object tree (a template or a live object) as a new live object named after it with
    /// "(Clone)", under <paramref name="parent"/> (keeping the original's local placement) or at the
    /// root of the active screen. The copy's components start afresh.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        if (!original.IsAlive()) throw new ArgumentException("Cannot copy an object that has been destroyed.", nameof(original));
        var copy = Copier.Copy(this, original, asTemplate: false);
        if (parent is null) Screens.TargetScreenForNewObjects.AddRoot(copy);
        else Attach(copy, parent);
        RegisterTree(copy);
        Lifecycle.RefreshActive(copy);
        return copy;
    }

    /// <summary>Copies an object tree into a new template (for building template variants).</summary>
    public SceneObject CopyAsTemplate(SceneObject original) => Copier.Copy(this, original, asTemplate: true);

    private void RegisterTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
            if (c is not Transform) Lifecycle.Register(c);
        foreach (var child in obj.Transform.ChildList) RegisterTree(child.SceneObject);
    }

    /// <summary>Destroys an object (with its children and components) or one component at the end of this frame.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target.IsAlive()) Lifecycle.QueueDestroy(target);
    }

    internal void DestroyNow(EngineObject target) => Lifecycle.DestroyNow(target);

    // ---- look-ups ----

    /// <summary>The first active object with this name in the loaded screens.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var screen in Screens.Loaded)
            foreach (var root in screen.RootList)
            {
                var found = FindIn(root, static (o, n) => o.Name == n, name);
                if (found is not null) return found;
            }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var screen in Screens.Loaded)
            foreach (var root in screen.RootList)
            {
                var found = FindIn(root, static (o, t) => o.Tag == t, tag);
                if (found is not null) return found;
            }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        foreach (var screen in Screens.Loaded)
            foreach (var root in screen.RootList) CollectTagged(root, tag, results);
        return results;
    }

    private static SceneObject? FindIn(SceneObject obj, Func<SceneObject, string, bool> match, string value)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return null;
        if (match(obj, value)) return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var found = FindIn(child.SceneObject, match, value);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (obj.Tag == tag) results.Add(obj);
        foreach (var child in obj.Transform.ChildList) CollectTagged(child.SceneObject, tag, results);
    }

    /// <summary>The first component of a type in the loaded screens; hidden objects too when asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var screen in Screens.Loaded)
            foreach (var root in screen.RootList) root.GetComponentsInChildren(results, includeInactive);
        if (!includeInactive) results.RemoveAll(static c => c is Behaviour { Enabled: false });
        return results;
    }

    // ---- the frame loop ----

    private double _fixedAccumulator;

    /// <summary>
    /// One frame: input, starts, fixed updates, updates, resumed routines, late updates, drawing,
    /// after-render drawing, end-of-frame routines, then deferred destruction and screen changes.
    /// </summary>
    public void RunFrame()
    {
        Offline?.BeginFrame();
        Time.BeginFrame();
        Audio.BeginFrame();
        Input.BeginFrame();
        Lifecycle.RunStarts();

        _fixedAccumulator += Time.DeltaTime;
        for (int steps = 0; _fixedAccumulator >= Time.FixedDeltaTime && steps < 10; steps++)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            Lifecycle.RunFixedUpdates();
        }
        if (_fixedAccumulator > Time.FixedDeltaTime) _fixedAccumulator = 0;

        Lifecycle.RunUpdates();
        Routines.Resume(endOfFrame: false);
        Lifecycle.RunLateUpdates();

        Presenter?.DrawScene(this);
        Lifecycle.RunAfterRender();
        Presenter?.FinishFrame(this);

        Routines.Resume(endOfFrame: true);
        Lifecycle.ProcessDestroyQueue();
        Screens.ProcessPending();
        Lifecycle.ProcessDestroyQueue();
        FrameEnded?.Invoke();
    }

    public void NotifyPause(bool paused) => Lifecycle.NotifyPause(paused);
    public void NotifyQuit() => Lifecycle.NotifyQuit();

    public void Dispose()
    {
        Audio.Dispose();
        Log.Dispose();
    }
}
