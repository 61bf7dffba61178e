/*
 * Calls the hooks of a world's components and keeps the state that decides when each is due.
 * Register files a component into a list for each per-frame hook it overrides; Activate and
 * Deactivate then pair the enable and disable hooks by flags stored on the component, and queue
 * its Start. RunStarts must have started a component before the per-frame phases will call it.
 * Destruction marks objects first and trims the lists later, in Compact. Each hook goes through
 * Call, which reports exceptions or lets them pass, as the world chooses.
 */
using System.Reflection;

namespace Orvanta.Engine;

/// <summary>
/// Drives components through their lifecycle: awake and enable with the active state, start on
/// the frame after they are enabled, the per-frame hooks, and destruction at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnAfterRender, OnDisable, OnDestroy, Quit, PauseOn, PauseOff }

    /// <summary>
    /// These names reach the failure report through ToString, so PauseOn and PauseOff appear there
    /// although both call OnApplicationPause.
    /// </summary>
    private readonly World _world;
    private readonly List<Component> _all = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _afterRenderers = new();
    /// <summary>
    /// RunStarts swaps this list with the spare, so components enabled while it runs are added to a
    /// list it is not walking.
    /// </summary>
    private List<Component> _pendingStart = new();
    private List<Component> _pendingStartSpare = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroyBatch = new();
    /// <summary>
    /// Set when something is destroyed. The lists are trimmed later because a phase may be stepping
    /// through one by index.
    /// </summary>
    private bool _listsDirty;

    public Lifecycle(World world) => _world = world;

    public int ComponentCount => _all.Count;

    // ---- registration and active state ----

    public void ComponentAdded(Component component)
    {
        // Templates stay out of every list and are never activated from here.
        if (component.SceneObject.IsTemplate) return;
        Register(component);
        if (component.SceneObject.ActiveInHierarchy) Activate(component);
    }

    public void Register(Component component)
    {
        _all.Add(component);
        var hooks = HookTable.For(component.GetType());
        if (hooks.FixedUpdate) _fixedUpdaters.Add(component);
        if (hooks.Update) _updaters.Add(component);
        if (hooks.LateUpdate) _lateUpdaters.Add(component);
        if (hooks.AfterRender) _afterRenderers.Add(component);
    }

    /// <summary>
    /// Recomputes the active state from the parent down. An object without a parent counts as
    /// having an active parent only when it belongs to a screen.
    /// </summary>
    public void RefreshActive(SceneObject obj)
    {
        if (obj.IsTemplate || obj.IsDestroyed) return;
        var parent = obj.Transform.Parent;
        bool parentActive = parent is null ? obj.Screen is not null : parent.SceneObject.ActiveInHierarchy;
        Apply(obj, parentActive);
    }

    private void Apply(SceneObject obj, bool parentActive)
    {
        bool active = obj.ActiveSelf && parentActive;
        // Descendants depend on this object only through its active state, so an unchanged state
        // ends the walk here.
        if (active == obj.ActiveInHierarchy) return;
        obj.ActiveInHierarchy = active;
        var components = obj.ComponentList;
        // Counted by index because a hook may add components to this object. Such a component is
        // activated on being added, and meeting it again here does nothing, thanks to its flags.
        for (int i = 0; i < components.Count; i++)
        {
            if (active) Activate(components[i]);
            else Deactivate(components[i]);
        }
        var children = obj.Transform.ChildList;
        // Reads the state afresh, since a hook above may have switched this object again.
        for (int i = 0; i < children.Count; i++) Apply(children[i].SceneObject, obj.ActiveInHierarchy);
    }

    public void RefreshComponent(Component component)
    {
        if (component.SceneObject.IsTemplate) return;
        if (component.IsActiveAndEnabled) Activate(component);
        else Deactivate(component);
    }

    /// <summary>
    /// Safe to repeat: the flags let only missing steps run. Awake needs just an active object, so
    /// a disabled behaviour still gets it; OnEnable also needs the component itself enabled.
    /// </summary>
    private void Activate(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            // Set before the call, so that Awake changing Enabled, which leads back here, cannot
            // run Awake twice. The enabled test below comes after it because Awake may have
            // switched the component off.
            c.Awoken = true;
            Call(c, Hook.Awake);
        }
        if (c.IsActiveAndEnabled && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Call(c, Hook.OnEnable);
            if (!c.Started && !c.PendingStart)
            {
                c.PendingStart = true;
                // RunStarts compares this with the current frame: a component enabled in frame 7
                // starts in frame 8 at the earliest.
                c.EnabledFrame = _world.Time.FrameCount;
                _pendingStart.Add(c);
            }
        }
    }

    private void Deactivate(Component c)
    {
        // OnDisable runs only to match an earlier OnEnable, so repeated calls do nothing.
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        Call(c, Hook.OnDisable);
        if (c is Behaviour b) _world.Routines.StopAll(b);
    }

    // ---- frame phases ----

    /// <summary>Starts every component enabled before this frame began.</summary>
    public void RunStarts()
    {
        int frame = _world.Time.FrameCount;
        var current = _pendingStart;
        var survivors = _pendingStartSpare;
        survivors.Clear();
        _pendingStart = survivors;
        _pendingStartSpare = current;
        for (int i = 0; i < current.Count; i++)
        {
            var c = current[i];
            if (c.IsDestroyed) { c.PendingStart = false; continue; }
            // Enabled during this frame, or switched off while waiting: it stays queued with
            // PendingStart still set, so Activate does not add it a second time.
            if (c.EnabledFrame >= frame || !c.IsActiveAndEnabled) { survivors.Add(c); continue; }
            c.PendingStart = false;
            // Set before the call, so a Start that throws is not retried and the component still
            // gets its per-frame hooks.
            c.Started = true;
            Call(c, Hook.Start);
        }
        current.Clear();
    }

    public void RunFixedUpdates() => RunPhase(_fixedUpdaters, Hook.FixedUpdate);
    public void RunUpdates() => RunPhase(_updaters, Hook.Update);
    public void RunLateUpdates() => RunPhase(_lateUpdaters, Hook.LateUpdate);
    public void RunAfterRender() => RunPhase(_afterRenderers, Hook.OnAfterRender);

    private void RunPhase(List<Component> list, Hook hook)
    {
        // The count is taken once, so components registered by a hook during this pass are not
        // visited in it. Destroyed ones remain in the list but fail the active test below.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) Call(c, hook);
        }
    }

    /// <summary>
    /// Reaches disabled components too, as long as they have been awake.
    /// </summary>
    public void NotifyQuit()
    {
        for (int i = 0; i < _all.Count; i++)
            if (!_all[i].IsDestroyed && _all[i].Awoken) Call(_all[i], Hook.Quit);
    }

    public void NotifyPause(bool paused)
    {
        for (int i = 0; i < _all.Count; i++)
            if (!_all[i].IsDestroyed && _all[i].Awoken) Call(_all[i], paused ? Hook.PauseOn : Hook.PauseOff);
    }

    // ---- destruction ----

    public void QueueDestroy(EngineObject target)
    {
        // DestroyQueued keeps a target from being queued twice. The Transform case must stand
        // before Component, as a transform is also a component. Null or an already destroyed
        // target matches no case that queues it.
        switch (target)
        {
            case SceneObject obj when !obj.IsDestroyed && !obj.DestroyQueued:
                obj.DestroyQueued = true;
                _destroyQueue.Add(obj);
                break;
            case Transform:
                _world.Log.Error("A transform cannot be destroyed on its own; destroy its scene object instead.");
                break;
            case Component c when !c.IsDestroyed && !c.DestroyQueued:
                c.DestroyQueued = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    /// <summary>Destroys everything queued this frame, including what <c>OnDestroy</c> queues meanwhile.</summary>
    public void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            // Moved to a batch so that hooks can queue more while it is walked; the outer loop
            // then takes those in the same call.
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyBatch.Count; i++) DestroyNow(_destroyBatch[i]);
            _destroyBatch.Clear();
        }
        if (_listsDirty) Compact();
    }

    public void DestroyNow(EngineObject target)
    {
        // A child queued together with its parent is already destroyed when its own turn comes.
        if (target.IsDestroyed) return;
        if (target is SceneObject obj) DestroyObject(obj);
        else if (target is Component c && c is not Transform) DestroyComponent(c);
    }

    private void DestroyObject(SceneObject obj)
    {
        // Disables the whole tree before finishing any of it, so each OnDisable runs while no part
        // of the tree is yet marked destroyed by this call.
        if (!obj.IsTemplate) DisableTree(obj);
        obj.Transform.Detach();
        FinishTree(obj);
        _listsDirty = true;
    }

    private void DisableTree(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = false;
            foreach (var c in obj.ComponentList) Deactivate(c);
        }
        foreach (var child in obj.Transform.ChildList) DisableTree(child.SceneObject);
    }

    private void FinishTree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            // A component that was never active gets no OnDestroy. The destroyed mark follows the
            // hook, so IsAlive still holds inside it.
            if (c.Awoken) Call(c, Hook.OnDestroy);
            c.IsDestroyed = true;
        }
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.ChildList) FinishTree(child.SceneObject);
    }

    private void DestroyComponent(Component c)
    {
        Deactivate(c);
        if (c.Awoken) Call(c, Hook.OnDestroy);
        c.IsDestroyed = true;
        c.SceneObject.ComponentList.Remove(c);
        if (c is RectTransform) _world.TreeChanged();
        _listsDirty = true;
    }

    /// <summary>
    /// The pending-start list needs no trimming here, because RunStarts drops destroyed components
    /// itself.
    /// </summary>
    private void Compact()
    {
        _listsDirty = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _afterRenderers.RemoveAll(static c => c.IsDestroyed);
    }

    // ---- calling hooks ----

    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.FixedUpdate: c.FixedUpdate(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnAfterRender: c.OnAfterRender(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
                case Hook.Quit: c.OnApplicationQuit(); break;
                case Hook.PauseOn: c.OnApplicationPause(true); break;
                case Hook.PauseOff: c.OnApplicationPause(false); break;
            }
        }
        catch (Exception e) when (!_world.RethrowComponentExceptions)
        {
            _world.Failures.Report(c, hook.ToString(), e);
        }
    }

    /// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
    private sealed class HookTable
    {
        private static readonly Dictionary<Type, HookTable> Cache = new();
        public bool FixedUpdate, Update, LateUpdate, AfterRender;

        public static HookTable For(Type type)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(type, out var table)) return table;
                table = new HookTable
                {
                    FixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
                    Update = Overrides(type, nameof(Component.Update)),
                    LateUpdate = Overrides(type, nameof(Component.LateUpdate)),
                    AfterRender = Overrides(type, nameof(Component.OnAfterRender)),
                };
                Cache[type] = table;
                return table;
            }
        }

        private static bool Overrides(Type type, string name)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // An override in any class between Component and this type counts, since the lookup
            // finds inherited methods.
            return method is not null && method.DeclaringType != typeof(Component);
        }
    }
}
