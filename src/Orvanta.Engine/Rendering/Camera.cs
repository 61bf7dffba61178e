using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// A camera looks along its object's +Z with +Y up and +X to the right of the picture.
/// Screen points are window pixels from the top-left corner; the camera draws into
/// <see cref="Viewport"/>, a rectangle of the window in fractions (0..1, from the top-left).
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Vector4 BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);
    public bool ClearBackground { get; set; } = true;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }
    /// <summary>x, y, width, height as fractions of the window.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Where the camera draws instead of the window, when set (export, previews); it then fills the whole texture.</summary>
    public RenderTexture? TargetTexture { get; set; }

    protected internal override void OnEnable() => World.Renderers.Add(this);
    protected internal override void OnDisable() => World.Renderers.Remove(this);

    /// <summary>The camera's pixel rectangle in the window: x, y (top-left), width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            if (TargetTexture is not null) return new Vector4(0, 0, TargetTexture.Width, TargetTexture.Height);
            var size = World.ScreenSize;
            return new Vector4(Viewport.X * size.X, Viewport.Y * size.Y, Viewport.Z * size.X, Viewport.W * size.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.W <= 0 ? 1f : rect.Z / rect.W;
        }
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var rect = PixelRect;
        float nx = rect.Z <= 0 ? 0 : (screenPoint.X - rect.X) / rect.Z * 2f - 1f;
        float ny = rect.W <= 0 ? 0 : 1f - (screenPoint.Y - rect.Y) / rect.W * 2f;
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var direction = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        return new Ray(position, Vector3.Transform(direction, rotation));
    }

    /// <summary>A world point as a window pixel (x, y from the top-left) and its depth in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var rect = PixelRect;
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (depth * tanHalf * Aspect);
            ny = local.Y / (depth * tanHalf);
        }
        return new Vector3(rect.X + (nx + 1f) * 0.5f * rect.Z, rect.Y + (1f - ny) * 0.5f * rect.W, local.Z);
    }

    /// <summary>The enabled camera tagged "MainCamera" in the loaded screens, if any (looked up without allocating, every frame if need be).</summary>
    public static Camera? Main(World world)
    {
        var cameras = world.Renderers.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsActiveAndEnabled && camera.SceneObject.Tag == MainCameraTag) return camera;
        }
        return null;
    }
}
