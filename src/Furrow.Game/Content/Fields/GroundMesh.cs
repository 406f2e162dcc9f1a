using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content.Fields;

/// <summary>Flat ground pieces: a regular grid of vertices in the local X–Z plane, rows along +X.</summary>
public static class GroundMesh
{
    /// <summary>
    /// A grid of <paramref name="vertsX"/> × <paramref name="vertsZ"/> vertices spaced <paramref name="spacing"/>
    /// apart, its corner at the local origin; vertex (i, j) is number j × vertsX + i.
    /// </summary>
    public static Mesh Grid(int vertsX, int vertsZ, float spacing, string name = "Ground")
    {
        if (vertsX < 2 || vertsZ < 2) throw new ArgumentOutOfRangeException(nameof(vertsX), $"A ground grid needs at least 2 × 2 vertices; got {vertsX} × {vertsZ}.");
        if (!(spacing > 0) || !float.IsFinite(spacing)) throw new ArgumentOutOfRangeException(nameof(spacing), $"Vertex spacing must be a positive number; got {spacing}.");
        int n = vertsX * vertsZ;
        var positions = new Vector3[n];
        var uv = new Vector2[n];
        var normals = new Vector3[n];
        for (int j = 0; j < vertsZ; j++)
            for (int i = 0; i < vertsX; i++)
            {
                int k = j * vertsX + i;
                positions[k] = new Vector3(i * spacing, 0, j * spacing);
                uv[k] = new Vector2(i / (float)(vertsX - 1), j / (float)(vertsZ - 1));
                normals[k] = Mathx.Up;
            }
        var indices = new int[(vertsX - 1) * (vertsZ - 1) * 6];
        int t = 0;
        for (int j = 0; j < vertsZ - 1; j++)
            for (int i = 0; i < vertsX - 1; i++)
            {
                int a = j * vertsX + i, b = a + 1, c = a + vertsX, d = c + 1;
                // Each face normal Cross(second - first, third - first) points up (+Y).
                indices[t++] = a; indices[t++] = c; indices[t++] = b;
                indices[t++] = b; indices[t++] = c; indices[t++] = d;
            }
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetUV(uv);
        mesh.SetTriangles(indices);
        var colors = new Color[n];
        mesh.SetColors(colors);
        return mesh;
    }
}
