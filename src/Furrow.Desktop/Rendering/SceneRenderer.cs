using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using Camera = Furrow.Engine.Camera;
using Color32 = Furrow.Engine.Color32;
using MeshRenderer = Furrow.Engine.MeshRenderer;
using EColor = Furrow.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws the world's cameras: opaque meshes (last-made first), the sky or clear colour where they
/// left the view uncovered, particles, then transparent meshes back to front. Cameras with a target texture draw first, so the screen cameras and the
/// UI can show them in the same frame.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const int CullGlFront = 0, CullGlBack = 1;
    const uint GlLess = 0x0201, GlLessOrEqual = 0x0203;

    // rlgl sets GL_LEQUAL once and has no call to change it.
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    static extern void DepthFunc(uint func);

    static bool depthFuncMissing;

    /// <summary>Sets the depth test's comparison; false where the GL library cannot be reached that way.</summary>
    static bool TrySetDepthFunc(uint func)
    {
        if (depthFuncMissing) return false;
        try
        {
            DepthFunc(func);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            depthFuncMissing = true;
            Log.Warning("glDepthFunc is not reachable (" + e.Message + "); opaque surfaces are drawn first-made first.");
            return false;
        }
    }

    /// <summary>A mesh with a draw distance (above 0) whose bounds' centre lies farther than it from the camera.</summary>
    internal static bool BeyondDrawDistance(float drawDistance, Vector3 centre, Vector3 camera)
        => drawDistance > 0f && Vector3.DistanceSquared(centre, camera) > drawDistance * drawDistance;

    public RenderStats Stats { get; } = new();
    public GpuMeshCache Meshes { get; }
    public GpuTextureCache Textures { get; }

    readonly LitShader shader;
    Raylib_cs.Material material;
    readonly List<Camera> cameras = new();
    readonly List<(float Distance, MeshRenderer Renderer)> transparent = new();
    readonly List<MeshRenderer> opaque = new();
    readonly ParticleDrawer particles;

    public SceneRenderer()
    {
        Meshes = new GpuMeshCache(Stats);
        Textures = new GpuTextureCache(Stats);
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        particles = new ParticleDrawer(Stats, Textures);
    }

    /// <summary>Draws every enabled camera; the screen is <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public void Render(RenderWorld world, int screenWidth, int screenHeight)
    {
        world.GetCamerasInOrder(cameras);
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is null) continue;
            var target = Textures.GetTarget(cam.TargetTexture);
            Raylib.BeginTextureMode(target);
            DrawCamera(world, cam, cam.TargetTexture.Width, cam.TargetTexture.Height);
            Raylib.EndTextureMode();
            Textures.Present(cam.TargetTexture);
        }
        bool any = false;
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not null) continue;
            any = true;
            DrawCamera(world, cam, screenWidth, screenHeight);
        }
        if (!any) Raylib.ClearBackground(RColor.Black);
    }

    void DrawCamera(RenderWorld world, Camera cam, int targetWidth, int targetHeight)
    {
        var v = cam.Viewport;
        int px = (int)MathF.Round(v.X * targetWidth), py = (int)MathF.Round(v.Y * targetHeight);
        int pw = Math.Max(1, (int)MathF.Round(v.Width * targetWidth)), ph = Math.Max(1, (int)MathF.Round(v.Height * targetHeight));
        var settings = world.Settings;
        // The sky (or the solid background) is drawn after the opaque surfaces, at the far plane, so
        // only the pixels they leave uncovered are filled: a software rasteriser pays for every pixel
        // it shades, and the ground and the scenery cover most of the view.
        bool background = cam.ClearFlags is CameraClearFlags.Sky or CameraClearFlags.SolidColor;
        if (background || cam.ClearFlags == CameraClearFlags.DepthOnly) ClearDepth();

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(px, py, pw, ph);
        var projection = ViewMatrices.Projection(cam, pw / (float)ph);
        var view = ViewMatrices.View(cam);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullGlFront);

        var sun = world.Sun;
        var lightDir = sun is not null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = sun is not null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        var camPos = cam.Transform.Position;
        shader.SetScene(lightDir, lightColor, Rgb(settings.AmbientColor), camPos, settings.Fog, Rgb(settings.FogColor), settings.FogStart, settings.FogEnd);

        transparent.Clear();
        opaque.Clear();
        var frustum = new ViewFrustum(cam, pw / (float)ph);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.WillDraw || !cam.SeesLayer(r.SceneObject.Layer) || !cam.DrawsDetail && (r.DrawDistance > 0f || r.IsScenery)) continue;
            var bounds = r.WorldBounds;
            if (!frustum.MaySee(bounds.Center, bounds.Extents.Length())
                || BeyondDrawDistance(r.DrawDistance, bounds.Center, camPos))
            {
                Stats.Culled++;
                continue;
            }
            if (r.Material!.Transparent)
            {
                transparent.Add((Vector3.DistanceSquared(r.Transform.Position, camPos), r));
                continue;
            }
            opaque.Add(r);
        }
        // Opaque surfaces go last-made first with the depth test passing only nearer pixels, which
        // gives the same picture as first-made first passing equal ones too (of two surfaces in one
        // plane the later-made still shows). Later-made surfaces lie on top of earlier ones (a field
        // on the ground, a crop canopy on the field, machines and buildings on both), so the layers
        // underneath fail the depth test where they are covered and a software rasteriser skips
        // shading those pixels.
        if (TrySetDepthFunc(GlLess))
        {
            for (int i = opaque.Count - 1; i >= 0; i--) Draw(opaque[i]);
            Rlgl.DrawRenderBatchActive();
            TrySetDepthFunc(GlLessOrEqual);
        }
        else foreach (var r in opaque) Draw(r);

        if (background)
        {
            var (top, bottom) = cam.ClearFlags == CameraClearFlags.Sky
                ? (ToRay(settings.SkyTopColor), ToRay(settings.SkyBottomColor))
                : (ToRay(cam.BackgroundColor), ToRay(cam.BackgroundColor));
            DrawBackground(top, bottom, view);
        }

        particles.Draw(world, cam);

        if (transparent.Count > 0)
        {
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in transparent) Draw(r);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    void Draw(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var mat = r.Material!;
        if (!Meshes.TryGet(mesh, r.AdditionalVertexStreams, out var gpu)) return;
        bool textured = mat.MainTexture is not null;
        material.Maps[0].Texture = textured ? Textures.Get(mat.MainTexture!) : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[0].Color = ToRay(mat.Color);
        // The paint mask goes to the second texture unit; other materials leave it unbound.
        material.Maps[1].Texture = mat.VertexColors == VertexColorMode.TextureMask && mat.MaskTexture is not null
            ? Textures.Get(mat.MaskTexture) : default;
        // A ground layer's detail goes to the third.
        material.Maps[2].Texture = mat.LayerDetail is not null && mat.VertexColors is VertexColorMode.LayerMask or VertexColorMode.TextureMask
            ? Textures.Get(mat.LayerDetail) : default;
        material.Shader = shader.Use(mat, textured);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpu, material, ViewMatrices.ForDrawMesh(r.Transform.LocalToWorldMatrix));
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += gpu.TriangleCount;
    }

    /// <summary>
    /// A quad over the whole viewport at the far plane, <paramref name="top"/> at its top edge and
    /// <paramref name="bottom"/> at its bottom: drawn where the depth buffer is still clear, writing no depth.
    /// </summary>
    void DrawBackground(RColor top, RColor bottom, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // rlgl's model-view stack only moves vertices on the CPU; the camera's view is replaced and put back.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        fixed (float* m = &view.M11) Rlgl.MultMatrixf(m);
        Stats.DrawCalls++;
    }

    static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Frees GPU copies nobody uses any more; call now and then, not every frame.</summary>
    public void Sweep()
    {
        Meshes.Sweep();
        Textures.Sweep();
    }

    internal static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    internal static RColor ToRay(EColor c)
    {
        Color32 b = c;
        return new RColor(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        Meshes.Dispose();
        Textures.Dispose();
        material.Shader = default;
        shader.Dispose();
    }
}
