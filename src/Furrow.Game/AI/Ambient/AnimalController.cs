using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// A farm animal that idles and wanders between the spots under its <see cref="WaypointManager"/>:
/// every 3 s, while standing, it picks one of four choices: three idle animations or a walk to a
/// random spot, which it walks to at 2 m/s and stops within 0.5 m of. It moves only its own object
/// and draws its random numbers from a generator of its own, so it never changes the game's.
/// Two animals that meet (a "Cow" volume entering, or two of a herd coming within
/// <see cref="MeetDistance"/>) both stop and decide again at once.
/// </summary>
public class AnimalController : Behaviour
{
    public const string CowTag = "Cow";
    public const string SpeedParameter = "Speed";
    public const float ArriveDistance = 0.5f;
    public const float WalkSpeed = 2f;
    public const float DecisionInterval = 3f;
    /// <summary>The choice that starts a walk; 0, 1 and 2 are idle animations.</summary>
    public const int WalkDecision = 3;
    /// <summary>Two animals of a herd closer than this have met.</summary>
    public const float MeetDistance = 1.4f;

    public Transform? WaypointManager;
    public List<Transform> WayPoints = new();
    public Animator? anim;
    public float AnimSpeed;
    public int currentwaypoint;
    public int Decision;
    public float Delaytime = 3f;
    public bool isMove;
    /// <summary>Seed of the animal's own random numbers.</summary>
    public int Seed = 1;
    /// <summary>The animals that can meet this one (its paddock's herd, itself included); shared by the herd.</summary>
    public List<AnimalController>? Herd;

    [NonSerialized] Random? random;
    [NonSerialized] ulong meeting;

    /// <summary>How many walks ended at their spot.</summary>
    [NonSerialized] public int Arrivals;

    Random Random => random ??= new Random(Seed);

    protected override void Awake()
    {
        if (anim == null) anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (WaypointManager == null) return;
        if (WayPoints.Count == 0)
            for (int i = 0; i < WaypointManager.ChildCount; i++) WayPoints.Add(WaypointManager.GetChild(i));
        if (WayPoints.Count == 0) return;
        if (anim != null) anim.SetFloat(SpeedParameter, AnimSpeed);

        float dt = Time.DeltaTime;
        if (isMove)
        {
            currentwaypoint = Math.Clamp(currentwaypoint, 0, WayPoints.Count - 1);
            var spot = WayPoints[currentwaypoint].Position;
            var at = Transform.Position;
            var flat = new Vector3(spot.X, at.Y, spot.Z);
            if (Vector3.Distance(at, flat) > ArriveDistance)
            {
                Transform.Position = Mathx.MoveTowards(at, flat, WalkSpeed * dt);
                var facing = flat - at;
                if (facing.LengthSquared() > 1e-6f) Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(facing));
            }
            else
            {
                isMove = false;
                AnimSpeed = 0f;
                Arrivals++;
            }
        }

        Delaytime -= dt;
        if (Delaytime <= 0f)
        {
            Delaytime = DecisionInterval;
            if (!isMove) Decide();
        }
        CheckHerd();
    }

    /// <summary>Picks what to do next: an idle animation (0, 1, 2) or a walk to a random spot (3).</summary>
    public void Decide()
    {
        Decision = Random.Next(0, 4);
        AnimSpeed = Decision;
        if (Decision == WalkDecision && WayPoints.Count > 0)
        {
            currentwaypoint = Random.Next(0, WayPoints.Count);
            isMove = true;
        }
    }

    /// <summary>Another animal came into this one's space: stop and decide at once.</summary>
    public void Meet()
    {
        isMove = false;
        AnimSpeed = 0f;
        Decide();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other != null && other.SceneObject.CompareTag(CowTag)) Meet();
    }

    /// <summary>Meetings within the herd, without physics: each pair meets once each time they come close.</summary>
    void CheckHerd()
    {
        var herd = Herd;
        if (herd == null) return;
        var at = Transform.Position;
        int n = Math.Min(herd.Count, 64);
        for (int i = 0; i < n; i++)
        {
            var other = herd[i];
            if (other == null || ReferenceEquals(other, this) || !other.IsActiveAndEnabled) continue;
            bool near = Vector3.DistanceSquared(at, other.Transform.Position) < MeetDistance * MeetDistance;
            ulong bit = 1UL << i;
            bool wasNear = (meeting & bit) != 0;
            if (near == wasNear) continue;
            if (near)
            {
                meeting |= bit;
                Meet();
            }
            else meeting &= ~bit;
        }
    }
}
