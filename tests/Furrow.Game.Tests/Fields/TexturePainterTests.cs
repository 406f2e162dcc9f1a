/*
 * Checks that a texture brush above a board paints a square of pixels around the point below it,
 * and that disabling the painter brings the old picture back. Board builds the mesh, texture,
 * collider and painter; Brush hangs a brush over it; Changed compares the texture with the copy
 * taken before painting.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Fields;

[Collection("Engine")]
public sealed class TexturePainterTests : FieldTest
{
    /// <summary>
    /// Its blue is 0 while the board's pattern has blue 1 throughout, so a painted pixel differs
    /// from the original wherever it lands and can be counted.
    /// </summary>
    static readonly Color Paint = new(0.5f, 0.25f, 0f, 1f);

    /// <summary>A 4 m square board with a 64 × 64 patterned texture, its uv 0..1 across it, and a painter.</summary>
    static (TexturePainter painter, Texture2D texture, Color32[] pristine) Board()
    {
        var board = new SceneObject("Board");
        var mesh = GroundMesh.Grid(2, 2, 4f, "Board");
        board.AddComponent<MeshFilter>().Mesh = mesh;
        var texture = new Texture2D(64, 64, "Board");
        // Red rises with x and green with y, so no two pixels match and a restore that shifted the
        // picture would show.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                texture.SetPixel(x, y, new Color(x / 63f, y / 63f, 1f, 1f));
        texture.Apply();
        board.AddComponent<MeshRenderer>().Material = new Material("Board") { MainTexture = texture };
        var collider = board.AddComponent<MeshCollider>();
        // The uv goes to the collider as well as the mesh, since a hit on the collider has to be
        // turned into a pixel.
        collider.SetMesh(mesh.Positions, mesh.Indices, mesh.UV);
        var pristine = texture.GetPixels32();
        // Added last, because the painter has its backup by the time Board returns; the texture
        // must be filled, applied and on the material before that.
        var painter = board.AddComponent<TexturePainter>();
        return (painter, texture, pristine);
    }

    static TextureBrush Brush(TexturePainter painter, Vector3 at, int width)
    {
        var o = new SceneObject("Texture brush");
        o.Transform.Position = at;
        // Inactive until its fields are set, so the brush cannot wake without a painter.
        o.SetActive(false);
        var brush = o.AddComponent<TextureBrush>();
        brush.painter = painter;
        brush.width = width;
        brush.color = Paint;
        o.SetActive(true);
        return brush;
    }

    static List<(int x, int y)> Changed(Texture2D texture, Color32[] pristine)
    {
        var list = new List<(int, int)>();
        var now = texture.Pixels;
        for (int i = 0; i < now.Length; i++)
            if (now[i] != pristine[i]) list.Add((i % texture.Width, i / texture.Width));
        return list;
    }

    [Fact]
    public void A_width_4_brush_paints_an_8_by_8_square_centred_on_the_hit_pixel_and_switching_off_restores_it()
    {
        var (painter, texture, pristine) = Board();
        Assert.Equal(pristine, painter.backupTexture!.GetPixels32());
        // (1.01, 2.01) on the 4 m board is uv (0.2525, 0.5025): pixel (16, 32).
        Brush(painter, new Vector3(1.01f, 1f, 2.01f), 4);
        Host.RunFrames(3);

        var changed = Changed(texture, pristine);
        Assert.Equal(64, changed.Count);
        // Pixel 16 minus 4 is 12, and 16 plus 3 is 19: the square reaches one pixel less on the
        // high side, and likewise 28 to 35 around 32.
        Assert.Equal((12, 19), (changed.Min(p => p.x), changed.Max(p => p.x)));
        Assert.Equal((28, 35), (changed.Min(p => p.y), changed.Max(p => p.y)));
        Assert.All(changed, p => Assert.Equal((Color32)Paint, texture.GetPixel32(p.x, p.y)));

        painter.Enabled = false;
        Assert.Equal(pristine, texture.GetPixels32());
    }

    [Fact]
    public void A_brush_over_something_else_or_too_high_paints_nothing()
    {
        var (painter, texture, pristine) = Board();
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(10, 0, 10);
        other.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        Brush(painter, new Vector3(10, 1f, 10), 4);
        // This brush is over the middle of the board but 2.5 m up, while the one before is low
        // enough but above the box.
        Brush(painter, new Vector3(2, 2.5f, 2), 4);
        Host.RunFrames(3);
        Assert.Empty(Changed(texture, pristine));
    }

    [Fact]
    public void Near_the_edge_the_square_is_clipped_to_the_texture()
    {
        var (painter, texture, pristine) = Board();
        // Around pixel (0, 0) a square reaching 3 down and 2 up keeps pixels 0 to 2 on each axis,
        // so 3 × 3 = 9 remain, as many as the colours passed.
        painter.ChangePixelColor(0f, 0f, 3, Enumerable.Repeat(Paint, 9).ToArray());
        Assert.Equal(9, Changed(texture, pristine).Count);
    }
}
