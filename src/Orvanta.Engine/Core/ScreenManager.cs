namespace Orvanta.Engine;

/// <summary>
/// Screens by name. Builders are registered per name; a load in place of the others destroys
/// the objects of every open screen, a load on top keeps them. Loads and unloads take effect at
/// the end of the frame that asked for them (asynchronous loads a few frames later).
/// </summary>
public sealed class ScreenManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Screen>> _builders = new();
    private readonly List<Screen> _loaded = new();
    private readonly List<ScreenOperation> _pending = new();
    private Screen? _building;

    /// <summary>How far an asynchronous load advances each frame before it waits at 0.9.</summary>
    public float AsyncProgressPerFrame { get; set; } = 0.15f;

    internal ScreenManager(World world)
    {
        _world = world;
        var untitled = new Screen(world, "Untitled");
        _loaded.Add(untitled);
        ActiveScreen = untitled;
    }

    public Screen ActiveScreen { get; private set; }
    public string ActiveScreenName => ActiveScreen.Name;
    public IReadOnlyList<Screen> Loaded => _loaded;

    internal Screen TargetScreenForNewObjects => _building ?? ActiveScreen;

    public void Register(string name, Action<Screen> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public bool IsLoaded(string name)
    {
        foreach (var screen in _loaded) if (screen.Name == name) return true;
        return false;
    }

    public Screen? GetLoaded(string name)
    {
        foreach (var screen in _loaded) if (screen.Name == name) return screen;
        return null;
    }

    /// <summary>Loads a screen at the end of this frame.</summary>
    public ScreenOperation Load(string name, ScreenLoadMode mode = ScreenLoadMode.Single)
    {
        var op = Queue(name, mode, unload: false);
        op.Synchronous = true;
        return op;
    }

    /// <summary>Loads a screen over several frames; progress stops at 0.9 until activation is allowed.</summary>
    public ScreenOperation LoadAsync(string name, ScreenLoadMode mode = ScreenLoadMode.Single) => Queue(name, mode, unload: false);

    public ScreenOperation Unload(string name) => Queue(name, ScreenLoadMode.Single, unload: true);

    private ScreenOperation Queue(string name, ScreenLoadMode mode, bool unload)
    {
        if (!unload && !_builders.ContainsKey(name))
            throw new ArgumentException($"No screen named \"{name}\" is registered.", nameof(name));
        var op = new ScreenOperation(name, mode, unload);
        _pending.Add(op);
        return op;
    }

    /// <summary>Runs at the end of each frame, after deferred destruction.</summary>
    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.IsUnload)
            {
                var screen = GetLoaded(op.ScreenName);
                if (screen is not null) Close(screen, keepOneOpen: true);
                else _world.Log.Warning($"Cannot unload \"{op.ScreenName}\": it is not loaded.");
                op.Complete();
            }
            else if (op.Synchronous || op.Progress >= 0.9f)
            {
                if (!op.Synchronous && !op.AllowActivation) continue;
                Open(op.ScreenName, op.Mode);
                op.Complete();
            }
            else
            {
                op.Progress = MathF.Min(0.9f, op.Progress + AsyncProgressPerFrame);
            }
        }
        _pending.RemoveAll(static op => op.IsDone);
    }

    private void Open(string name, ScreenLoadMode mode)
    {
        if (mode == ScreenLoadMode.Single)
        {
            for (int i = _loaded.Count - 1; i >= 0; i--) Close(_loaded[i], keepOneOpen: false);
        }
        var screen = new Screen(_world, name);
        _loaded.Add(screen);
        _world.TreeChanged();
        if (mode == ScreenLoadMode.Single || _loaded.Count == 1) ActiveScreen = screen;
        var previous = _building;
        _building = screen;
        try { _builders[name](screen); }
        catch (Exception e) { _world.Log.Exception(e, $"Building the screen \"{name}\" failed"); if (_world.RethrowComponentExceptions) throw; }
        finally { _building = previous; }
    }

    private void Close(Screen screen, bool keepOneOpen)
    {
        var roots = screen.RootList.ToArray();
        foreach (var root in roots) _world.DestroyNow(root);
        screen.IsLoaded = false;
        _loaded.Remove(screen);
        if (_loaded.Count == 0 && keepOneOpen) _loaded.Add(new Screen(_world, "Untitled"));
        _world.TreeChanged();
        if (ActiveScreen == screen && _loaded.Count > 0) ActiveScreen = _loaded[0];
    }
}
