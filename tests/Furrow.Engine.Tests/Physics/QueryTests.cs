/*
 * Checks rays, sphere overlaps and mesh colliders against shapes whose hit distances can be worked
 * out by hand. Wall places static boxes along the X axis, so a ray from the origin meets each one
 * half a metre before its centre. The queries run straight after the colliders are created, with
 * no simulation step between; only the falling convex mesh needs Steps.
 */
using System.Numerics;

namespace Furrow.Engine.Tests;

[Collection("Engine")]
public class QueryTests : PhysicsTest
{
    /// <summary>
    /// The box is 1 m thick in X, so a wall at x = 5 has its near face at 4.5. It has no Rigidbody,
    /// so hits on it report none.
    /// </summary>
    static BoxCollider Wall(string name, float x, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, 0, 0);
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector3(1, 4, 4);
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>
    /// The three boxes stand at 2, 5 and 8. Ignoring triggers removes Volume, masking out layer 8
    /// removes Hurdle, and a mask of layer 9 alone matches nothing.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllLayers, QueryTriggerInteraction.Collide, "Volume", 1.5f)]
    [InlineData(Layers.AllLayers, QueryTriggerInteraction.Ignore, "Hurdle", 4.5f)]
    [InlineData(~(1 << 8), QueryTriggerInteraction.Ignore, "Wall", 7.5f)]
    [InlineData(1 << 8, QueryTriggerInteraction.Collide, "Hurdle", 4.5f)]
    [InlineData(1 << 9, QueryTriggerInteraction.Collide, null, 0f)]
    public void Raycast_returns_the_first_hit_honouring_mask_and_triggers(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        // The name must exist before NameToLayer looks it up, and slot 8 must agree with the 1 <<
        // 8 masks in the cases.
        Layers.SetName(8, "Hurdles");
        Wall("Volume", 2, trigger: true);
        Wall("Hurdle", 5, Layers.NameToLayer("Hurdles"));
        Wall("Wall", 8);
        bool got = Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, mask, triggers);
        Assert.Equal(expected is not null, got);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 3);
        // The ray starts at the origin and runs along +X, so the hit's X coordinate equals its
        // distance.
        Assert.Equal(new Vector3(distance, 0, 0), hit.Point);
        Assert.True(hit.Normal.X < -0.99f);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Raycast_stops_at_max_distance_and_raycast_all_lists_hits_nearest_first()
    {
        Wall("Near", 2);
        Wall("Far", 6);
        // Near's face is at 1.5, so 1.4 falls short, while 1.5 reaches it exactly: the maximum
        // distance is inclusive.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1.4f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1.5f));
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f);
        Assert.Equal(new[] { "Near", "Far" }, all.Select(h => h.Collider.Name));
        // A zero direction gives no hit rather than an exception.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        Ground();
        var chassis = Box("Chassis", new Vector3(0, 1, 0), new Vector3(2, 1, 4));
        chassis.UseGravity = false;
        // The start, y = 1, is the middle of the chassis, which spans 0.5 to 1.5. The ray must
        // skip it and meet the ground's top at y = 0, 1 m down.
        Assert.True(Physics.Raycast(new Vector3(0.5f, 1, 1), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(1f, hit.Distance, 3);
        Assert.Equal(new[] { "Ground" }, Physics.RaycastAll(new Vector3(0.5f, 1, 1), -Vector3.UnitY, 5f).Select(h => h.Collider.Name));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Raycast_reports_the_texture_coordinate_on_a_quad(bool flipWinding)
    {
        var o = new SceneObject("Field");
        o.Transform.Position = new Vector3(10, 0, 0);
        var mesh = o.AddComponent<MeshCollider>();
        var pos = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        // The two lists wind the triangles in opposite directions. A ray from above must hit both,
        // with the normal pointing up.
        var idx = flipWinding ? new[] { 0, 2, 1, 0, 3, 2 } : new[] { 0, 1, 2, 0, 2, 3 };
        mesh.SetMesh(pos, idx, uv);
        Assert.True(Physics.Raycast(new Vector3(10.5f, 5, -0.5f), -Vector3.UnitY, out var hit));
        Assert.Equal(mesh, hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
        // Texture coordinates run from 0 to 1 across the 2 m quad: u = (10.5 - 9) / 2 = 0.75 and v
        // = (-0.5 + 1) / 2 = 0.25.
        Assert.Equal(0.75f, hit.TextureCoord.X, 3);
        Assert.Equal(0.25f, hit.TextureCoord.Y, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        // This point lies across the diagonal from the first, so the quad's other triangle is
        // tested too.
        Assert.True(Physics.Raycast(new Vector3(9.2f, 5, 0.6f), -Vector3.UnitY, out hit));
        Assert.Equal(0.1f, hit.TextureCoord.X, 3);
        Assert.Equal(0.8f, hit.TextureCoord.Y, 3);
    }

    [Theory]
    [InlineData("flat")]
    [InlineData("bad index")]
    [InlineData("not threes")]
    [InlineData("nan")]
    public void A_degenerate_mesh_is_refused_naming_the_object(string fault)
    {
        var o = new SceneObject("Broken Barn");
        var mesh = o.AddComponent<MeshCollider>();
        // The first three points lie on one line, so a triangle of 0, 1, 2 has no area; 0, 1, 3 is
        // a proper one.
        var pos = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0, 1) };
        int[] idx = fault switch
        {
            "flat" => new[] { 0, 1, 2 },
            "bad index" => new[] { 0, 1, 7 },
            "not threes" => new[] { 0, 1, 3, 2 },
            _ => new[] { 0, 1, 3 },
        };
        // The default index list uses vertex 3, so the NaN is part of the triangle and is the only
        // thing wrong with it.
        if (fault == "nan") pos[3] = new Vector3(float.NaN, 0, 0);
        var e = Assert.Throws<ArgumentException>(() => mesh.SetMesh(pos, idx));
        Assert.Contains("Broken Barn", e.Message);
        Assert.False(mesh.HasMesh);
    }

    [Fact]
    public void A_convex_mesh_falls_and_lands_on_a_triangle_ground()
    {
        var ground = new SceneObject("Ground");
        var g = ground.AddComponent<MeshCollider>();
        g.SetMesh(new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) }, new[] { 0, 2, 1, 0, 3, 2 }); // front faces up
        var rock = new SceneObject("Rock");
        rock.Transform.Position = new Vector3(0, 3, 0);
        var m = rock.AddComponent<MeshCollider>();
        m.Convex = true;
        var cube = new List<Vector3>();
        // The three low bits of i pick the sign of X, Y and Z: i = 5 (binary 101) gives (0.5,
        // -0.5, 0.5).
        for (int i = 0; i < 8; i++) cube.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        // The indices name a single triangle, yet the rock must rest at half its height, 0.5, as a
        // full cube of the eight points would.
        m.SetMesh(cube.ToArray(), new[] { 0, 1, 2 });
        rock.AddComponent<Rigidbody>();
        Steps(150);
        Assert.True(MathF.Abs(rock.Transform.Position.Y - 0.5f) < 0.02f, $"rock at {rock.Transform.Position}");
    }

    [Fact]
    public void Overlap_sphere_finds_colliders_it_touches()
    {
        Wall("Near", 2);
        Wall("Far", 6);
        Wall("Zone", -2, trigger: true);
        // The names are sorted so that the test does not depend on the order of the results.
        var found = Physics.OverlapSphere(Vector3.Zero, 1.6f).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Near", "Zone" }, found);
        Assert.Equal(new[] { "Near" }, Physics.OverlapSphere(Vector3.Zero, 1.6f, triggers: QueryTriggerInteraction.Ignore).Select(c => c.Name));
        // The nearest faces are at x = 1.5 and x = -1.5, so a radius of 1.6 touches both and 1.4
        // touches neither.
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1.4f));
    }
}
