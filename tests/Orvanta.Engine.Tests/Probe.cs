using Orvanta.Engine;

namespace Orvanta.Engine.Tests;

/// <summary>Records which lifecycle hooks ran, with the frame they ran on.</summary>
public sealed class Probe : Behaviour
{
    public readonly List<string> Calls = new();
    public Action<Probe>? OnUpdate;

    private void Record(string hook) => Calls.Add($"{hook}@{World.Time.FrameCount}");

    protected override void Awake() => Record("Awake");
    protected override void OnEnable() => Record("OnEnable");
    protected override void Start() => Record("Start");
    protected override void Update() { Record("Update"); OnUpdate?.Invoke(this); }
    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() => Record("OnDestroy");
}

/// <summary>A component with references, for checking what copying remaps.</summary>
public sealed class Linker : Behaviour
{
    public SceneObject? Target;
    public Transform? ChildTransform;
    public Probe? OtherProbe;
    public List<SceneObject> Items = new();
    public float[] Buffer = new float[4];
    public int Number;
}
