namespace Furrow.Game.Vehicles;

/// <summary>Suspension spring settings of a wheel: stiffness (N/m), damping (N·s/m) and rest target (0..1 of the travel).</summary>
public struct JointSpringSource
{
    float spring;
    float damper;
    float targetPosition;

    public JointSpringSource(float spring, float damper, float targetPosition)
    {
        this.spring = MathF.Max(0f, spring);
        this.damper = MathF.Max(0f, damper);
        this.targetPosition = Math.Clamp(targetPosition, 0f, 1f);
    }

    public float Spring
    {
        readonly get => spring;
        set => spring = MathF.Max(0f, value);
    }

    public float Damper
    {
        readonly get => damper;
        set => damper = MathF.Max(0f, value);
    }

    public float TargetPosition
    {
        readonly get => targetPosition;
        set => targetPosition = Math.Clamp(value, 0f, 1f);
    }
}
