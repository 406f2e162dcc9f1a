namespace Furrow.Game.Vehicles;

/// <summary>Suspension spring settings of a wheel: stiffness (N/m), damping (N·s/m) and rest target (0..1 of the travel).</summary>
public struct JointSpringSource
{
    float m_spring;
    float m_damper;
    float m_targetPosition;

    public JointSpringSource(float spring, float damper, float targetPosition)
    {
        m_spring = MathF.Max(0f, spring);
        m_damper = MathF.Max(0f, damper);
        m_targetPosition = Math.Clamp(targetPosition, 0f, 1f);
    }

    public float Spring
    {
        readonly get => m_spring;
        set => m_spring = MathF.Max(0f, value);
    }

    public float Damper
    {
        readonly get => m_damper;
        set => m_damper = MathF.Max(0f, value);
    }

    public float TargetPosition
    {
        readonly get => m_targetPosition;
        set => m_targetPosition = Math.Clamp(value, 0f, 1f);
    }
}
