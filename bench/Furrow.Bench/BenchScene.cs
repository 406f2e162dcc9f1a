using System.Numerics;
using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>The set-up the benchmarks share: a quiet engine host and flat ground.</summary>
static class BenchScene
{
    /// <summary>A new engine host with the console quiet; <paramref name="fixedDeltaTime"/> when given.</summary>
    public static EngineHost Host(float? fixedDeltaTime = null)
    {
        Log.ConsoleEnabled = false;
        var host = new EngineHost();
        if (fixedDeltaTime is float dt) host.FixedDeltaTime = dt;
        return host;
    }

    /// <summary>A square box named "Ground", <paramref name="side"/> metres wide, its top face at height 0.</summary>
    public static SceneObject FlatGround(float side, float thickness = 2f)
    {
        var ground = new SceneObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(side, thickness, side);
        box.Center = new Vector3(0f, -thickness / 2f, 0f);
        return ground;
    }
}
