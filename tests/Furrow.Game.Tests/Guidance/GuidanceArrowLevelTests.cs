using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Guidance;

/// <summary>
/// Level three played through its guidance: the arrow over the tractor faces the current waypoint
/// after every goal step and every waypoint, and the floating arrow hovers over the finish marker
/// only while the marker is shown.
/// </summary>
[Collection("Engine")]
public class GuidanceArrowLevelTests : GameplayTest
{
    static void AssertFaces(GuidanceArrow arrow, Transform target, string when)
    {
        Assert.Same(target, arrow.target);
        Assert.True(Shown(arrow.visual), $"{when}: the arrow is drawn");
        var to = target.Position - arrow.Transform.Position;
        to.Y = 0f;
        float dot = Vector3.Dot(Vector3.Normalize(to), arrow.Transform.Forward);
        Assert.True(dot > 0.999f, $"{when}: the arrow faces {target.SceneObject.Name} (cos {dot:0.0000})");
        Assert.True(MathF.Abs(arrow.Transform.Forward.Y) < 1e-3f, $"{when}: the arrow lies level");
    }

    [Fact]
    public void The_arrow_faces_the_current_waypoint_after_each_step_and_the_floating_arrow_marks_the_shown_marker()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        var arrow = gm.Arrow!;
        var route = gm.levelProperties[2].level_waypoints;
        Assert.Equal(new[] { "Waypoint2", "Waypoint7", "Waypoint8" }, route);
        var floating = DirectionalArrow.Instance;

        // Step one: hitch the trailer. No marker is shown, so no floating arrow either.
        Host.RunFrames(2, Frame);
        AssertFaces(arrow, Node("Waypoint2").Transform, "at the start");
        Assert.False(gm.finishPoint!.ActiveSelf);
        Assert.False(floating.IsShown);

        RunSeconds(3f);
        BackOnto(gm.Player!, gm.extraVehicle!, () => gm.incr == 2);
        RunSeconds(3f);

        // Step two: the marker at the drop station is shown and the floating arrow hovers over it, pointing down.
        var marker = gm.finishPoint!;
        Assert.True(marker.ActiveSelf);
        Assert.True(floating.IsShown);
        Assert.Same(marker.Transform, floating.target);
        var over = floating.Transform.Position - marker.Transform.Position;
        Assert.Equal(0f, new Vector2(over.X, over.Z).Length(), 3);
        Assert.Equal(DirectionalArrow.Height, over.Y, 3);
        Assert.True(floating.Transform.Forward.Y < -0.999f, "the floating arrow points down at the marker");
        Assert.True(floating.animator!.Enabled, "it bobs");
        // The hitch moved the tractor, and the arrow turned with the guidance still on the first waypoint.
        AssertFaces(arrow, Node("Waypoint2").Transform, "after the hitch step");

        // Drive the trailer through each waypoint: each time the arrow turns to the next one, then to the marker.
        for (int i = 0; i < route.Count; i++)
        {
            var waypoint = Node(route[i]);
            var tractor = gm.Player!;
            Teleport(tractor, waypoint.Transform.Position + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            Assert.True(Host.RunUntil(() => !waypoint.ActiveSelf, 120, Frame), $"reaching {route[i]} hides it");
            Host.RunFrames(2, Frame);
            var next = i + 1 < route.Count ? Node(route[i + 1]).Transform : marker.Transform;
            AssertFaces(arrow, next, $"after {route[i]}");
            Teleport(tractor, tractor.Transform.Position + new Vector3(9f, 0f, 3f), Mathx.Euler(0f, 70f, 0f));
            Host.RunFrames(2, Frame);
            AssertFaces(arrow, next, $"after {route[i]}, turned away");
        }
    }

    [Fact]
    public void A_level_whose_steps_show_no_marker_has_no_floating_arrow()
    {
        // Level one: hitch the cultivator, then plough; the marker waits for the last step.
        var gm = Start(1);
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        Assert.False(gm.finishPoint!.ActiveSelf);
        Assert.False(DirectionalArrow.Instance.IsShown);
        Assert.False(DirectionalArrow.Instance.SceneObject.IsPersistent);
    }
}
