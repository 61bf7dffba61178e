using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// Something the cameras draw. A renderer shares its material with others until <see cref="Material"/>
/// is read, which gives it a copy of its own (so one bar can change its colour without changing all).
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _material;
    private bool _ownsMaterial;
    private List<Material>? _extraPasses;

    /// <summary>The material as set, shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set { _material = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material? Material
    {
        get
        {
            if (_material is not null && !_ownsMaterial)
            {
                _material = new Material(_material);
                _ownsMaterial = true;
            }
            return _material;
        }
        set { _material = value; _ownsMaterial = value is not null; }
    }

    /// <summary>Drawing order among renderers of the same material queue.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Strength (0 to 1) of a soft light around what this renderer draws; 0 draws none. The window
    /// draws the glowing renderers again into a small picture and lays it, blurred, over the frame.</summary>
    public float Glow { get; set; }

    /// <summary>Extra materials drawn over the renderer's own, e.g. the selection outline.</summary>
    public IReadOnlyList<Material> ExtraPasses => (IReadOnlyList<Material>?)_extraPasses ?? Array.Empty<Material>();

    public void AddExtraPass(Material material)
    {
        _extraPasses ??= new List<Material>();
        if (!_extraPasses.Contains(material)) _extraPasses.Add(material);
    }

    public bool RemoveExtraPass(Material material) => _extraPasses?.Remove(material) ?? false;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The box in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    protected internal override void OnEnable() => World.Renderers.Add(this);
    protected internal override void OnDisable() => World.Renderers.Remove(this);

    protected internal override void OnCopied(CopyContext context)
    {
        // A copy starts by sharing the original's material, and without its highlights.
        _ownsMaterial = false;
        _extraPasses = _extraPasses is null ? null : new List<Material>();
    }

    protected Bounds ToWorld(Bounds local)
    {
        var matrix = Transform.LocalToWorldMatrix;
        var min = local.Min;
        var max = local.Max;
        var world = new Bounds(Vector3.Transform(local.Center, matrix), Vector3.Zero);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            world.Encapsulate(Vector3.Transform(corner, matrix));
        }
        return world;
    }
}

/// <summary>Draws a mesh (a cube by default) with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh Mesh { get; set; } = Mesh.Cube;

    public override Bounds LocalBounds => Mesh.Bounds;
    public override Bounds Bounds => ToWorld(Mesh.Bounds);
}
