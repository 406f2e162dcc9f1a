using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;

namespace Furrow.Game.Tests.AI;

/// <summary>The rows the waypoint manager lays over a field for a vehicle standing at a given pose.</summary>
[Collection("Engine")]
public class WPManagerTests : EngineTest
{
    public sealed record Case(string Name, Vector3 FieldAt, float FieldScale, float FieldYaw, Vector3? Volume, Vector3 VehicleAt, float VehicleYaw, int Gap, float[] Expected, float Pitch = 0f)
    {
        public override string ToString() => Name;
    }

    static float[] P(params float[] xz) => xz;

    static readonly Case[] All =
    {
        // A 40 m plane; the vehicle inside facing +z drives to the far edge, then sweeps the wider part towards +x.
        new("inside facing +z", Vector3.Zero, 4f, 0f, null, new(-15, 0, -10), 0f, 4, P(
            -15, -10, -15, 20, -11, 20, -11, -20, -7, -20, -7, 20, -3, 20, -3, -20,
            1, -20, 1, 20, 5, 20, 5, -20, 9, -20, 9, 20, 13, 20, 13, -20, 17, -20, 17, 20)),
        new("no gap: to the edge only", Vector3.Zero, 4f, 0f, null, new(-15, 0, -10), 0f, 0, P(-15, -10, -15, 20)),
        new("the field's rotation is ignored", Vector3.Zero, 4f, 30f, null, new(-15, 0, -10), 0f, 4, P(
            -15, -10, -15, 20, -11, 20, -11, -20, -7, -20, -7, 20, -3, 20, -3, -20,
            1, -20, 1, 20, 5, 20, 5, -20, 9, -20, 9, 20, 13, 20, 13, -20, 17, -20, 17, 20)),
        // Outside the lower edge facing +z both lower and upper edges lie straight ahead: it faces the far
        // one across the field, as a combine driven in from the lane does.
        new("outside the lower edge facing +z: the far edge", Vector3.Zero, 4f, 0f, null, new(-15, 0, -25), 0f, 4, P(
            -15, -25, -15, 20, -11, 20, -11, -20, -7, -20, -7, 20, -3, 20, -3, -20,
            1, -20, 1, 20, 5, 20, 5, -20, 9, -20, 9, 20, 13, 20, 13, -20, 17, -20, 17, 20)),
        // A nose pitched down towards the near edge does not change the edge it faces.
        new("outside the lower edge, pitched nose down", Vector3.Zero, 4f, 0f, null, new(-15, 0.5f, -25), 0f, 4, P(
            -15, -25, -15, 20, -11, 20, -11, -20, -7, -20, -7, 20, -3, 20, -3, -20,
            1, -20, 1, 20, 5, 20, 5, -20, 9, -20, 9, 20, 13, 20, 13, -20, 17, -20, 17, 20), Pitch: 10f),
        new("outside the upper edge facing -z: the far edge", Vector3.Zero, 4f, 0f, null, new(-15, 0, 25), 180f, 4, P(
            -15, 25, -15, -20, -11, -20, -11, 20, -7, 20, -7, -20, -3, -20, -3, 20,
            1, 20, 1, -20, 5, -20, 5, 20, 9, 20, 9, -20, 13, -20, 13, 20, 17, 20, 17, -20)),
        // Facing +x: the edge runs along z, the rows step towards -z and cross along x.
        new("inside facing +x", Vector3.Zero, 4f, 0f, null, new(0, 0, 5), 90f, 4, P(
            0, 5, 20, 5, 20, 1, -20, 1, -20, -3, 20, -3, 20, -7, -20, -7, -20, -11, 20, -11, 20, -15, -20, -15, -20, -19, 20, -19)),
        // A field node at its corner with a box volume over 64 × 64 m, as the farm's fields are built.
        new("a field volume", new(20, 0, 1), 1f, 0f, new(64, 3, 64), new(40, 0, 10), 0f, 4, P(
            40, 10, 40, 65, 44, 65, 44, 1, 48, 1, 48, 65, 52, 65, 52, 1, 56, 1, 56, 65, 60, 65, 60, 1,
            64, 1, 64, 65, 68, 65, 68, 1, 72, 1, 72, 65, 76, 65, 76, 1, 80, 1, 80, 65, 84, 65, 84, 1)),
        // 2.5 m rounds to 2, tying with 1.5 m: the tie goes to the corner at the edge's start (+x).
        new("2.5 rounds to 2", Vector3.Zero, 0.4f, 0f, null, new(0.5f, 0, 0), 0f, 1, P(
            0.5f, 0, 0.5f, 2, 1.5f, 2, 1.5f, -2, 2.5f, -2, 2.5f, 2)),
        // 3.5 m rounds to 4: four rows towards -x.
        new("3.5 rounds to 4", Vector3.Zero, 0.5f, 0f, null, new(1, 0, 0), 0f, 1, P(
            1, 0, 1, 2.5f, 0, 2.5f, 0, -2.5f, -1, -2.5f, -1, 2.5f, -2, 2.5f, -2, -2.5f, -3, -2.5f, -3, 2.5f)),
    };

    public static TheoryData<Case> Cases => new(All);

    static (WPManager Manager, Transform Field, Transform Vehicle) Scene(Case c)
    {
        var manager = new SceneObject("WPManager").AddComponent<WPManager>();
        manager.waypointTemplate = WPManager.MarkerTemplate();
        var field = new SceneObject("Field");
        field.Transform.SetPositionAndRotation(c.FieldAt, Mathx.Euler(0f, c.FieldYaw, 0f));
        field.Transform.LocalScale = new Vector3(c.FieldScale);
        if (c.Volume is Vector3 size)
        {
            var box = field.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = size;
            box.Center = size / 2;
        }
        var vehicle = new SceneObject("Harvester(Clone)");
        vehicle.Transform.SetPositionAndRotation(c.VehicleAt, Mathx.Euler(c.Pitch, c.VehicleYaw, 0f));
        return (manager, field.Transform, vehicle.Transform);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lays_the_rows_in_driving_order(Case c)
    {
        var (manager, field, vehicle) = Scene(c);
        var run = manager.GenerateWaypoints(c.Gap, field, vehicle);
        var got = run.SelectMany(t => new[] { t.Position.X, t.Position.Z }).ToArray();
        Assert.True(got.Length == c.Expected.Length, $"{run.Length} markers, expected {c.Expected.Length / 2}: {string.Join(" ", run.Select(t => $"({t.Position.X:0.#},{t.Position.Z:0.#})"))}");
        for (int i = 0; i < got.Length; i++)
            Assert.True(MathF.Abs(got[i] - c.Expected[i]) < 1e-3f, $"marker {i / 2} is ({got[i & ~1]:0.##}, {got[i | 1]:0.##}), expected ({c.Expected[i & ~1]}, {c.Expected[i | 1]})");
        Assert.Equal(2 + 2 * ((c.Expected.Length / 2 - 2) / 2), run.Length);
    }

    [Fact]
    public void Each_run_has_its_own_parent_named_after_the_vehicle_with_markers_at_field_height_counted_across_runs()
    {
        var c = All[0];
        var (manager, field, vehicle) = Scene(c with { FieldAt = new Vector3(0, 0.5f, 0) });
        vehicle.Position = new Vector3(-15, 1.2f, -10);
        var first = manager.GenerateWaypoints(4, field, vehicle);
        var second = manager.GenerateWaypoints(0, field, vehicle);

        Assert.Equal(18, first.Length);
        Assert.Equal(2, second.Length);
        Assert.Equal("Harvester(Clone)Waypoints", first[0].Parent!.SceneObject.Name);
        Assert.NotSame(first[0].Parent, second[0].Parent);
        Assert.All(first, t => Assert.Same(first[0].Parent, t.Parent));
        Assert.All(first, t => Assert.NotNull(t.SceneObject.GetComponent<WPoint>()));
        Assert.Equal(Enumerable.Range(1, 20).Select(i => "Waypoint" + i), first.Concat(second).Select(t => t.SceneObject.Name));
        // The first marker stands at the vehicle, every row marker on the field.
        Assert.Equal(1.2f, first[0].Position.Y, 4);
        Assert.All(first.Skip(1), t => Assert.Equal(0.5f, t.Position.Y, 4));
        Assert.Equal(second.Length, manager.waypoints.Count);
        Assert.Same(field, manager.meshTransform);
        Assert.Equal(3, manager.facingEdge);
    }
}
