using System.Numerics;

namespace Orvanta.Engine;

public sealed partial class Mesh
{
    private static Mesh? _cubeCorners;

    /// <summary>
    /// The unit cube as its 8 corners and the same 12 triangles, for programs that read no texture
    /// coordinates and take the face normal flat: the software GPU shades each vertex of a draw, so a
    /// cube from its corners costs a third of the 24-vertex one. Each face has a corner of its own that
    /// carries the face's normal and is the provoking vertex of both its triangles (the second one as
    /// written here, the last once the upload has turned the winding for the mirrored Z).
    /// </summary>
    public static Mesh CubeCorners => _cubeCorners ??= Shared(CreateCubeCorners());

    private static Mesh CreateCubeCorners()
    {
        var cube = Cube;
        var corners = new List<Vector3>(8);
        int CornerOf(Vector3 p)
        {
            int i = corners.IndexOf(p);
            if (i >= 0) return i;
            corners.Add(p);
            return corners.Count - 1;
        }
        // The cube's faces as four corners each, in its winding order (two triangles a-b-c and a-c-d).
        var tris = cube.Triangles;
        int faceCount = tris.Length / 6;
        var faces = new int[faceCount][];
        var faceNormals = new Vector3[faceCount];
        for (int f = 0; f < faceCount; f++)
        {
            int a = tris[f * 6], b = tris[f * 6 + 1], c = tris[f * 6 + 2], d = tris[f * 6 + 5];
            faces[f] = [CornerOf(cube.Vertices[a]), CornerOf(cube.Vertices[b]), CornerOf(cube.Vertices[c]), CornerOf(cube.Vertices[d])];
            faceNormals[f] = cube.Normals[a];
        }
        var chosen = new int[faceCount];
        if (!ChooseCorners(faces, chosen, 0, new bool[corners.Count])) throw new InvalidOperationException("The cube's faces cannot each have a corner of their own.");

        // Corners that provoke no face keep the normal of a face they lie on, so every vertex has a real one.
        var normals = new Vector3[corners.Count];
        for (int f = faceCount - 1; f >= 0; f--)
            foreach (int corner in faces[f]) normals[corner] = faceNormals[f];
        var triangles = new int[faceCount * 6];
        for (int f = 0; f < faceCount; f++)
        {
            normals[faces[f][chosen[f]]] = faceNormals[f];
            // The face from its own corner p round to s, split along p-r, each triangle turned (same winding)
            // so that p comes second.
            int p = faces[f][chosen[f]], q = faces[f][(chosen[f] + 1) % 4], r = faces[f][(chosen[f] + 2) % 4], s = faces[f][(chosen[f] + 3) % 4];
            triangles[f * 6] = r; triangles[f * 6 + 1] = p; triangles[f * 6 + 2] = q;
            triangles[f * 6 + 3] = s; triangles[f * 6 + 4] = p; triangles[f * 6 + 5] = r;
        }
        var mesh = new Mesh { Name = "CubeCorners" };
        mesh.Set(corners.ToArray(), normals, new Vector2[corners.Count], triangles);
        return mesh;
    }

    // A corner for each face, none shared: a small search over the faces' four corners each.
    private static bool ChooseCorners(int[][] faces, int[] chosen, int face, bool[] taken)
    {
        if (face == faces.Length) return true;
        for (int k = 0; k < 4; k++)
        {
            int corner = faces[face][k];
            if (taken[corner]) continue;
            taken[corner] = true;
            chosen[face] = k;
            if (ChooseCorners(faces, chosen, face + 1, taken)) return true;
            taken[corner] = false;
        }
        return false;
    }
}
