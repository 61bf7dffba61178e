namespace Orvanta.Engine;

/// <summary>
/// The backends a host wires into a world (audio device, file panels, …), one per interface.
/// The host sets them in one place; components ask for the interface, never for the backend.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is wired into this world.");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
