namespace Orvanta.Engine;

/// <summary>The renderers and cameras of a world's loaded screens that are switched on, in the order they appeared.</summary>
public sealed class RendererRegistry
{
    internal RendererRegistry() { }

    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();

    public IReadOnlyList<Renderer> All => _renderers;
    /// <summary>Enabled cameras, in the order they were enabled (the host sorts by depth).</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Renderer renderer) => _renderers.Add(renderer);
    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);
}
