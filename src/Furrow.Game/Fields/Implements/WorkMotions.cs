using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>Turns a part about a local axis at a steady rate while a bool parameter is on (a reel, a disc).</summary>
[Serializable]
public sealed class SpinWhile : AnimatorMotion
{
    public Transform? Target;
    public string Parameter = "";
    public Vector3 Axis = Mathx.Right;
    public float DegreesPerSecond = 180f;
    public float Angle;

    public override void Evaluate(Animator animator, float deltaTime)
    {
        if (Target == null || !animator.GetBool(Parameter)) return;
        Angle = Mathx.Repeat(Angle + DegreesPerSecond * deltaTime, 360f);
        Target.LocalRotation = Mathx.AngleAxis(Angle, Axis);
    }
}

/// <summary>Swings a part towards an angle about a local axis while a bool parameter is on, and back to rest when it is off.</summary>
[Serializable]
public sealed class SwingWhile : AnimatorMotion
{
    public Transform? Target;
    public string Parameter = "";
    public Vector3 Axis = Mathx.Up;
    /// <summary>The angle when fully out, degrees.</summary>
    public float OutAngle = 90f;
    public float DegreesPerSecond = 45f;
    public float Angle;

    public bool IsOut => MathF.Abs(Angle - OutAngle) < 0.01f;

    public override void Evaluate(Animator animator, float deltaTime)
    {
        if (Target == null) return;
        float goal = animator.GetBool(Parameter) ? OutAngle : 0f;
        float next = Mathx.MoveTowards(Angle, goal, DegreesPerSecond * deltaTime);
        if (next == Angle) return;
        Angle = next;
        Target.LocalRotation = Mathx.AngleAxis(Angle, Axis);
    }
}

/// <summary>Moves a part from its rest position by an offset while a bool parameter is on (tines into the ground).</summary>
[Serializable]
public sealed class ShiftWhile : AnimatorMotion
{
    public Transform? Target;
    public string Parameter = "";
    public Vector3 Rest;
    public Vector3 Offset = new(0f, -0.1f, 0f);
    public float MetresPerSecond = 0.4f;
    public float Amount;

    public override void Evaluate(Animator animator, float deltaTime)
    {
        if (Target == null) return;
        float length = Offset.Length();
        if (length <= 0f) return;
        float goal = animator.GetBool(Parameter) ? 1f : 0f;
        float next = Mathx.MoveTowards(Amount, goal, MetresPerSecond / length * deltaTime);
        if (next == Amount) return;
        Amount = next;
        Target.LocalPosition = Rest + Offset * Amount;
    }
}

/// <summary>Runs a particle effect while a bool parameter is on (the grain stream from the unloading pipe).</summary>
[Serializable]
public sealed class EmitWhile : AnimatorMotion
{
    public ParticleEmitter? Effect;
    public string Parameter = "";

    public override void Evaluate(Animator animator, float deltaTime)
    {
        if (Effect == null) return;
        bool on = animator.GetBool(Parameter);
        if (on && !Effect.IsPlaying) Effect.Play();
        else if (!on && Effect.IsPlaying) Effect.Stop();
    }
}
