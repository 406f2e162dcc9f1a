/*
 * Tests that a hitched trailer which cannot move is pushed free about once a second while the
 * throttle is on, and left alone at zero throttle. The test pens the rig between two walls, adds a
 * PushProbe to the trailer and steps the loop by hand. The probe reads each push from the
 * trailer's velocity, and the test then checks the number, direction and spacing of what it
 * recorded.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Hitching;

[Collection("Engine")]
public class StuckRecoveryTests : HitchYard
{
    /// <summary>Runs after the trailer's own physics step (added later) and notes each step whose velocity is the stuck push.</summary>
    sealed class PushProbe : Behaviour
    {
        public IJointAble? trailer;
        public readonly List<float> pushes = new();

        protected override void FixedUpdate()
        {
            var body = trailer!.GetComponent<Rigidbody>()!;
            // Pushed the way the tow is driven: forwards, or backwards while it reverses.
            var push = trailer.Transform.Forward * IJointAble.StuckSpeed;
            // The push is recognised by its exact velocity, hence the tight tolerance. The time is
            // stored with the direction as its sign: a backward push at 2 s becomes -2.
            if (Vector3.Distance(body.Velocity, push) < 1e-4f || Vector3.Distance(body.Velocity, -push) < 1e-4f)
                pushes.Add(Time.GameTime * MathF.Sign(Vector3.Dot(body.Velocity, push)));
        }
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, true)]
    [InlineData(0f, false)]
    public void A_trailer_held_back_while_the_tractor_pulls_is_pushed_free_once_a_second(float throttle, bool pushed)
    {
        var (tractor, trailer) = HitchedTrolley(Vector3.Zero);
        // Walls ahead of the tractor and behind the trolley: neither can move.
        Wall(tractor.Transform.Position + tractor.Transform.Forward * 2.6f);
        Wall(trailer.Transform.Position - trailer.Transform.Forward * 2.4f);
        RunSeconds(0.5f);
        var probe = trailer.SceneObject.AddComponent<PushProbe>();
        probe.trailer = trailer;

        for (int i = 0; i < (int)(3.5f / Step); i++)
        {
            tractor.ThrottleInput = throttle;
            tractor.BrakeInput = 0f;
            tractor.SteerInput = 0f;
            RunSteps(1);
        }

        if (!pushed)
        {
            Assert.Empty(probe.pushes);
            return;
        }
        // 3.5 s at one push a second holds three, or four when the first comes early.
        Assert.InRange(probe.pushes.Count, 3, 4);
        Assert.All(probe.pushes, t => Assert.Equal(MathF.Sign(throttle), MathF.Sign(t)));
        // Abs drops the direction sign, so -2 followed by -3 is a gap of 1 s.
        for (int i = 1; i < probe.pushes.Count; i++)
            Assert.InRange(MathF.Abs(probe.pushes[i]) - MathF.Abs(probe.pushes[i - 1]), 0.95f, 1.1f);
        Assert.False(trailer.stuck);
    }

    static void Wall(Vector3 at)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = at with { Y = 1f };
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.4f);
    }
}
