namespace Orvanta.Engine;

/// <summary>A component's hook that threw: which component, in which hook, and what it threw.</summary>
public sealed record ComponentFailure(Component Component, string Hook, Exception Exception)
{
    /// <summary>The object's name as the user knows it (template copies lose their "(Clone)" suffix here).</summary>
    public string ObjectName => Component.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
}

/// <summary>
/// Logs components whose hooks throw and raises <see cref="Raised"/> once for each distinct failure (same
/// component type, hook, exception type and message), so a component failing every frame gets one notice
/// for the user while the log counts the repeats.
/// </summary>
public sealed class ComponentFailures
{
    private const int MaxRemembered = 256;
    private readonly World _world;
    private readonly HashSet<(Type, string, Type, string)> _reported = new();

    internal ComponentFailures(World world) => _world = world;

    /// <summary>Raised on the main thread the first time a distinct failure happens.</summary>
    public event Action<ComponentFailure>? Raised;

    internal void Report(Component component, string hook, Exception e)
    {
        _world.Log.Exception(e, $"{component.GetType().Name}.{hook} on \"{component.SceneObject.Name}\"");
        if (_reported.Count >= MaxRemembered) return;
        if (!_reported.Add((component.GetType(), hook, e.GetType(), e.Message))) return;
        Raised?.Invoke(new ComponentFailure(component, hook, e));
    }
}
