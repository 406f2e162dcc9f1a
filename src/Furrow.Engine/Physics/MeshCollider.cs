using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// A collider from raw mesh arrays (positions, triangle indices, optional texture coordinates) in the
/// object's local frame. Convex: the hull of the positions, usable on moving bodies. Not convex: the exact
/// triangles, for static ground and kinematic bodies (on a dynamic body its hull is used, with a warning).
/// Triangles are solid on their front side only, the side (b - a) × (c - a) points to; ray casts hit both sides.
/// A ray cast that hits a triangle mesh reports the texture coordinate at the hit when uvs were given.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] positions = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();
    Vector2[]? uvs;
    bool convex;

    [NonSerialized] bool warnedHull;

    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value) return;
            if (value && positions.Length > 0) CheckVolume(positions);
            convex = value;
            Changed();
        }
    }

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<int> Indices => indices;
    public IReadOnlyList<Vector2>? Uvs => uvs;
    public bool HasMesh => indices.Length > 0;

    /// <summary>
    /// Sets the mesh. The arrays are copied. Fails, naming the object, when the mesh has no usable
    /// triangle, an index is out of range, a value is not finite, or the uv count differs from the positions.
    /// Individual zero-area triangles are skipped.
    /// </summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshPositions, ReadOnlySpan<int> meshIndices, ReadOnlySpan<Vector2> meshUvs = default)
    {
        string who = $"mesh collider on '{SceneObject.Name}'";
        if (meshPositions.Length < 3) throw new ArgumentException($"The {who} needs at least 3 positions (got {meshPositions.Length}).", nameof(meshPositions));
        if (meshIndices.Length < 3 || meshIndices.Length % 3 != 0)
            throw new ArgumentException($"The {who} needs triangle indices in threes (got {meshIndices.Length}).", nameof(meshIndices));
        if (!meshUvs.IsEmpty && meshUvs.Length != meshPositions.Length)
            throw new ArgumentException($"The {who} has {meshUvs.Length} texture coordinates for {meshPositions.Length} positions.", nameof(meshUvs));
        for (int i = 0; i < meshPositions.Length; i++)
        {
            var p = meshPositions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"The {who} has a non-finite position at {i}.", nameof(meshPositions));
        }
        int usable = 0;
        for (int t = 0; t < meshIndices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
                if ((uint)meshIndices[t + k] >= (uint)meshPositions.Length)
                    throw new ArgumentException($"The {who} has index {meshIndices[t + k]} at {t + k}, outside its {meshPositions.Length} positions.", nameof(meshIndices));
            if (!IsDegenerate(meshPositions[meshIndices[t]], meshPositions[meshIndices[t + 1]], meshPositions[meshIndices[t + 2]])) usable++;
        }
        if (usable == 0) throw new ArgumentException($"The {who} is degenerate: every triangle has zero area.", nameof(meshIndices));
        var newPositions = meshPositions.ToArray();
        if (convex) CheckVolume(newPositions);
        positions = newPositions;
        indices = meshIndices.ToArray();
        uvs = meshUvs.IsEmpty ? null : meshUvs.ToArray();
        Changed();
    }

    void CheckVolume(Vector3[] pts)
    {
        // A hull needs four points that are not on one plane.
        var a = pts[0];
        int bi = -1, ci = -1;
        for (int i = 1; i < pts.Length && bi < 0; i++)
            if (Vector3.DistanceSquared(pts[i], a) > 1e-10f) bi = i;
        if (bi >= 0)
            for (int i = 1; i < pts.Length && ci < 0; i++)
                if (Vector3.Cross(pts[bi] - a, pts[i] - a).LengthSquared() > 1e-12f) ci = i;
        if (ci >= 0)
        {
            var n = Vector3.Cross(pts[bi] - a, pts[ci] - a);
            float scale = MathF.Sqrt(n.Length());
            foreach (var p in pts)
                if (MathF.Abs(Vector3.Dot(p - a, n)) > 1e-6f * MathF.Max(1f, scale)) return;
        }
        throw new ArgumentException($"The convex mesh collider on '{SceneObject.Name}' is degenerate: its points are flat, so they enclose no volume.");
    }

    static bool IsDegenerate(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        if (indices.Length == 0)
        {
            Log.Error($"The mesh collider on '{SceneObject.Name}' has no mesh; it takes no part in physics.");
            return;
        }
        if (convex || forDynamicBody)
        {
            if (!convex && forDynamicBody && !warnedHull)
            {
                warnedHull = true;
                Log.Warning($"The mesh collider on '{SceneObject.Name}' is on a moving body but not convex; its convex hull is used.");
            }
            var pts = new JVector[positions.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = positions[i] * scale;
            into.Add(Place(new PointCloudShape(pts), translation, rotation));
            return;
        }

        var verts = new JVector[positions.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = translation + Vector3.Transform(positions[i] * scale, rotation);
        var kept = new List<int>(indices.Length);
        var source = new List<int>(indices.Length / 3);
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (IsDegenerate(verts[a], verts[b], verts[c])) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
            source.Add(t / 3);
        }
        if (source.Count == 0)
        {
            Log.Error($"The mesh collider on '{SceneObject.Name}' is degenerate at its scale; it takes no part in physics.");
            return;
        }
        var mesh = new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept), false);
        for (int i = 0; i < source.Count; i++) into.Add(new MeshTriangleShape(this, mesh, i, source[i], verts[kept[3 * i]], verts[kept[3 * i + 1]], verts[kept[3 * i + 2]]));
    }

    /// <summary>Texture coordinate at a world point on triangle <paramref name="triangle"/> (source index), if uvs exist.</summary>
    internal bool TryGetUv(int triangle, Vector3 worldPoint, out Vector2 uv)
    {
        uv = default;
        if (uvs is null || (uint)(triangle * 3 + 2) >= (uint)indices.Length) return false;
        int ia = indices[triangle * 3], ib = indices[triangle * 3 + 1], ic = indices[triangle * 3 + 2];
        var p = Transform.InverseTransformPoint(worldPoint);
        var a = positions[ia];
        var v0 = positions[ib] - a;
        var v1 = positions[ic] - a;
        var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        if (MathF.Abs(den) < 1e-20f) return false;
        float v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        float u = 1f - v - w;
        uv = uvs[ia] * u + uvs[ib] * v + uvs[ic] * w;
        return true;
    }
}
