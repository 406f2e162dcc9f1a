using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Matrices handed to OpenGL. The engine's world is left-handed (+Z forward); OpenGL's view space
/// is right-handed looking down −Z. The view matrix ends with a Z mirror, so +X stays right and
/// +Y up on screen. The mirror also flips the winding of every triangle on screen, which is why the
/// renderer culls GL front faces: the engine's front faces (clockwise seen from the front) end up
/// clockwise on screen, which GL calls back faces. Lighting and fog are computed in engine world
/// space, before the mirror.
/// All matrices are System.Numerics row-vector matrices; their memory is the column-major
/// layout rlgl expects, so they go to <c>rlMultMatrixf</c> as they are.
/// </summary>
public static class ViewMatrices
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Matrix4x4 View(Camera camera) => camera.WorldToCameraMatrix * MirrorZ;

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float n = MathF.Max(1e-4f, camera.NearClip), f = MathF.Max(n + 1e-3f, camera.FarClip);
        if (camera.Orthographic)
        {
            float h = MathF.Max(1e-4f, camera.OrthographicSize), w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(Mathx.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>A model matrix in raylib's own convention (what DrawMesh takes).</summary>
    public static Matrix4x4 ForDrawMesh(Matrix4x4 model) => Matrix4x4.Transpose(model);
}
