using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;

namespace Furrow.Bench;

/// <summary>
/// One brush stamp on a 64 m ground piece painted as the field ground is, in a 256 × 256-texel paint
/// mask (four texels a metre): the bucket-grid stamp against visiting every cached sample with the
/// same test; and a harvested tile's 2 m square painted as stubble, as the field's crops paint each tile
/// the combine cuts. All alternate between two colours so every call really changes the texels under
/// the brush and marks their rectangle for upload.
/// </summary>
[MemoryDiagnoser]
public class FieldPaintBenchmarks
{
    const int Side = 256;
    const float Spacing = 1f / FieldBuilder.PaintTexelsPerMetre;
    const float Radius = 1.0f; // about 50 texels, within a 9 × 9-texel square

    EngineHost host = null!;
    PaintedSurface piece = null!;
    Texture2D mask = null!;
    Vector3 point;
    bool flip;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        var o = new SceneObject("Ground");
        piece = FieldBuilder.MaskedSurfacePiece(o, (Side - 1) * Spacing, (Side - 1) * Spacing, CropArt.GroundMaterial());
        mask = piece.mask!;
        if (mask.Width != Side || mask.Height != Side) throw new InvalidOperationException($"the mask is {mask.Width} × {mask.Height}, not {Side} × {Side}");
        point = new Vector3(Side / 2 * Spacing + 0.01f, 0, Side / 2 * Spacing + 0.01f);

        mask.MarkUploaded();
        int changed = piece.ColorModification(point, Radius * Radius, PaintedSurface.Ploughed);
        mask.TryGetDirtyRect(out int x, out int y, out int w, out int h);
        Console.WriteLine($"// one stamp changed {changed} texels; marked for upload: {w} × {h} texels at {x},{y} ({w * h} of {Side * Side}); the mesh has {piece.mesh!.VertexCount} vertices");
        piece.ChangeWholeColor(PaintedSurface.Bare);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Stamp()
    {
        flip = !flip;
        return piece.ColorModification(point, Radius * Radius, flip ? PaintedSurface.Ploughed : PaintedSurface.Bare);
    }

    /// <summary>A cut tile's 2 m square (9 × 9 texels) painted harvested, then bare again.</summary>
    [Benchmark]
    public int HarvestedTile()
    {
        flip = !flip;
        var min = new Vector2(point.X - 1f, point.Z - 1f);
        return piece.PaintRect(min, min + new Vector2(2f, 2f), flip ? PaintedSurface.Harvested : PaintedSurface.Bare);
    }

    [Benchmark(Baseline = true)]
    public int ScanAllSamples()
    {
        flip = !flip;
        var color = flip ? PaintedSurface.Ploughed : PaintedSurface.Bare;
        var local = piece.Transform.InverseTransformPoint(point);
        var vertices = piece.vertices!;
        var colors = piece.colors;
        float sqr = Radius * Radius;
        int changed = 0;
        for (int k = 0; k < vertices.Count; k++)
        {
            if (!(sqr > Vector3.DistanceSquared(vertices[k], local)) || colors[k] == color) continue;
            colors[k] = color;
            mask.SetPixel(k % Side, k / Side, color);
            changed++;
        }
        if (changed > 0) mask.Apply();
        return changed;
    }
}
