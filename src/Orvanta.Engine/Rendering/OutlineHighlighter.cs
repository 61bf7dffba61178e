using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// Marks renderers as highlighted: a highlighted renderer is drawn once more with the outline material
/// (shader "Custom/Outline"). Get it with <c>World.Services.Get&lt;IHighlighter&gt;()</c>.
/// </summary>
public interface IHighlighter
{
    Material OutlineMaterial { get; }
    void Highlight(Renderer renderer);
    void Unhighlight(Renderer renderer);
    bool IsHighlighted(Renderer renderer);
}

/// <summary>Highlights by adding the shared outline material as an extra pass on the renderer.</summary>
public sealed class OutlineHighlighter : IHighlighter
{
    public OutlineHighlighter()
    {
        OutlineMaterial = new Material(BuiltinShaders.OutlineName);
        OutlineMaterial.SetColor("_OutlineColor", new Color(1f, 0.6f, 0.1f, 1f));
        OutlineMaterial.SetFloat("_Outline", 0.08f);
        OutlineMaterial.SetFloat("_OutlinePixels", 2f);
    }

    public Material OutlineMaterial { get; }
    public void Highlight(Renderer renderer) => renderer.AddExtraPass(OutlineMaterial);
    public void Unhighlight(Renderer renderer) => renderer.RemoveExtraPass(OutlineMaterial);
    public bool IsHighlighted(Renderer renderer) => renderer.ExtraPasses.Contains(OutlineMaterial);
}
