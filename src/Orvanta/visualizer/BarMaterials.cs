using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>Finds the colourable part of a bar: the first child's renderer or UI image.</summary>
public static class BarMaterials
{
    /// <summary>
    /// The bar's own material: the first child's renderer material (copied for this renderer), or a
    /// fresh copy of its UI image's material assigned back to the image; none when it has neither.
    /// </summary>
    public static Material? OwnMaterialOf(Transform bar)
    {
        if (bar.ChildCount == 0) return null;
        var part = bar.GetChild(0).SceneObject;
        var renderer = part.GetComponent<Renderer>();
        if (renderer is not null) return renderer.Material;
        var image = part.GetComponent<Image>();
        if (image?.Material is null) return null;
        var copy = new Material(image.Material);
        image.Material = copy;
        return copy;
    }
}
