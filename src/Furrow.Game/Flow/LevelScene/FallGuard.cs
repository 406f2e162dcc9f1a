using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// Keeps everything that moves on the farm. A few times a second it notes where each moving body
/// stands safely (on the ground, inside the hedge); a body found below the ground (driven off the edge
/// or pushed through the floor) is put back where it last stood safely, stopped, and the player is told.
/// Bodies noted in the same check go back together, so a machine comes back still on its hitch.
/// </summary>
public sealed class FallGuard : Behaviour
{
    /// <summary>A body whose position is lower than this has fallen off or through the ground.</summary>
    public float FloorY = -5f;
    /// <summary>Seconds of game time between checks.</summary>
    public float CheckInterval = 0.25f;
    /// <summary>Half the side of the square the bodies must stay in (the farm's ground).</summary>
    public float HalfExtent = FarmLayout.GroundSize * 0.5f;

    public const string NoteText = "fell off the farm and was put back where it last stood safely.";

    readonly Dictionary<Rigidbody, (Vector3 Position, Quaternion Rotation)> safe = new();
    readonly List<Rigidbody> bodies = new();
    float sinceCheck;

    /// <summary>How many bodies have been put back since the scene started.</summary>
    public int Resets { get; private set; }

    protected override void Update()
    {
        sinceCheck += Time.DeltaTime;
        if (sinceCheck < CheckInterval) return;
        sinceCheck = 0f;
        Check();
    }

    /// <summary>Notes the safe poses and puts back every body that fell.</summary>
    /// <remarks>
    /// The bodies come from the physics world's own list, so a check costs a few bodies, not a walk over
    /// every object of the farm. Noting a safe pose does not depend on the order; only when a body has
    /// fallen are the bodies taken again in the scene's order, so the bodies go back, the log reads and
    /// the player's note names the first of them exactly as a scene search would have them.
    /// </remarks>
    public void Check()
    {
        var physics = EngineHost.Current?.GetModule<PhysicsWorld>();
        if (physics is null) return; // no body has ever joined the simulation
        physics.GetBodies(bodies);
        bool anyFallen = false;
        foreach (var body in bodies)
        {
            if (body.IsKinematic) continue;
            var t = body.Transform;
            var p = t.Position;
            if (IsSafe(p)) safe[body] = (p, t.Rotation);
            else if (Fallen(p)) anyFallen = true;
        }
        if (anyFallen)
        {
            SceneObject.FindObjectsOfType(bodies);
            PutBack(bodies);
        }
        // Forget bodies that are gone, so the table does not grow over a long session.
        if (safe.Count > 256)
            foreach (var gone in safe.Keys.Where(b => !b.SceneObject.IsLive).ToList()) safe.Remove(gone);
    }

    void PutBack(List<Rigidbody> inSceneOrder)
    {
        string? fallen = null;
        foreach (var body in inSceneOrder)
        {
            if (body.IsKinematic || !body.SceneObject.ActiveInHierarchy) continue;
            var t = body.Transform;
            var p = t.Position;
            if (IsSafe(p))
            {
                safe[body] = (p, t.Rotation);
                continue;
            }
            if (!Fallen(p)) continue; // off balance, not fallen
            var (position, rotation) = safe.TryGetValue(body, out var s)
                ? s
                : (new Vector3(Math.Clamp(SafeOr0(p.X), -HalfExtent + 5f, HalfExtent - 5f), 1f, Math.Clamp(SafeOr0(p.Z), -HalfExtent + 5f, HalfExtent - 5f)), Quaternion.Identity);
            t.SetPositionAndRotation(position + new Vector3(0f, 0.2f, 0f), rotation);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            Resets++;
            Log.Warning($"{body.SceneObject.Name} fell below the ground at {p} and was put back at {position}.");
            fallen ??= body.SceneObject.Name;
        }
        if (fallen is not null) Notification.Note($"{fallen} {NoteText}");
    }

    bool Fallen(Vector3 p) => !(p.Y >= FloorY && float.IsFinite(p.X + p.Y + p.Z));

    bool IsSafe(Vector3 p)
        => float.IsFinite(p.X + p.Y + p.Z) && p.Y > -1f && p.Y < 50f && MathF.Abs(p.X) < HalfExtent - 2f && MathF.Abs(p.Z) < HalfExtent - 2f;

    static float SafeOr0(float v) => float.IsFinite(v) ? v : 0f;
}
