/*
 * Draws each visible emitter's particles as one textured run of quads, spanned by the camera's
 * right and up axes. Textures come from the shared GpuTextureCache, with a generated soft dot for
 * emitters that have none. Draw changes depth and culling state for its own quads and turns both
 * back on at the end.
 */
using System.Numerics;
using Furrow.Engine;
using Raylib_cs;
using Camera = Furrow.Engine.Camera;
using Color32 = Furrow.Engine.Color32;
using MeshRenderer = Furrow.Engine.MeshRenderer;

namespace Furrow.Desktop.Rendering;

/// <summary>Particles as camera-facing quads through rlgl's batch: unlit, alpha-blended, not writing depth.</summary>
public sealed class ParticleDrawer
{
    readonly RenderStats stats;
    readonly GpuTextureCache textures;
    readonly Furrow.Engine.Texture2D softDot = SoftDot();

    /// <summary>The default particle: a round dot that fades to its edge.</summary>
    static Furrow.Engine.Texture2D SoftDot()
    {
        const int n = 32;
        var t = new Furrow.Engine.Texture2D(n, n, "SoftDot") { WrapMode = Furrow.Engine.WrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Samples at pixel centres, mapped to -1..1 across the texture, so the dot is
                // symmetric.
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = Mathx.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                // Smoothstep eases the fade at both ends: a of 0.25 gives about 0.16, and 0.5
                // stays 0.5.
                t.SetPixel(x, y, new Furrow.Engine.Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.Apply();
        return t;
    }

    public ParticleDrawer(RenderStats stats, GpuTextureCache textures)
    {
        this.stats = stats;
        this.textures = textures;
    }

    public void Draw(RenderWorld world, Camera cam)
    {
        var emitters = world.Emitters;
        if (emitters.Count == 0) return;
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Mathx.Right, rot);
        var up = Vector3.Transform(Mathx.Up, rot);
        // Batched geometry is drawn with the state in force when it is flushed, so earlier work
        // goes out before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var list = emitter.Particles;
            if (list.Length == 0 || !cam.SeesLayer(emitter.SceneObject.Layer)) continue;
            uint texture = emitter.Texture is not null ? textures.Get(emitter.Texture).Id : textures.Get(softDot).Id;
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (ref readonly var p in list)
            {
                Color32 c = p.Color;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Half the size each way from the centre, so a particle of size 2 is 2 units wide
                // and high.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position - r + u, 0, 0);
                Vertex(p.Position + r + u, 1, 0);
                Vertex(p.Position + r - u, 1, 1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            stats.DrawCalls++;
        }
        // The quads must be flushed before culling and depth writes return, or they would be drawn
        // with those enabled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
