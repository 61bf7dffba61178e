using System.Numerics;

namespace Orvanta.Engine;

/// <summary>
/// The six planes of what a camera sees, in engine world space, for skipping renderers wholly outside it.
/// Tested with a sphere around the renderer's mesh, so the test errs on the side of drawing.
/// </summary>
internal struct ViewVolume
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <param name="clipFromWorld">Engine world space to clip space, in the column-vector form the GPU uses.</param>
    public void Set(in Matrix4x4 clipFromWorld)
    {
        var m = clipFromWorld;
        var w = new Vector4(m.M41, m.M42, m.M43, m.M44);
        var x = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var y = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var z = new Vector4(m.M31, m.M32, m.M33, m.M34);
        _left = Normalize(w + x);
        _right = Normalize(w - x);
        _bottom = Normalize(w + y);
        _top = Normalize(w - y);
        _near = Normalize(w + z);
        _far = Normalize(w - z);
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0 ? plane / length : plane;
    }

    /// <summary>Whether the mesh sphere (<paramref name="center"/>, <paramref name="radius"/> in the object's space) may be seen.</summary>
    public readonly bool MaySee(in Matrix4x4 localToWorld, Vector3 center, float radius)
    {
        var c = Vector3.Transform(center, localToWorld);
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        float r = -radius * scale;
        var p = new Vector4(c, 1);
        return Vector4.Dot(_left, p) >= r && Vector4.Dot(_right, p) >= r && Vector4.Dot(_bottom, p) >= r
            && Vector4.Dot(_top, p) >= r && Vector4.Dot(_near, p) >= r && Vector4.Dot(_far, p) >= r;
    }
}
