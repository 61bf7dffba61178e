using System.Numerics;

namespace Orvanta.Engine;

/// <summary>Immediate layout of one control tree.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => UISystem.Layout(rect.SceneObject);
}
