using System.Numerics;

namespace Orvanta.Visualizer;

/// <summary>
/// The geometry of a waveform line: the newest samples laid out across a width (or around a ring) and
/// turned into a strip of triangles. Pure arithmetic into arrays the caller keeps, so a frame allocates nothing.
/// </summary>
public static class WaveformShape
{
    /// <summary>Vertices two per point; each segment is drawn with both windings so it shows from either side.</summary>
    public static int VertexCount(int points) => points * 2;

    public static int[] Triangles(int points)
    {
        int segments = Math.Max(0, points - 1);
        var triangles = new int[segments * 12];
        for (int i = 0, k = 0; i < segments; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            triangles[k++] = b0; triangles[k++] = t0; triangles[k++] = t1;
            triangles[k++] = b0; triangles[k++] = t1; triangles[k++] = b1;
            triangles[k++] = b0; triangles[k++] = t1; triangles[k++] = t0;
            triangles[k++] = b0; triangles[k++] = b1; triangles[k++] = t1;
        }
        return triangles;
    }

    /// <summary>
    /// Averages each sample with <paramref name="radius"/> neighbours on each side (a box), into
    /// <paramref name="output"/>; radius 0 copies.
    /// </summary>
    public static void Smooth(ReadOnlySpan<float> samples, int radius, Span<float> output)
    {
        int n = samples.Length;
        if (radius <= 0 || n == 0)
        {
            samples.CopyTo(output);
            return;
        }
        float sum = 0;
        int count = 0;
        for (int k = 0; k <= Math.Min(radius, n - 1); k++) { sum += samples[k]; count++; }
        for (int i = 0; i < n; i++)
        {
            output[i] = sum / count;
            int add = i + radius + 1, drop = i - radius;
            if (add < n) { sum += samples[add]; count++; }
            if (drop >= 0) { sum -= samples[drop]; count--; }
        }
    }

    /// <summary>
    /// Where each point lies in the object's plane: across <paramref name="width"/> centred on the origin with
    /// the value times <paramref name="height"/> upwards, or, when <paramref name="radius"/> is above 0, around
    /// a circle of that radius with the value pushing outwards (the first point at the top, going clockwise).
    /// </summary>
    public static void Points(ReadOnlySpan<float> values, float width, float height, float radius, Span<Vector2> points, Span<Vector2> baseline)
    {
        int n = values.Length;
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? (float)i / (n - 1) : 0.5f;
            float v = values[i] * height;
            if (radius > 0)
            {
                float a = t * 2 * MathF.PI;
                var outward = new Vector2(MathF.Sin(a), MathF.Cos(a));
                points[i] = outward * (radius + v);
                baseline[i] = outward * radius;
            }
            else
            {
                float x = (t - 0.5f) * width;
                points[i] = new Vector2(x, v);
                baseline[i] = new Vector2(x, 0);
            }
        }
    }

    /// <summary>
    /// A line of <paramref name="thickness"/> along the points, or, when <paramref name="filled"/>, a band
    /// from the baseline to each point. The texture coordinate's v is the blend from the low to the high
    /// colour: the point's distance from the baseline over <paramref name="height"/>, 0 to 1.
    /// </summary>
    public static void Strip(ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> baseline, float thickness, bool filled, float height,
        Vector3[] vertices, Vector2[] uv)
    {
        int n = points.Length;
        float half = thickness / 2;
        float scale = height > 0 ? 1 / height : 0;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            float blend = Math.Clamp(Vector2.Distance(p, baseline[i]) * scale, 0f, 1f);
            Vector2 bottom, top;
            if (filled)
            {
                bottom = baseline[i];
                top = p;
            }
            else
            {
                var before = points[Math.Max(0, i - 1)];
                var after = points[Math.Min(n - 1, i + 1)];
                var tangent = after - before;
                float length = tangent.Length();
                var normal = length > 1e-6f ? new Vector2(-tangent.Y, tangent.X) / length : Vector2.UnitY;
                bottom = p - normal * half;
                top = p + normal * half;
            }
            vertices[i * 2] = new Vector3(bottom, 0);
            vertices[i * 2 + 1] = new Vector3(top, 0);
            float u = n > 1 ? (float)i / (n - 1) : 0;
            uv[i * 2] = new Vector2(u, filled ? 0 : blend);
            uv[i * 2 + 1] = new Vector2(u, blend);
        }
    }
}
