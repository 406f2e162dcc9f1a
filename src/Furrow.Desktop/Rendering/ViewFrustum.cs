using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop.Rendering;

/// <summary>A camera's view volume in its own space (+Z forward), for leaving out what it cannot see.</summary>
public readonly struct ViewFrustum
{
    readonly Matrix4x4 toView;
    readonly float near, far, tanX, tanY, halfW, halfH;
    readonly bool ortho;

    public ViewFrustum(Camera cam, float aspect)
    {
        toView = cam.WorldToCameraMatrix;
        near = cam.NearClip;
        far = cam.FarClip;
        ortho = cam.Orthographic;
        tanY = MathF.Tan(Mathx.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * Mathx.Deg2Rad);
        tanX = tanY * aspect;
        halfH = cam.OrthographicSize;
        halfW = halfH * aspect;
    }

    /// <summary>False only when a sphere lies wholly outside the view.</summary>
    public bool MaySee(Vector3 worldCentre, float radius)
    {
        var c = Vector3.Transform(worldCentre, toView);
        if (c.Z + radius < near || c.Z - radius > far) return false;
        if (ortho) return MathF.Abs(c.X) <= halfW + radius && MathF.Abs(c.Y) <= halfH + radius;
        // Side planes through the eye: outward normals (±1, 0, −tan) normalised.
        float nx = 1f / MathF.Sqrt(1f + tanX * tanX), ny = 1f / MathF.Sqrt(1f + tanY * tanY);
        if ((MathF.Abs(c.X) - c.Z * tanX) * nx > radius) return false;
        if ((MathF.Abs(c.Y) - c.Z * tanY) * ny > radius) return false;
        return true;
    }
}
