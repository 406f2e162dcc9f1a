using System.Numerics;

namespace Furrow.Engine;

public enum AvatarIKGoal { LeftHand, RightHand, LeftFoot, RightFoot }

/// <summary>
/// A small procedural motion driven by the animator's parameters, evaluated every frame after
/// parameters change (a wheel turning with "Steer", a lever with "Lift").
/// </summary>
public abstract class AnimatorMotion
{
    public abstract void Evaluate(Animator animator, float deltaTime);
}

/// <summary>Turns a target transform about a local axis by a float parameter times degrees per unit.</summary>
[Serializable]
public sealed class ParameterRotation : AnimatorMotion
{
    public required Transform Target;
    public required string Parameter;
    public Vector3 Axis = Mathx.Up;
    public float DegreesPerUnit = 45f;
    public Quaternion Rest = Quaternion.Identity;

    public override void Evaluate(Animator animator, float deltaTime)
    {
        if (Target == null) return;
        Target.LocalRotation = Rest * Mathx.AngleAxis(animator.GetFloat(Parameter) * DegreesPerUnit, Axis);
    }
}

/// <summary>
/// A behaviour on the animator's own object that sets inverse-kinematics goals: called once per frame in
/// the animator's IK pass, after the plain animation and before the limbs are solved.
/// </summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(Animator animator);
}

/// <summary>
/// Animation state for a rig: float, bool and trigger parameters, a current state name, and
/// inverse-kinematics goals (position, rotation and weight per hand and foot) that a rig applies.
/// Triggers stay set until a state change consumes them or the frame after they were set ends.
/// </summary>
public sealed class Animator : Behaviour
{
    public bool ApplyRootMotion;
    public float Speed = 1f;
    public List<AnimatorMotion> Motions = new();
    /// <summary>
    /// The rig's limbs by <see cref="AvatarIKGoal"/> (left hand, right hand, left foot, right foot); a
    /// null or incomplete entry has no IK. Each frame the limbs start from their rest pose, the motions
    /// animate them, the IK pass sets goals and every limb with a position weight above 0 is solved.
    /// </summary>
    public IKLimb?[] Limbs = new IKLimb?[4];
    /// <summary>
    /// While set, the frame's pass leaves the rig as the last pass left it: for a rig whose goals have
    /// not moved relative to it since (a driver whose wheel has not turned), the pose is still right.
    /// </summary>
    [NonSerialized] public bool HoldPose;
    /// <summary>Beyond this many metres from the main camera the pass is skipped (0: never); parameters still change.</summary>
    public float CullDistance;

    [NonSerialized] readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    [NonSerialized] readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    [NonSerialized] readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    [NonSerialized] readonly List<string> triggersToClear = new();
    [NonSerialized] readonly IKGoal[] goals = new IKGoal[4];
    [NonSerialized] readonly List<IAnimatorIK> ikHandlers = new();
    [NonSerialized] bool ikHandlersFound;
    [NonSerialized] string state = "Idle";
    [NonSerialized] float stateTime;

    struct IKGoal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
    }

    /// <summary>Raised with the trigger's name when one is set; content maps triggers to state changes.</summary>
    public event Action<Animator, string>? TriggerSet;

    public string State => state;
    public float StateTime => stateTime;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetFloat(string name, float value) => floats[name] = float.IsFinite(value) ? value : 0f;

    /// <summary>Moves towards <paramref name="value"/> with damping time <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        float current = GetFloat(name);
        SetFloat(name, dampTime <= 0 ? value : current + (value - current) * Mathx.Clamp01(deltaTime / dampTime));
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetBool(string name, bool value) => bools[name] = value;

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        TriggerSet?.Invoke(this, name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool GetTrigger(string name) => triggers.Contains(name);

    /// <summary>Takes a trigger if it is set (a state change that uses it).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void Play(string stateName)
    {
        state = stateName;
        stateTime = 0;
    }

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Mathx.Clamp01(weight);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Mathx.Clamp01(weight);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].Rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    /// <summary>
    /// Where a limb's end goes: the rest position blended towards the goal by its weight, pulled in
    /// so it stays within <paramref name="reach"/> of <paramref name="root"/>.
    /// </summary>
    public Vector3 SolveLimb(AvatarIKGoal goal, Vector3 root, Vector3 restPosition, float reach)
    {
        var g = goals[(int)goal];
        var target = Vector3.Lerp(restPosition, g.Position, g.PositionWeight);
        var offset = target - root;
        float d = offset.Length();
        return d > reach && d > 0 ? root + offset * (reach / d) : target;
    }

    /// <summary>Looks again for the <see cref="IAnimatorIK"/> behaviours of the own object (after adding one at run time).</summary>
    public void RefreshIKHandlers() => ikHandlersFound = false;

    protected override void Start()
    {
        foreach (var limb in Limbs) limb?.CaptureRest();
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime * Speed;
        stateTime += dt;
        if (!HoldPose && Camera.MainIsWithin(Transform.Position, CullDistance))
        {
            for (int i = 0; i < Limbs.Length; i++) Limbs[i]?.RestoreRest();
            for (int i = 0; i < Motions.Count; i++) Motions[i].Evaluate(this, dt);
            RunIKPass();
        }
        // A trigger nobody consumed within a frame is dropped, as an unused transition would.
        foreach (var t in triggersToClear) triggers.Remove(t);
        triggersToClear.Clear();
        foreach (var t in triggers) triggersToClear.Add(t);
    }

    /// <summary>The IK pass: handlers set goals, then each weighted limb is solved towards its goal.</summary>
    public void RunIKPass()
    {
        if (!ikHandlersFound)
        {
            ikHandlers.Clear();
            foreach (var b in SceneObject.GetComponents<IAnimatorIK>()) ikHandlers.Add(b);
            ikHandlersFound = true;
        }
        for (int i = 0; i < ikHandlers.Count; i++)
        {
            if (ikHandlers[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            ikHandlers[i].OnAnimatorIK(this);
        }
        int n = Math.Min(Limbs.Length, goals.Length);
        for (int i = 0; i < n; i++)
        {
            var limb = Limbs[i];
            if (limb == null || !limb.IsComplete) continue;
            var g = goals[i];
            var end = limb.End!;
            if (g.PositionWeight > 0f)
            {
                var target = Vector3.Lerp(end.Position, g.Position, g.PositionWeight);
                TwoBoneIK.Solve(limb, target, limb.Hint != null ? limb.Hint.Position : null);
            }
            if (g.RotationWeight > 0f)
                end.Rotation = Quaternion.Slerp(end.Rotation, g.Rotation, g.RotationWeight);
        }
    }
}
