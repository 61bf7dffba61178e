namespace Orvanta.Engine;

/// <summary>A loaded screen: a named set of root objects that load and unload together.</summary>
public sealed class Screen
{
    internal readonly List<SceneObject> RootList = new();

    internal Screen(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => RootList;

    internal void AddRoot(SceneObject obj)
    {
        obj.RootScreen = this;
        RootList.Add(obj);
        World.TreeChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        RootList.Remove(obj);
        obj.RootScreen = null;
        World.TreeChanged();
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        RootList.Remove(obj);
        RootList.Insert(Math.Clamp(index, 0, RootList.Count), obj);
        World.TreeChanged();
    }

    public override string ToString() => Name;
}

/// <summary>Work that completes on a later frame; a routine can wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    /// <summary>0 to 1.</summary>
    float Progress { get; }
}

public enum ScreenLoadMode { Single, Additive }

/// <summary>A screen load or unload in progress.</summary>
public sealed class ScreenOperation : IAsyncOperation
{
    internal ScreenOperation(string screenName, ScreenLoadMode mode, bool unload)
    {
        ScreenName = screenName;
        Mode = mode;
        IsUnload = unload;
    }

    public string ScreenName { get; }
    public ScreenLoadMode Mode { get; }
    public bool IsUnload { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    /// <summary>While false, a load stops at 0.9 and the new screen waits to be shown.</summary>
    public bool AllowActivation { get; set; } = true;
    internal bool Synchronous;
    public event Action<ScreenOperation>? Completed;
    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
