/*
 * Turns each canvas's draw list into immediate-mode rlgl calls, in command order, so later
 * commands paint over earlier ones. Neighbouring quads and nine-slices that share a texture go
 * into one open run of vertices, which Bind starts and EndQuads closes. Text and clip changes
 * close the run first, because they must not happen between Begin and End. The open run and the
 * clip stack are fields shared by these methods, and they are reset for each list.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Raylib_cs;
using EColor = Furrow.Engine.Color;
using Texture = Furrow.Engine.Texture;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// Draws the canvases' draw lists in screen pixels: quads (sprites and fills), nine-slices, text
/// runs and clip rectangles through the scissor test. Canvases draw from the lowest sort order up.
/// </summary>
public sealed class UiDrawer
{
    readonly GpuTextureCache textures;
    readonly FontCache fonts;
    readonly RenderStats stats;
    readonly Stack<Rect> clips = new();
    /// <summary>
    /// The texture of the open quad run; uint.MaxValue means no run is open, so Begin and End stay
    /// paired.
    /// </summary>
    uint boundTexture = uint.MaxValue;

    public UiDrawer(GpuTextureCache textures, FontCache fonts, RenderStats stats)
    {
        this.textures = textures;
        this.fonts = fonts;
        this.stats = stats;
    }

    /// <summary>
    /// Nothing is sorted here: the order of ui.Canvases is the paint order. Canvases that are not
    /// roots are skipped.
    /// </summary>
    public void Draw(UiEventSystem ui)
    {
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            Draw(c.DrawList);
        }
    }

    public void Draw(DrawList list)
    {
        clips.Clear();
        boundTexture = uint.MaxValue;
        Rlgl.DisableBackfaceCulling();
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            switch (cmd.Kind)
            {
                case DrawKind.Quad: Quad(cmd); break;
                case DrawKind.NineSlice: NineSlice(cmd); break;
                case DrawKind.Text:
                    // Ending the run puts the text above the quads before it and makes the next
                    // quad bind its texture again.
                    EndQuads();
                    fonts.Draw(cmd.TextSpan, cmd.P0, cmd.FontSize, cmd.Style, SceneRenderer.ToRay(cmd.Color));
                    stats.DrawCalls++;
                    break;
                case DrawKind.PushClip:
                    EndQuads();
                    clips.Push(cmd.Rect);
                    ApplyClip();
                    break;
                case DrawKind.PopClip:
                    EndQuads();
                    // A pop without a push is ignored, and ApplyClip then just ends the scissor.
                    if (clips.Count > 0) clips.Pop();
                    ApplyClip();
                    break;
            }
        }
        EndQuads();
        // Pushes left without a pop would otherwise keep the scissor on for whatever draws next.
        if (clips.Count > 0) Raylib.EndScissorMode();
        clips.Clear();
        Rlgl.EnableBackfaceCulling();
    }

    void ApplyClip()
    {
        if (clips.Count == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var r = clips.Peek();
        // The top rectangle alone sets the scissor; a negative width or height becomes 0.
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    /// <summary>
    /// Without a texture, rlgl's white default leaves the vertex colour unchanged.
    /// </summary>
    uint TextureId(Texture? t) => t is null ? Rlgl.GetTextureIdDefault() : textures.Get(t).Id;

    void Bind(uint id)
    {
        if (id == boundTexture) return;
        EndQuads();
        // Must follow EndQuads, which resets this field. Three quads in a row with one texture
        // count as one draw call.
        boundTexture = id;
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        stats.DrawCalls++;
    }

    void EndQuads()
    {
        if (boundTexture == uint.MaxValue) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        boundTexture = uint.MaxValue;
    }

    void Quad(in DrawCommand c)
    {
        // A fully transparent quad (a screen-wide hit area, a faded-out cover) changes no pixel, yet a
        // software rasteriser would blend every pixel under it.
        Color32 col = c.Color;
        if (col.A == 0) return;
        Bind(TextureId(c.Texture));
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // rlgl's 2D quads go top-left, bottom-left, bottom-right, top-right.
        Vertex(c.P0, c.UV0);
        // The command's corners run clockwise from top-left, hence the order 0, 3, 2, 1.
        Vertex(c.P3, c.UV3);
        Vertex(c.P2, c.UV2);
        Vertex(c.P1, c.UV1);
    }

    void NineSlice(in DrawCommand c)
    {
        var sprite = c.Sprite;
        var tex = sprite?.Texture ?? c.Texture;
        Color32 col = c.Color;
        if (col.A == 0) return;
        Bind(TextureId(tex));
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var r = c.Rect;
        // Screen edges, left to right and top to bottom; Border is left, top, right, bottom.
        Span<float> xs = stackalloc float[] { r.X, r.X + c.Border.X, r.XMax - c.Border.Z, r.XMax };
        // For example, Y 10, YMax 110 and borders 8 and 12 give 10, 18, 98, 110.
        Span<float> ys = stackalloc float[] { r.Y, r.Y + c.Border.Y, r.YMax - c.Border.W, r.YMax };
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        if (sprite is not null && tex is not null)
        {
            var sr = sprite.Rect;
            var b = sprite.Border; // left, bottom, right, top in texture pixels
            float tw = tex.Width, th = tex.Height;
            // For example, a sprite from x 32 to 96 with borders of 8 in a texture 128 wide gives
            // 0.25, 0.3125, 0.6875, 0.75.
            us[0] = sr.X / tw; us[1] = (sr.X + b.X) / tw; us[2] = (sr.XMax - b.Z) / tw; us[3] = sr.XMax / tw;
            // Screen top is the sprite's top, which has the highest v.
            vs[0] = sr.YMax / th; vs[1] = (sr.YMax - b.W) / th; vs[2] = (sr.Y + b.Y) / th; vs[3] = sr.Y / th;
        }
        else
        {
            // Without a sprite the whole texture is cut roughly into thirds.
            us[0] = 0; us[1] = 0.33f; us[2] = 0.67f; us[3] = 1;
            vs[0] = 1; vs[1] = 0.67f; vs[2] = 0.33f; vs[3] = 0;
        }
        for (int row = 0; row < 3; row++)
            for (int col2 = 0; col2 < 3; col2++)
            {
                // Skips empty or inverted cells: a zero left border drops the left column, and
                // borders of 8 and 8 in a width of 10 drop the middle one.
                if (xs[col2 + 1] <= xs[col2] || ys[row + 1] <= ys[row]) continue;
                Vertex(new Vector2(xs[col2], ys[row]), new Vector2(us[col2], vs[row]));
                Vertex(new Vector2(xs[col2], ys[row + 1]), new Vector2(us[col2], vs[row + 1]));
                Vertex(new Vector2(xs[col2 + 1], ys[row + 1]), new Vector2(us[col2 + 1], vs[row + 1]));
                Vertex(new Vector2(xs[col2 + 1], ys[row]), new Vector2(us[col2 + 1], vs[row]));
            }
    }

    static void Vertex(Vector2 p, Vector2 uv)
    {
        // The coordinate comes first because rlgl gives each vertex the texture coordinate and
        // colour current at that moment.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
