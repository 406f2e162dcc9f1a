using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Bench;

/// <summary>
/// A headless frame as the desktop runner drives it (input, UI event system, render world, audio,
/// no scene content): the runner's ceiling in frames per second is 1 / this time.
/// </summary>
[MemoryDiagnoser]
public class RenderHeadlessFrameBenchmarks
{
    EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        host.AddModule(new InputState());
        RenderWorld.ForHost();
        AudioSystem.ForHost();
        _ = UiEventSystem.Current;
        host.Scenes.Register("Empty", _ => { });
        host.Scenes.Load("Empty");
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void EmptySceneFrame() => host.Frame(1f / 60f);
}

/// <summary>
/// The engine side of what the renderer uploads for a 200 × 200-vertex coloured ground and 50
/// meshes: nothing pending while still, and a 9 × 9 brush stamp written as a whole colour array
/// (as ground painting does) leaving only the stamp's rows marked.
/// </summary>
[MemoryDiagnoser]
public class RenderUploadBenchmarks
{
    Mesh ground = null!;
    Mesh[] meshes = null!;
    Color[] colors = null!;
    int stamp;

    [GlobalSetup]
    public void Setup()
    {
        ground = MeshBuilder.Grid(100, 100, 200, 200, Color.White);
        ground.MarkUploaded();
        meshes = Enumerable.Range(0, 50).Select(_ => MeshBuilder.Box(Vector3.One, Color.Red)).ToArray();
        foreach (var m in meshes) m.MarkUploaded();
        colors = ground.GetColors();
    }

    /// <summary>Bytes the renderer would send this frame: 0 for a still world.</summary>
    [Benchmark]
    public long StillWorldPendingBytes()
    {
        long bytes = PendingBytes(ground);
        foreach (var m in meshes) bytes += PendingBytes(m);
        if (bytes != 0) throw new InvalidOperationException("a still world has uploads pending");
        return bytes;
    }

    /// <summary>One brush stamp through SetColors of the whole array, then what is left to upload.</summary>
    [Benchmark]
    public long StampThenPendingBytes()
    {
        var c = (stamp++ & 1) == 0 ? new Color(1, 0, 0, 0) : new Color(0, 1, 0, 0);
        for (int z = 100; z < 109; z++)
            for (int x = 50; x < 59; x++)
                colors[z * 200 + x] = c;
        ground.SetColors(colors);
        long bytes = PendingBytes(ground);
        ground.MarkUploaded();
        return bytes;
    }

    static long PendingBytes(Mesh m)
    {
        if (m.PendingChanges == MeshChanges.None) return 0;
        return m.TryGetColorDirtyRange(out int first, out int last) ? (last - first + 1) * 4L : m.VertexCount * 36L;
    }
}
