namespace Orvanta.Engine;

/// <summary>A piece of behaviour or data attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }

    internal void Attach(SceneObject owner) => _owner = owner;
    internal bool IsAttached => _owner is not null;

    // Lifecycle state, reset on every copy.
    internal bool Awoken;
    internal bool EnabledNotified;
    internal bool Started;
    internal bool PendingStart;
    internal int EnabledFrame;
    internal bool DestroyQueued;

    internal void ResetLifecycle()
    {
        _owner = null;
        Awoken = EnabledNotified = Started = PendingStart = DestroyQueued = false;
        EnabledFrame = 0;
        IsDestroyed = false;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>True while this component takes part in the frame loop.</summary>
    public virtual bool IsActiveAndEnabled => _owner is not null && !IsDestroyed && _owner.ActiveInHierarchy;

    // Lifecycle hooks. The frame loop calls only those a type overrides.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>Runs after the cameras have drawn the scene; for overlays such as handles.</summary>
    protected internal virtual void OnAfterRender() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on the new copy after <see cref="World.Instantiate"/> has remapped its fields,
    /// so a component can fix up state that plain field copying does not cover.</summary>
    protected internal virtual void OnCopied(CopyContext context) { }

    public override string ToString() => $"{GetType().Name} on {(_owner is null ? "nothing" : _owner.Name)}";
}
