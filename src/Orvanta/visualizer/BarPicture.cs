using Orvanta.Engine;

namespace Orvanta.Visualizer;

/// <summary>
/// The picture a picture spectrum shows on its bars, kept with the spectrum so it shows at once, survives
/// its rebuilds and is saved with the project. Each bar's picture is as wide as the bar and keeps the
/// picture's proportions, standing on the bar's foot. Bars are checked every frame without allocating;
/// only a bar that does not show the picture yet is changed.
/// </summary>
public sealed class BarPicture : Behaviour
{
    private Texture2D? _picture;
    private Sprite? _sprite;
    private readonly List<SpriteRenderer> _renderers = new();

    /// <summary>Where the picture came from (a file path or address), copied into the project on save.</summary>
    public string Location = "";

    public Texture2D? Picture
    {
        get => _picture;
        set
        {
            _picture = value;
            _sprite = value is null ? null : Sprite.FromPicture(value);
            ShowOnBars();
        }
    }

    protected override void LateUpdate() => ShowOnBars();

    private void ShowOnBars()
    {
        if (_sprite is null || IsDestroyed) return;
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (ReferenceEquals(renderer.Sprite, _sprite)) continue;
            renderer.Sprite = _sprite;
            renderer.Color = Color.White;
            if (renderer.SharedMaterial is { } material) material.MainTexture = _sprite.Texture;
            FitToBar(renderer.Transform, _sprite);
        }
    }

    /// <summary>One bar unit wide, as tall as the picture's proportions make it, with its foot at the bar's origin.</summary>
    public static void FitToBar(Transform part, Sprite sprite)
    {
        var size = sprite.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float unit = 1 / size.X;
        part.LocalScale = new System.Numerics.Vector3(unit, unit, 1);
        part.LocalPosition = new System.Numerics.Vector3(0, 0.5f * size.Y / size.X, 0);
    }
}
