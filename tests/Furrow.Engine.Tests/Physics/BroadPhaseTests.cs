using System.Numerics;

namespace Furrow.Engine.Tests;

/// <summary>
/// The broad phase's table of candidate pairs is kept as small as its pairs (Jitter2 walks every slot of
/// it in every step): it grows when many bodies meet, loses no pair, and shrinks again when they are gone.
/// </summary>
[Collection("Engine")]
public class BroadPhaseTests : PhysicsTest
{
    sealed class GroundHits : Behaviour
    {
        public static readonly HashSet<string> Hit = new();
        protected override void OnCollisionEnter(Collision c)
        {
            if (c.Collider.Name == "Ground") Hit.Add(Name);
        }
    }

    public BroadPhaseTests() => GroundHits.Hit.Clear();

    PairTable Table => PhysicsWorld.For(Host).Pairs;

    [Fact]
    public void A_quiet_world_steps_with_a_small_pair_table()
    {
        Ground();
        Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Steps(3);
        Assert.InRange(Table.Slots, 1, PairTable.MinimumSlots);
    }

    [Fact]
    public void A_crowd_of_bodies_grows_the_table_loses_no_pair_and_it_shrinks_when_they_are_gone()
    {
        Ground(80f);
        var crowd = new List<Rigidbody>();
        // 24 × 24 crates on the ground a hand apart, their broad-phase boxes overlapping: well over a thousand candidate pairs.
        for (int x = 0; x < 24; x++)
            for (int z = 0; z < 24; z++)
            {
                var rb = Box($"Crate {x},{z}", new Vector3(x * 1.05f - 12f, 0.49f, z * 1.05f - 12f), Vector3.One);
                rb.SceneObject.AddComponent<GroundHits>();
                crowd.Add(rb);
            }
        Steps(3);
        Assert.True(Table.Slots > PairTable.MinimumSlots, $"the table should have grown past {PairTable.MinimumSlots} slots; it has {Table.Slots}");
        Assert.Equal(crowd.Count, GroundHits.Hit.Count);

        foreach (var rb in crowd.Skip(4)) EngineObject.Destroy(rb.SceneObject);
        Steps(3);
        Assert.InRange(Table.Slots, 1, PairTable.MinimumSlots);

        // The few left still rest on the ground and a new crate dropped on them still meets them.
        var late = Box("Late", new Vector3(-12f, 3f, -12f), Vector3.One);
        var landed = new HashSet<string>();
        late.SceneObject.AddComponent<Lander>().Seen = landed;
        Steps(60);
        Assert.Contains(crowd[0].SceneObject.Name, landed);
    }

    sealed class Lander : Behaviour
    {
        public HashSet<string> Seen = new();
        protected override void OnCollisionEnter(Collision c) => Seen.Add(c.Collider.Name);
    }
}
