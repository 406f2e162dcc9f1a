using System.Numerics;

namespace Furrow.Engine.Tests;

/// <summary>Small scene builders shared by the physics tests.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected const float Step = 0.02f;

    protected PhysicsTest()
    {
        Layers.ResetToDefaults();
        Host.FixedDeltaTime = Step;
    }

    public override void Dispose()
    {
        base.Dispose();
        Layers.ResetToDefaults();
    }

    /// <summary>A static 40 × 1 × 40 ground slab whose top is at y = 0.</summary>
    protected static BoxCollider Ground(float size = 40f)
    {
        var g = new SceneObject("Ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return box;
    }

    protected static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>Runs whole fixed steps (one per frame).</summary>
    protected void Steps(int n) => Host.RunFrames(n, Step);
}
