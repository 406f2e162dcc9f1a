using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;

namespace Furrow.Bench;

/// <summary>
/// One brush stamp on a 256 × 256-vertex ground piece: the bucket-grid stamp against visiting every
/// cached vertex with the same test. Both stamps alternate between two colours so every call really
/// changes the vertices under the brush and marks them for upload.
/// </summary>
[MemoryDiagnoser]
public class FieldPaintBenchmarks
{
    const int Side = 256;
    const float Spacing = 0.25f;
    const float Radius = 1.0f; // a 9 × 9-vertex stamp

    EngineHost host = null!;
    kt_Surface piece = null!;
    Mesh mesh = null!;
    Vector3 point;
    bool flip;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        var o = new SceneObject("Ground");
        piece = o.AddComponent<kt_Surface>();
        mesh = GroundMesh.Grid(Side, Side, Spacing);
        piece.mesh = mesh;
        piece.ChangeWholeColor(kt_Surface.Bare);
        point = new Vector3(Side / 2 * Spacing + 0.01f, 0, Side / 2 * Spacing + 0.01f);

        mesh.MarkUploaded();
        int changed = piece.ColorModification(point, Radius * Radius, kt_Surface.Ploughed);
        mesh.TryGetColorDirtyRange(out int first, out int last);
        Console.WriteLine($"// one stamp changed {changed} vertices; marked for upload: {first}..{last} ({last - first + 1} of {Side * Side})");
        piece.ChangeWholeColor(kt_Surface.Bare);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Stamp()
    {
        flip = !flip;
        return piece.ColorModification(point, Radius * Radius, flip ? kt_Surface.Ploughed : kt_Surface.Bare);
    }

    [Benchmark(Baseline = true)]
    public int ScanAllVertices()
    {
        flip = !flip;
        var color = flip ? kt_Surface.Ploughed : kt_Surface.Bare;
        var local = piece.Transform.InverseTransformPoint(point);
        var vertices = piece.vertices!;
        var colors = piece.colors;
        float sqr = Radius * Radius;
        int changed = 0;
        for (int k = 0; k < vertices.Count; k++)
        {
            if (!(sqr > Vector3.DistanceSquared(vertices[k], local)) || colors[k] == color) continue;
            colors[k] = color;
            mesh.SetColor(k, color);
            changed++;
        }
        return changed;
    }
}
