/*
 * Runs the registry of named on-screen axes frame by frame and checks how presses move the axis
 * values. A test registers pads under an axis name, sends pointer down and up to the registry,
 * advances Host in steps of 1/60 s and reads the result through the static
 * InputController.AxisInput. A pad's Sensitivity acts as the ramp speed in units per second, and
 * its AxisValue is the target while it is held. Presses come after Registry(), which obtains the
 * instance and lets one frame pass.
 */
using Furrow.Engine;
using Furrow.Game.Controls;

namespace Furrow.Game.Tests.Controls;

[Collection("Engine")]
public class InputControllerTests : EngineTest
{
    sealed class Pad : IButtonAxis
    {
        public string AxisName { get; set; } = "Vertical";
        public float AxisValue { get; set; } = 1f;
        public float Sensitivity { get; set; } = 5f;
    }

    const float Frame = 1f / 60f;

    InputController Registry()
    {
        var registry = InputController.Instance;
        Host.Frame(Frame); // a frame has run, so the press event sees a frame time as a real one would
        return registry;
    }

    /// <summary>Runs frames until the axis equals <paramref name="value"/>; the game seconds it took.</summary>
    float SecondsUntil(string axis, float value, float limit = 2f)
    {
        // The comparison is exact, so the loop ends early only if the ramp lands on the value
        // itself and does not stop just short or swing past it. A ramp that never lands there
        // shows up as a returned time of about the limit, not as an exception.
        float t = 0f;
        while (InputController.AxisInput(axis) != value && t < limit)
        {
            Host.Frame(Frame);
            t += Frame;
        }
        return t;
    }

    [Fact]
    public void Held_button_ramps_to_exactly_its_value_in_a_fifth_of_a_second_and_back_to_zero_on_release()
    {
        var registry = Registry();
        var pad = new Pad();
        registry.Register(pad);

        registry.OnPointerDown(pad);
        float up = SecondsUntil("Vertical", 1f);
        Assert.Equal(1f, InputController.AxisInput("Vertical"));
        // One unit at 5 per second is 0.2 s, or 12 frames; the range leaves three frames of slack
        // on either side.
        Assert.InRange(up, 0.15f, 0.25f);

        // Half a second more of holding must not carry the axis past its target.
        Host.RunFrames(30, Frame);
        Assert.Equal(1f, InputController.AxisInput("Vertical"));

        registry.OnPointerUp(pad);
        float down = SecondsUntil("Vertical", 0f);
        Assert.Equal(0f, InputController.AxisInput("Vertical"));
        Assert.InRange(down, 0.15f, 0.25f);
    }

    [Fact]
    public void Released_half_way_returns_from_where_it_was_and_a_new_press_turns_it_round()
    {
        var registry = Registry();
        var pad = new Pad { Sensitivity = 2f };
        registry.Register(pad);
        registry.OnPointerDown(pad);
        Host.RunFrames(15, Frame); // a quarter second at 2 per second: about half-way
        float half = InputController.AxisInput("Vertical");
        Assert.InRange(half, 0.4f, 0.6f);

        registry.OnPointerUp(pad);
        Host.RunFrames(6, Frame);
        float falling = InputController.AxisInput("Vertical");
        // Six frames at 2 per second take off about 0.2, so a value near 0.5 should now be near
        // 0.3. The lower bound rules out a jump straight to zero, the upper one a release that has
        // hardly any effect.
        Assert.InRange(falling, 0.01f, half - 0.1f);

        registry.OnPointerDown(pad);
        Host.RunFrames(6, Frame);
        Assert.True(InputController.AxisInput("Vertical") > falling);
        SecondsUntil("Vertical", 1f);
        Assert.Equal(1f, InputController.AxisInput("Vertical"));
    }

    [Fact]
    public void Zero_sensitivity_never_moves_the_axis()
    {
        var registry = Registry();
        var pad = new Pad { Sensitivity = 0f };
        registry.Register(pad);
        registry.OnPointerDown(pad);
        Host.RunFrames(60, Frame);
        Assert.Equal(0f, InputController.AxisInput("Vertical"));
    }

    [Fact]
    public void Left_and_right_held_together_hover_where_the_axis_was()
    {
        var registry = Registry();
        var left = new Pad { AxisName = "Horizontal", AxisValue = -1f, Sensitivity = 5f };
        var right = new Pad { AxisName = "Horizontal", AxisValue = 1f, Sensitivity = 5f };
        registry.Register(left);
        registry.Register(right);
        // Each pad alone would move the axis by 5/60, about 0.083, per frame. The bound of 0.2
        // therefore tolerates only about two frames of one-sided pull before the opposing press
        // has to cancel it.
        registry.OnPointerDown(left);
        registry.OnPointerDown(right);
        for (int i = 0; i < 60; i++)
        {
            Host.Frame(Frame);
            Assert.InRange(InputController.AxisInput("Horizontal"), -0.2f, 0.2f);
        }
    }

    [Theory]
    [InlineData(false)] // brake pressed a frame before letting go of the throttle
    [InlineData(true)]  // both in the same frame, brake first
    public void Letting_go_of_one_pedal_while_the_other_is_held_hands_the_axis_to_the_held_one(bool sameFrame)
    {
        var registry = Registry();
        var go = new Pad { AxisValue = 1f };
        var brake = new Pad { AxisValue = -1f };
        registry.Register(go);
        registry.Register(brake);
        registry.OnPointerDown(go);
        SecondsUntil("Vertical", 1f);

        registry.OnPointerDown(brake);
        if (!sameFrame) Host.Frame(Frame);
        registry.OnPointerUp(go);
        // The way from 1 to -1 is two units, so it takes about 0.4 s at 5 per second, twice a
        // normal ramp. Releasing the throttle must not start a return to zero that competes with
        // the brake still being held.
        Assert.InRange(SecondsUntil("Vertical", -1f), 0.3f, 0.6f);
        Host.RunFrames(30, Frame);
        Assert.Equal(-1f, InputController.AxisInput("Vertical"));

        // A tap on the throttle while the brake is held leaves the brake in charge again.
        registry.OnPointerDown(go);
        Host.RunFrames(3, Frame);
        registry.OnPointerUp(go);
        SecondsUntil("Vertical", -1f);
        Assert.Equal(-1f, InputController.AxisInput("Vertical"));

        // Only now are both pedals up, so the axis may finally settle at zero.
        registry.OnPointerUp(brake);
        SecondsUntil("Vertical", 0f);
        Assert.Equal(0f, InputController.AxisInput("Vertical"));
    }

    [Fact]
    public void Unknown_names_read_zero_and_ignore_writes()
    {
        var registry = Registry();
        Assert.Equal(0f, InputController.AxisInput("Nothing"));
        InputController.SetValue("Nothing", 3f);
        Assert.Equal(0f, InputController.AxisInput("Nothing"));
        var stray = new Pad { AxisName = "Nothing" };
        // This pad is never registered, so holding it for half a second must neither move a value
        // nor add a key to Triggers.
        registry.OnPointerDown(stray);
        Host.RunFrames(30, Frame);
        Assert.Equal(0f, InputController.AxisInput("Nothing"));
        Assert.False(registry.Triggers.ContainsKey("Nothing"));
    }

    [Fact]
    public void Registering_again_replaces_the_entry_and_a_running_press_carries_on_with_it()
    {
        var registry = Registry();
        // At 1 per second, 15 frames bring the axis to only about 0.25, so the press is still in
        // mid-ramp when the pad is registered again.
        var pad = new Pad { Sensitivity = 1f };
        registry.Register(pad);
        registry.OnPointerDown(pad);
        Host.RunFrames(15, Frame);
        var first = registry.Triggers["Vertical"];
        Assert.True(first.value > 0f);

        registry.Register(pad);
        Assert.Equal(0f, InputController.AxisInput("Vertical"));
        Host.RunFrames(15, Frame);
        // The fresh entry starts at zero and still climbs, which means the running press has to
        // write to whichever entry now holds the name. If it kept hold of the old object, its
        // progress would go to a discarded entry and the axis would stay at zero.
        Assert.NotSame(first, registry.Triggers["Vertical"]);
        Assert.True(InputController.AxisInput("Vertical") > 0f);
    }

    [Fact]
    public void A_second_registry_destroys_itself_and_Instance_keeps_the_first()
    {
        var first = new SceneObject("Registry A").AddComponent<InputController>();
        var second = new SceneObject("Registry B").AddComponent<InputController>();
        Host.Frame(Frame);
        Assert.Same(first, InputController.Instance);
        // The variable is never reassigned, so this relies on == treating a destroyed component as
        // null; a plain reference check would not do here.
        Assert.True(second == null);
    }

    [Fact]
    public void Disabling_the_registry_clears_it()
    {
        var registry = Registry();
        registry.Register(new Pad());
        registry.Enabled = false;
        // No frame runs in between, so the clearing has to happen as part of disabling.
        Assert.Empty(registry.Triggers);
    }
}
