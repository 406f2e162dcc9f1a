using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Hitching;

[Collection("Engine")]
public class HitchTowingTests : HitchYard
{
    [Fact]
    public void A_trolley_tows_round_a_full_lock_turn_at_top_speed_and_backs_up_with_the_hitch_closed()
    {
        var (tractor, trailer) = HitchedTrolley(Vector3.Zero);
        var joint = trailer._joint!;
        Assert.True(joint.IsActive);
        Assert.Same(tractor.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Same(tractor, trailer.Attacher);

        float worst = 0f;
        float worstRoll = 0f;
        float turned = 0f;
        float lastHeading = tractor.Transform.EulerAngles.Y;
        for (int i = 0; i < 50 * 25; i++)
        {
            tractor.throttleInput = 1f;
            tractor.brakeInput = 0f;
            tractor.steerInput = 1f;
            RunSteps(1);
            worst = MathF.Max(worst, trailer.AnchorError);
            worstRoll = MathF.Max(worstRoll, MathF.Abs(Roll(trailer.Transform, tractor.Transform)));
            float heading = tractor.Transform.EulerAngles.Y;
            turned += Mathx.DeltaAngle(lastHeading, heading);
            lastHeading = heading;
        }
        Assert.True(turned > 360f, $"the rig turned {turned:0}° in 25 s");
        Assert.True(worst < 0.05f, $"the hitch opened by {worst * 100f:0.0} cm");
        Assert.True(worstRoll <= IJointAble.RollLimit + 1f, $"the trolley rolled {worstRoll:0.0}° against the tractor");

        // Stop, then back up straight: the trolley is pushed back with no shudder.
        Assert.True(Host.RunUntil(() => { Hold(tractor); return MathF.Abs(tractor.speed) < 0.1f; }, 500, Step));
        float maxAngular = 0f;
        var start = trailer.Transform.Position;
        for (int i = 0; i < 50 * 6; i++)
        {
            tractor.throttleInput = -0.6f;
            tractor.brakeInput = 0f;
            tractor.steerInput = 0f;
            RunSteps(1);
            worst = MathF.Max(worst, trailer.AnchorError);
            if (i > 50) maxAngular = MathF.Max(maxAngular, trailer.GetComponent<Rigidbody>()!.AngularVelocity.Length());
        }
        Assert.True(tractor.speed < -0.5f, $"reversing at {tractor.speed:0.00} m/s");
        Assert.True(Vector3.Distance(start, trailer.Transform.Position) > 3f, "the trolley was pushed back");
        Assert.True(worst < 0.05f, $"the hitch opened by {worst * 100f:0.0} cm");
        Assert.True(maxAngular < 1.5f, $"the trolley shook at {maxAngular:0.00} rad/s");
    }

    /// <summary>Roll of <paramref name="a"/> against <paramref name="b"/> in degrees: how far its sideways axis tips out of <paramref name="b"/>'s ground plane.</summary>
    static float Roll(Transform a, Transform b)
        => MathF.Asin(Math.Clamp(b.InverseTransformDirection(a.Right).Y, -1f, 1f)) * 180f / MathF.PI;
}
