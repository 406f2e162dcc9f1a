/*
 * Checks the numbers behind drawing: mesh change tracking and winding, camera projection, particle
 * motion, animator-driven rotation, and the tests that leave objects out of view. The mesh and
 * draw-distance tests call their code directly. The others derive from EngineTest and put scene
 * objects in its Host, advancing it with RunFrames or RunSeconds where a result depends on time.
 * Camera and frustum tests first add an 800 x 600 InputState, from which the expected pixel
 * positions follow. The classes that use the Host share one xunit collection, which keeps them
 * from running in parallel with each other.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

public sealed class MeshTests
{
    static Mesh Grid(int n) => MeshBuilder.Grid(10, 10, n, n, Color.White);

    [Fact]
    public void Rewriting_every_colour_marks_only_the_vertices_that_changed()
    {
        var mesh = Grid(20);
        // Clears the changes left by building the mesh, so that whatever is pending later comes
        // from SetColors alone.
        mesh.MarkUploaded();
        var colors = mesh.GetColors();
        // These edits must not reach the mesh before SetColors, or its comparison of old and new
        // colours would find no difference.
        colors[45] = Color.Red;
        colors[47] = Color.Red;
        colors[130] = Color.Blue;
        mesh.SetColors(colors);
        Assert.True(mesh.TryGetColorDirtyRange(out int first, out int last));
        // One inclusive range spans the first to the last changed vertex, so changes at 45, 47 and
        // 130 give 45 to 130, with the untouched vertices between them included.
        Assert.Equal((45, 130), (first, last));
        Assert.Equal(MeshChanges.Colors, mesh.PendingChanges);

        mesh.MarkUploaded();
        // The same colours again differ nowhere, so a full rewrite without a real change must
        // leave nothing to upload.
        mesh.SetColors(colors);
        Assert.False(mesh.TryGetColorDirtyRange(out _, out _));
        Assert.Equal(MeshChanges.None, mesh.PendingChanges);
    }

    [Fact]
    public void Dirty_ranges_grow_until_uploaded()
    {
        var mesh = Grid(10);
        mesh.MarkUploaded();
        mesh.SetColor(50, Color.Red);
        // Writes vertices 10 and 11, below the one already marked at 50. The range has to stretch
        // downwards as well as upwards, giving 10 to 50 rather than only the latest write.
        mesh.SetColors(10, new[] { Color.Blue, Color.Blue });
        Assert.True(mesh.TryGetColorDirtyRange(out int first, out int last));
        Assert.Equal((10, 50), (first, last));
    }

    [Fact]
    public void A_new_vertex_count_needs_a_whole_upload_and_bad_data_is_refused_without_damage()
    {
        var mesh = Grid(4);
        mesh.MarkUploaded();
        // Three vertices replace the grid's larger set. A partial colour update cannot describe a
        // changed count, so the Layout flag must be raised.
        mesh.SetVertices(new Vector3[3]);
        Assert.True((mesh.PendingChanges & MeshChanges.Layout) != 0);
        // Each refusal breaks one rule against the three vertices: two colours are too few, index
        // 5 is past the last valid index 2, and two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetColors(new Color[2]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1, 5 }));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }));
        Assert.Equal(3, mesh.VertexCount);
    }

    [Fact]
    public void Builder_faces_point_outwards_by_the_clockwise_rule()
    {
        var box = MeshBuilder.Box(new Vector3(2, 2, 2), Color.White);
        var p = box.Positions;
        var idx = box.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]]; var b = p[idx[t + 1]]; var c = p[idx[t + 2]];
            // The corner order alone gives this normal. The origin lies inside the box, so the
            // direction from it to a triangle's centre points outwards, and a positive dot product
            // means the face does too.
            var normal = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3;
            Assert.True(Vector3.Dot(normal, centre) > 0, $"triangle {t / 3} faces inwards");
            // The stored normal is separate data from the corner order, so the two could disagree;
            // this holds them to the same side.
            Assert.True(Vector3.Dot(box.Normals[idx[t]], normal) > 0);
        }
        Assert.Equal(new Vector3(2, 2, 2), box.Bounds.Size);
    }

    [Fact]
    public void Grid_faces_up_and_cylinder_sides_face_out()
    {
        var grid = Grid(3);
        var gp = grid.Positions;
        var gi = grid.Indices;
        // The sign of Y is enough here: swapping two corners of a triangle would flip the cross
        // product and point the face down.
        for (int t = 0; t < gi.Length; t += 3)
            Assert.True(Vector3.Cross(gp[gi[t + 1]] - gp[gi[t]], gp[gi[t + 2]] - gp[gi[t]]).Y > 0);
        var cyl = MeshBuilder.Cylinder(1, 2, 8, Color.White);
        var p = cyl.Positions;
        var idx = cyl.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = p[idx[t]]; var b = p[idx[t + 1]]; var c = p[idx[t + 2]];
            // The same test as for the box, which again relies on the origin being inside a convex
            // shape; it would not hold for a mesh standing away from the origin.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3) > 0);
        }
    }

    [Fact]
    public void Merging_moves_and_tints_the_other_mesh()
    {
        var part = MeshBuilder.Box(Vector3.One, Color.White);
        var merged = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.Red)
            .Merge(part, Matrix4x4.CreateTranslation(5, 0, 0), new Color(0, 1, 0)).Build();
        // The merged box keeps its own vertices, so the count doubles. Its far side is at 5 + 0.5
        // = 5.5, and white multiplied by the green tint gives green. The last vertex belongs to it
        // because Merge appends after the red box.
        Assert.Equal(part.VertexCount * 2, merged.VertexCount);
        Assert.Equal(5.5f, merged.Bounds.Max.X, 4);
        Assert.Equal(new Color(0, 1, 0), merged.Colors[merged.VertexCount - 1]);
    }
}

[Collection("Engine")]
public sealed class CameraTests : EngineTest
{
    Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        // The screen size decides the pixel results: 800 x 600 puts the centre at (400, 300).
        Host.AddModule(new InputState { ScreenWidth = 800, ScreenHeight = 600 });
        var o = new SceneObject("Cam");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void Points_to_the_right_of_the_camera_land_right_of_centre()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(400, centre.X, 2);
        Assert.Equal(300, centre.Y, 2);
        // Z comes back as the distance ahead of the camera in world units, not as a depth squeezed
        // into 0 to 1.
        Assert.Equal(10, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X > 400);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 10)).Y > 300, "screen points have y up");
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 10f)]
    [InlineData(0.1f, 0.9f, 3f)]
    [InlineData(1f, 0f, 50f)]
    public void Viewport_points_round_trip_through_the_world(float x, float y, float z)
    {
        // A camera both moved and turned on two axes makes the round trip depend on position and
        // rotation; at the origin with no turn, a missing step could go unnoticed.
        var cam = MakeCamera(new Vector3(3, 4, -5), new Vector3(20, 35, 0));
        var world = cam.ViewportToWorldPoint(new Vector3(x, y, z));
        var back = cam.WorldToViewportPoint(world);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
        Assert.Equal(z, back.Z, 3);
    }

    [Fact]
    public void A_turned_camera_sees_ahead_of_itself_and_viewports_offset_screen_points()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        // Turned right: +X is ahead.
        var p = cam.WorldToViewportPoint(new Vector3(10, 0, 0));
        Assert.Equal(0.5f, p.X, 3);
        Assert.Equal(10f, p.Z, 3);
        // The right half and lower half of the screen: x runs from 400 to 800 and y from 0 to 300,
        // so the middle lands at (600, 150). Going back, (600 - 400) / 400 and 150 / 300 both give
        // 0.5.
        cam.Viewport = new Rect(0.5f, 0, 0.5f, 0.5f);
        var s = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(600, s.X, 2);
        Assert.Equal(150, s.Y, 2);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), cam.ScreenToViewportPoint(new Vector3(600, 150, 0)));
    }

    [Fact]
    public void Cameras_leave_the_render_world_when_their_object_goes_inactive_or_is_destroyed()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var world = RenderWorld.ForHost();
        Assert.Equal(1, world.Cameras.Count);
        // No frame is run between these steps, so the camera must leave and rejoin the render
        // world within the calls themselves.
        cam.SceneObject.SetActive(false);
        Assert.Equal(0, world.Cameras.Count);
        cam.SceneObject.SetActive(true);
        Assert.Same(cam, Camera.Main);
        EngineObject.DestroyImmediate(cam.SceneObject);
        Assert.Equal(0, world.Cameras.Count);
    }
}

[Collection("Engine")]
public sealed class ParticleAndAnimatorTests : EngineTest
{
    [Fact]
    public void Particles_are_emitted_at_the_rate_move_and_die_after_their_lifetime()
    {
        var o = new SceneObject("Smoke");
        var e = o.AddComponent<ParticleEmitter>();
        e.EmissionRate = 30;
        e.Lifetime = 1f;
        // Without gravity the particles fly straight, which the cone check below needs.
        e.Gravity = Vector3.Zero;
        e.Speed = 2;
        Host.RunSeconds(0.5f);
        // 30 a second for half a second is 15, with some room for how emission falls on frames.
        // None has reached its lifetime of 1 s yet.
        Assert.InRange(e.ParticleCount, 13, 16);
        // Along the object's forward axis, within the spread cone.
        foreach (var p in e.Particles) Assert.True(p.Position.Z >= 0 && MathF.Abs(p.Position.X) <= p.Position.Z * 0.3f + 1e-4f, $"particle at {p.Position}");
        // At speed 2 the oldest particles have gone about 1 unit, so some must be past 0.5;
        // particles that stayed at the emitter would pass the cone check but fail here.
        Assert.Contains(e.Particles.ToArray(), p => p.Position.Z > 0.5f);
        e.Stop();
        // Stop ends emission but leaves live particles to finish, so the wait is a little longer
        // than the 1 s lifetime of the youngest.
        Host.RunSeconds(1.1f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Animator_parameters_triggers_and_ik_goals()
    {
        var o = new SceneObject("Driver");
        var wheel = new SceneObject("Wheel", o.Transform);
        var a = o.AddComponent<Animator>();
        a.Motions.Add(new ParameterRotation { Target = wheel.Transform, Parameter = "Steer", Axis = Mathx.Forward, DegreesPerUnit = 90 });
        a.SetFloat("Steer", 0.5f);
        a.SetBool("Driving", true);
        a.SetTrigger("Wave");
        Assert.True(a.GetTrigger("Wave"));
        Host.RunFrames(2);
        // A trigger is used up by the frames that ran, while a bool keeps its value until it is
        // set again.
        Assert.False(a.GetTrigger("Wave"));
        Assert.True(a.GetBool("Driving"));
        // The motion turns the wheel by parameter times degrees per unit: 0.5 x 90 = 45 about the
        // forward axis.
        Assert.Equal(45f, wheel.Transform.LocalEulerAngles.Z, 2);

        a.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(2, 0, 0));
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.5f);
        // Half weight moves the hand from zero to (1, 0, 0), half way to the goal, and the reach
        // of 0.6 then cuts it to (0.6, 0, 0). Limiting the goal first and blending afterwards
        // would give 0.3, so the order matters.
        var hand = a.SolveLimb(AvatarIKGoal.RightHand, Vector3.Zero, Vector3.Zero, 0.6f);
        Assert.Equal(new Vector3(0.6f, 0, 0), hand);
    }

    [Fact]
    public void Instantiated_animators_drive_their_own_copies()
    {
        var template = SceneObject.Template("Rig");
        var wheel = new SceneObject("Wheel", template.Transform);
        var a = template.AddComponent<Animator>();
        // The motion refers to the template's own wheel. Instantiate has to point the copied
        // motion at the copied wheel, or the copy would turn the template's.
        a.Motions.Add(new ParameterRotation { Target = wheel.Transform, Parameter = "Steer", Axis = Mathx.Up, DegreesPerUnit = 10 });
        var copy = EngineObject.Instantiate(template);
        copy.GetComponent<Animator>()!.SetFloat("Steer", 3);
        Host.RunFrames(1);
        // 3 x 10 degrees turns the copy's wheel to 30, and the template's wheel stays at 0.
        Assert.Equal(30f, copy.Transform.Find("Wheel")!.LocalEulerAngles.Y, 2);
        Assert.Equal(0f, wheel.Transform.LocalEulerAngles.Y, 2);
    }
}

[Collection("Engine")]
public sealed class FrustumTests : EngineTest
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)]      // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]     // behind but reaching past the near plane
    [InlineData(0f, 0f, 2000f, 5f, false)]    // beyond the far clip
    [InlineData(30f, 0f, 10f, 1f, false)]     // far to the right
    [InlineData(30f, 0f, 10f, 25f, true)]     // big enough to reach in
    [InlineData(0f, -30f, 10f, 1f, false)]    // far below
    public void Spheres_outside_the_view_are_left_out(float x, float y, float z, float radius, bool seen)
    {
        Host.AddModule(new InputState { ScreenWidth = 800, ScreenHeight = 600 });
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        // The frustum is given the aspect separately from the camera, here 800 / 600, and that
        // sets how far it opens sideways.
        var frustum = new Furrow.Desktop.Rendering.ViewFrustum(cam, cam.Aspect);
        Assert.Equal(seen, frustum.MaySee(new Vector3(x, y, z), radius));
    }
}

public sealed class DrawDistanceTests
{
    [Theory]
    [InlineData(0f, 5000f, false)]   // no draw distance: drawn at any range
    [InlineData(60f, 59.9f, false)]
    [InlineData(60f, 60f, false)]    // exactly at the distance still draws
    [InlineData(60f, 60.1f, true)]
    [InlineData(-1f, 100f, false)]   // a negative distance means none, like 0
    public void Small_detail_is_left_out_only_beyond_its_draw_distance(float drawDistance, float range, bool leftOut)
    {
        var camera = new Vector3(3f, 2f, -7f);
        // The direction is scaled to length one and then by range, so the centre is that far from
        // the camera on a slant. The camera stands off the origin, so measuring from the origin or
        // along one axis would give wrong answers.
        var centre = camera + Vector3.Normalize(new Vector3(1f, 0.5f, 2f)) * range;
        Assert.Equal(leftOut, Furrow.Desktop.Rendering.SceneRenderer.BeyondDrawDistance(drawDistance, centre, camera));
    }
}
