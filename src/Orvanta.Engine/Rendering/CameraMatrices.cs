using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// The matrices a camera draws with, in OpenGL's column-vector form (depth −1..1), so that the picture
/// lands where <see cref="Camera.WorldToScreenPoint"/> and <see cref="Camera.ScreenPointToRay"/> say.
/// The engine's world is left-handed (+Z away from the camera) and OpenGL's right-handed, so every
/// position is mirrored in Z on the way to the GPU.
/// </summary>
public static class CameraMatrices
{
    /// <summary>Turns engine coordinates into OpenGL's (and back): Z mirrored.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An object's engine matrix (row-vector form) as the GPU's model matrix.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineRowMatrix) => Matrix4x4.Transpose(Mirror * engineRowMatrix * Mirror);

    /// <summary>The camera's projection for a drawing rectangle of this width ÷ height.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float n = camera.NearClipPlane, f = camera.FarClipPlane;
        if (camera.Orthographic)
        {
            float s = camera.OrthographicSize;
            return new Matrix4x4(
                1 / (s * aspect), 0, 0, 0,
                0, 1 / s, 0, 0,
                0, 0, -2 / (f - n), -(f + n) / (f - n),
                0, 0, 0, 1);
        }
        float t = 1 / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), 2 * f * n / (n - f),
            0, 0, -1, 0);
    }

    /// <summary>The camera's view: the inverse of its placement, mirrored.</summary>
    public static Matrix4x4 View(Camera camera)
    {
        var world = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(camera.Transform.Position);
        Matrix4x4.Invert(Mirror * world * Mirror, out var view);
        return Matrix4x4.Transpose(view);
    }

    /// <summary>Where an engine point lands in clip space (before the divide by w) through projection × view.</summary>
    public static Vector4 ToClip(Matrix4x4 viewProjection, Vector3 enginePoint) =>
        Vector4.Transform(new Vector4(enginePoint.X, enginePoint.Y, -enginePoint.Z, 1), Matrix4x4.Transpose(viewProjection));
}
