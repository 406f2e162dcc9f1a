using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// The second control layout: a throttle lever (−1..4; a release in the top notch holds full throttle,
/// otherwise it springs back to 0, and 0 is the brake) and a steering slider that springs back to the
/// centre. While the lever is on screen its outputs drive the same axes as the pedal buttons. Each
/// frame it also fits the tool bar's background to its visible entries.
/// </summary>
public sealed class HandlesController : Behaviour
{
    public Slider? RaceSlider;
    public Slider? SteerSlider;
    /// <summary>The lever is let go (it springs back).</summary>
    public bool isRace;
    /// <summary>The steering slider is let go (it springs back).</summary>
    public bool isSteer;
    public float Vertical;
    public float Horizontal;
    public float Brake;
    public RectTransform? background;
    public RectTransform?[] contents = Array.Empty<RectTransform?>();
    public float width = 50f;

    [NonSerialized] bool driving;

    public void OnRacePointerDown() => isRace = false;
    public void OnRacePointerUp() => isRace = true;
    public void OnSteerPointerDown() => isSteer = false;
    public void OnSteerPointerUp() => isSteer = true;

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (RaceSlider != null)
        {
            if (isRace)
            {
                float r = RaceSlider.Value;
                float released = LeverLaw.Release(r, dt);
                if (released != r) RaceSlider.Value = released;
            }
            (Vertical, Brake) = LeverLaw.Outputs(RaceSlider.Value);
        }
        if (SteerSlider != null)
        {
            if (isSteer) SteerSlider.Value = LeverLaw.ReleaseSteer(SteerSlider.Value, dt);
            Horizontal = LeverLaw.Steering(SteerSlider.Value);
        }
        Drive();
    }

    /// <summary>While the lever is on screen it drives the vehicle: lever and slider on the pedal and steering axes, the brake on the handbrake.</summary>
    void Drive()
    {
        bool onScreen = RaceSlider != null && RaceSlider.SceneObject.ActiveInHierarchy;
        if (!onScreen)
        {
            // Leaving the lever layout lets go of the brake it was holding.
            if (driving) InputState.Current.SetAxis(AxisNames.Jump, 0f);
            driving = false;
            return;
        }
        driving = true;
        InputController.SetValue(AxisNames.Vertical, Vertical);
        InputController.SetValue(AxisNames.Horizontal, Horizontal);
        InputState.Current.SetAxis(AxisNames.Jump, Brake);
    }

    protected override void Update()
    {
        int active = 0;
        for (int i = 0; i < contents.Length; i++)
        {
            var c = contents[i];
            if (c != null && c.SceneObject.ActiveSelf) active++;
        }
        width = LeverLaw.ToolBarWidth(active);
        if (background != null) background.SizeDelta = new System.Numerics.Vector2(width, background.SizeDelta.Y);
    }
}
