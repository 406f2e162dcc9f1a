/*
 * Pins down the engine's rotation conventions and the behaviour of the transform hierarchy. The
 * first tests check Euler conversion both through Mathx and through a transform; the others build
 * small hierarchies and compare world and local results with values worked out by hand. Angles are
 * in degrees, and comparisons allow a small tolerance because the results pass through quaternions
 * and floats. Parenting tests also look at Host.World.Roots, which must list an object only while
 * it has no parent.
 */
using System.Numerics;
using static Furrow.Engine.Tests.InstantiateTests;

namespace Furrow.Engine.Tests;

[Collection("Engine")]
public class TransformTests : EngineTest
{
    /// <summary>
    /// Pitches stay within 80 degrees of level (280 is -80), where the three angles can be
    /// recovered one by one. Past 90 degrees another triple describes the same rotation, and the
    /// checks on single axes would no longer hold.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 10, 5)]
    [InlineData(80, 270, 190)]
    [InlineData(0, 359.5, 0)]
    [InlineData(280, 120, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Mathx.ToEuler(q);
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        Assert.True(Mathx.Angle(q, Mathx.Euler(back)) < 0.05f, $"{back}");
        // DeltaAngle compares around the circle, so 359.99 read back for 0 still passes.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(x, back.X)) < 0.05f, $"{back}");
        Assert.True(MathF.Abs(Mathx.DeltaAngle(y, back.Y)) < 0.05f, $"{back}");
        Assert.True(MathF.Abs(Mathx.DeltaAngle(z, back.Z)) < 0.05f, $"{back}");
    }

    /// <summary>
    /// Each row gives the angles set and the angles expected back, for example -30 returns as 330
    /// and 720 as 0.
    /// </summary>
    [Theory]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(90, 0, 0, 90, 0, 0)]   // straight down: the gimbal case still reads back
    public void Euler_angles_read_back_normalised(float x, float y, float z, float ex, float ey, float ez)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var e = o.Transform.EulerAngles;
        Assert.True(MathF.Abs(Mathx.DeltaAngle(ex, e.X)) < 0.05f && MathF.Abs(Mathx.DeltaAngle(ey, e.Y)) < 0.05f && MathF.Abs(Mathx.DeltaAngle(ez, e.Z)) < 0.05f, $"{e}");
        // DeltaAngle treats 360 as 0, so the half-open range needs its own check.
        Assert.True(e.X >= 0 && e.X < 360 && e.Y >= 0 && e.Y < 360 && e.Z >= 0 && e.Z < 360, $"{e}");
    }

    /// <summary>
    /// Each row holds the angles, a vector to turn and the expected result. The rows with two
    /// angles fix the order: in the last, turning about Y first would send +Z to +X, where the
    /// pitch could not move it, and the result would be +X instead of -Y.
    /// </summary>
    [Theory]
    // axis convention: +Y turns +Z to +X (right turn); +X pitches the nose down; +Z rolls +X up towards +Y
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]   // Z first, then Y: roll then turn leaves +X going up
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]  // X before Y: nose down, then turning has no effect on it
    public void Euler_order_and_axes(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
        => AssertNear(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Mathx.Euler(x, y, z)));

    /// <summary>
    /// The child's local (0, 0, 1) is scaled to 2, turned onto +X and added to the parent's 10,
    /// which gives 12.
    /// </summary>
    [Fact]
    public void Transform_point_and_its_inverse_follow_the_hierarchy()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        AssertNear(new Vector3(12, 0, 0), child.Transform.Position); // forward of the parent is +X, scaled by 2
        AssertNear(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions are only turned and keep length 1. Vectors, checked below, are also scaled,
        // so the same input has length 2. Neither takes in the position.
        AssertNear(new Vector3(1, 0, 0), parent.Transform.TransformDirection(Vector3.UnitZ));
        AssertNear(Vector3.UnitZ, parent.Transform.InverseTransformDirection(new Vector3(1, 0, 0)));
        AssertNear(new Vector3(2, 0, 0), parent.Transform.TransformVector(Vector3.UnitZ));
        // The matrix must agree with TransformPoint when used with Vector3.Transform, including
        // the parent's turn and scale.
        var m = child.Transform.LocalToWorldMatrix;
        AssertNear(child.Transform.TransformPoint(new Vector3(1, 2, 3)), Vector3.Transform(new Vector3(1, 2, 3), m));

        // Points run from (-3, 0, 0) to about (10.3, 36.1, -19). The looser tolerance leaves room
        // for rounding over the trip out and back.
        for (int i = 0; i < 20; i++)
        {
            var p = new Vector3(i * 0.7f - 3, i * i * 0.1f, -i);
            AssertNear(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p)), 1e-3f);
        }

        parent.Transform.Position = new Vector3(0, 5, 0); // moving the parent moves the child's world pose
        // The offset of 2 along +X is kept, so the child lands at (0, 5, 0) + (2, 0, 0).
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_up()
    {
        var o = new SceneObject("eye");
        o.Transform.Position = new Vector3(1, 1, 1);
        // Covers a side view, one straight behind, a slanted one and one almost overhead, where
        // the 0.001 in Z is all that gives a heading.
        var targets = new[] { new Vector3(5, 1, 1), new Vector3(1, 1, -4), new Vector3(-3, 4, 2), new Vector3(1, 9, 1.001f) };
        foreach (var target in targets)
        {
            o.Transform.LookAt(target);
            AssertNear(Vector3.Normalize(target - o.Transform.Position), o.Transform.Forward);
            Assert.True(o.Transform.Up.Y >= -1e-4f);
            // A Right vector with no Y part lies level, which is what having no roll means.
            AssertNear(Vector3.Zero, new Vector3(0, o.Transform.Right.Y, 0)); // no roll
        }
        var before = o.Transform.Rotation;
        o.Transform.LookAt(o.Transform.Position); // looking at itself changes nothing
        // The direction to itself has zero length and cannot be normalised, so the rotation must
        // stay exactly as it was.
        Assert.Equal(before, o.Transform.Rotation);
    }

    /// <summary>
    /// The offset from the pivot is (1, 0, 0); 90 degrees about Y makes it (0, 0, -1). A further
    /// 270 completes the circle and restores both position and facing.
    /// </summary>
    [Fact]
    public void Rotate_around_moves_and_turns()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(2, 0, 0);
        o.Transform.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90);
        AssertNear(new Vector3(1, 0, -1), o.Transform.Position); // +X turned right lands on -Z
        AssertNear(new Vector3(1, 0, 0), o.Transform.Forward);
        o.Transform.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 270);
        AssertNear(new Vector3(2, 0, 0), o.Transform.Position);
        AssertNear(Vector3.UnitZ, o.Transform.Forward);
    }

    /// <summary>
    /// Keeping the world pose leaves position, rotation and total scale alone. Keeping the local
    /// pose reads (1, 2, 3) in the parent's frame: doubled to (2, 4, 6), turned by 180 degrees to
    /// (-2, 4, -6), then moved by 10 to (-2, 4, 4). The scale becomes 4 * 2 = 8.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_world_or_local(bool keepWorld)
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.Rotation = Mathx.Euler(0, 180, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Rotation = Mathx.Euler(0, 30, 0);
        o.Transform.LocalScale = new Vector3(4, 4, 4);

        o.Transform.SetParent(parent.Transform, keepWorld);
        Assert.Same(parent.Transform, o.Transform.Parent);
        Assert.Contains(o.Transform, parent.Transform.Children);
        Assert.DoesNotContain(o, Host.World.Roots);
        if (keepWorld)
        {
            AssertNear(new Vector3(1, 2, 3), o.Transform.Position);
            Assert.True(Mathx.Angle(Mathx.Euler(0, 30, 0), o.Transform.Rotation) < 0.01f);
            AssertNear(new Vector3(4, 4, 4), o.Transform.LossyScale);
        }
        else
        {
            AssertNear(new Vector3(1, 2, 3), o.Transform.LocalPosition);
            AssertNear(new Vector3(-2, 4, 4), o.Transform.Position);
            AssertNear(new Vector3(8, 8, 8), o.Transform.LossyScale);
        }

        var world = o.Transform.Position;
        // Detaching with the world pose kept must restore the object as a root without moving it,
        // whichever way it was attached.
        o.Transform.SetParent(null, true);
        Assert.Contains(o, Host.World.Roots);
        AssertNear(world, o.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
        // Attached again so that the next call would close a loop, parent under its own child,
        // which is refused just as parenting to itself is.
        o.Transform.SetParent(parent.Transform);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(o.Transform));
    }

    /// <summary>
    /// Transform.Find follows a path from direct children, so Body/Seat fails because it skips Cab.
    /// FindDeep searches further down. SceneObject.Find takes a bare name at any depth or a path
    /// starting at a root's name.
    /// </summary>
    [Fact]
    public void Find_by_name_and_path()
    {
        var root = new SceneObject("Tractor");
        var body = root.CreateChild("Body");
        var cab = body.CreateChild("Cab");
        var seat = cab.CreateChild("Seat");
        root.CreateChild("Cab"); // same name at another level

        Assert.Same(body.Transform, root.Transform.Find("Body"));
        Assert.Same(seat.Transform, root.Transform.Find("Body/Cab/Seat"));
        Assert.Null(root.Transform.Find("Body/Seat"));
        Assert.Null(root.Transform.Find("Nope"));
        Assert.Same(seat.Transform, root.Transform.FindDeep("Seat"));
        Assert.Same(seat, SceneObject.Find("Tractor/Body/Cab/Seat"));
        Assert.Same(seat, SceneObject.Find("Seat"));
        Assert.Null(SceneObject.Find("Other/Body"));
        // Seat is not switched off itself; its inactive parent is enough to hide it from the
        // global search, while the path lookup on the transform still reaches it.
        cab.SetActive(false);
        Assert.Null(SceneObject.Find("Seat")); // only active objects are found
        Assert.Same(seat.Transform, root.Transform.Find("Body/Cab/Seat"));
    }
}
