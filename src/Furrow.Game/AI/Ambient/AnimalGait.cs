using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// A cow's animation states from its "Speed" parameter: 0 stands and flicks its tail, 1 grazes (head
/// down), 2 looks round, 3 walks (legs swinging, head nodding).
/// </summary>
[Serializable]
public sealed class AnimalGait : AnimatorMotion
{
    public Transform? Head;
    public Transform? Tail;
    public Transform[] Legs = Array.Empty<Transform>();

    [NonSerialized] float clock;
    [NonSerialized] int lastState = -1;

    public override void Evaluate(Animator animator, float deltaTime)
    {
        clock += deltaTime;
        int state = (int)MathF.Round(animator.GetFloat(AnimalController.SpeedParameter));
        bool walking = state == AnimalController.WalkDecision;
        // Standing still, the legs are set once; only a walk swings them every frame.
        if (walking || lastState != state)
        {
            float swing = walking ? 25f * MathF.Sin(clock * 7f) : 0f;
            for (int i = 0; i < Legs.Length; i++)
                if (Legs[i] != null) Legs[i].LocalRotation = Mathx.Euler((i == 0 || i == 3) ? swing : -swing, 0f, 0f);
        }
        bool headStill = state == 0;
        if (Head != null && (!headStill || lastState != state))
        {
            float pitch = state switch { 1 => 40f + 5f * MathF.Sin(clock * 2f), 3 => 6f * MathF.Sin(clock * 7f), _ => 0f };
            float yaw = state == 2 ? 35f * MathF.Sin(clock * 0.9f) : 0f;
            Head.LocalRotation = Mathx.Euler(pitch, yaw, 0f);
        }
        lastState = state;
        if (Tail != null) Tail.LocalRotation = Mathx.Euler(0f, 0f, 20f * MathF.Sin(clock * (walking ? 5f : 2.5f)));
    }
}
