using System.Numerics;
using Orvanta.Engine;

namespace Orvanta.Gizmo;

/// <summary>
/// The outline drawn around selected objects: through the host's highlighter when there is one,
/// otherwise as an extra outline pass on each renderer.
/// </summary>
public sealed class SelectionHighlight : ICopyOnClone
{
    private IHighlighter? _highlighter;
    private Material? _outlineMaterial;
    private readonly HashSet<Renderer> _highlighted = new();
    private readonly List<Renderer> _renderersBuffer = new();

    /// <summary>Sets how outlines are drawn; called once the world's services are known.</summary>
    public void Use(IHighlighter? highlighter, Material outlineMaterial)
    {
        _highlighter = highlighter;
        _outlineMaterial = outlineMaterial;
    }

    /// <summary>A copy draws outlines the same way and starts with none drawn.</summary>
    object ICopyOnClone.CopyFor(CopyContext context)
    {
        var copy = new SelectionHighlight();
        if (_outlineMaterial is not null) copy.Use(_highlighter, _outlineMaterial);
        return copy;
    }

    public IReadOnlyCollection<Renderer> Renderers => _highlighted;

    public void Add(Transform target)
    {
        _renderersBuffer.Clear();
        target.SceneObject.GetComponentsInChildren(_renderersBuffer, includeInactive: true);
        foreach (var renderer in _renderersBuffer)
        {
            if (!_highlighted.Add(renderer)) continue;
            if (_highlighter is not null) _highlighter.Highlight(renderer);
            else renderer.AddExtraPass(_outlineMaterial!);
        }
    }

    public void Remove(Transform target)
    {
        _renderersBuffer.Clear();
        target.SceneObject.GetComponentsInChildren(_renderersBuffer, includeInactive: true);
        foreach (var renderer in _renderersBuffer)
            if (_highlighted.Remove(renderer)) Unhighlight(renderer);
    }

    public void Clear()
    {
        foreach (var renderer in _highlighted) Unhighlight(renderer);
        _highlighted.Clear();
    }

    public void PruneDestroyed() => _highlighted.RemoveWhere(static r => !r.IsAlive());

    /// <summary>
    /// The centre of an object: of the bounds of all its renderers and its children's (<c>All</c>), or of
    /// its own renderer (<c>Solo</c>); its position when there is no renderer to measure.
    /// </summary>
    public Vector3 CenterOf(Transform target, CenterType type)
    {
        if (type == CenterType.Solo)
        {
            var own = target.SceneObject.GetComponent<Renderer>();
            return own is not null ? own.Bounds.Center : target.Position;
        }
        _renderersBuffer.Clear();
        target.SceneObject.GetComponentsInChildren(_renderersBuffer);
        if (_renderersBuffer.Count == 0) return target.Position;
        var bounds = _renderersBuffer[0].Bounds;
        for (int i = 1; i < _renderersBuffer.Count; i++) bounds.Encapsulate(_renderersBuffer[i].Bounds);
        return bounds.Center;
    }

    private void Unhighlight(Renderer renderer)
    {
        if (_highlighter is not null) _highlighter.Unhighlight(renderer);
        else renderer.RemoveExtraPass(_outlineMaterial!);
    }
}
