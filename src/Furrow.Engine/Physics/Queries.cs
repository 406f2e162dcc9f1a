using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing back towards the ray.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>Texture coordinate at the hit on a mesh collider with uvs; zero otherwise.</summary>
    public Vector2 TextureCoord;
    /// <summary>Index of the triangle hit on a triangle-mesh collider; -1 otherwise.</summary>
    public int TriangleIndex;

    public readonly Rigidbody? Rigidbody => Collider == null ? null : Collider.AttachedRigidbody;
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

public sealed partial class PhysicsWorld
{
    // Filter state lives in fields so that ray casts allocate nothing.
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayPost = null!;
    int rayMask;
    bool rayTriggers;
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<RaycastHit> hitScratch = new();

    /// <summary>Default for queries that don't say whether to hit triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    void InitQueries()
    {
        rayPre = AcceptProxy;
        rayPost = static r => !IsInsideHit(r.Normal);
    }

    /// <summary>Jitter2 reports a zero normal when the ray starts inside a shape; such colliders are not hit.</summary>
    static bool IsInsideHit(in JVector normal) => normal.X == 0 && normal.Y == 0 && normal.Z == 0;

    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (!c.inWorld) return false;
        if ((rayMask & (1 << (c.owner.Layer & 31))) == 0) return false;
        return rayTriggers || !c.IsTrigger;
    }

    bool HitTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    static bool Valid(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance < 0) return false;
        if (maxDistance > 1e30f) maxDistance = 1e30f;
        return true;
    }

    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/> on a layer in <paramref name="layerMask"/>.
    /// Colliders that contain the ray's origin are not hit (a wheel's ray may start inside its own chassis).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Valid(origin, ref direction, ref maxDistance)) return false;
        Sync();
        rayMask = layerMask;
        rayTriggers = HitTriggers(triggers);
        // Hits exactly at maxDistance count, as the Jitter2 bound is exclusive.
        float bound = maxDistance * (1f + 1e-6f) + 1e-6f;
        if (!world.DynamicTree.RayCast(origin, direction, bound, rayPre, rayPost, out var proxy, out var normal, out var lambda)) return false;
        if (lambda > maxDistance || proxy is null) return false;
        Fill(ref hit, proxy, origin, direction, normal, lambda);
        return true;
    }

    static void Fill(ref RaycastHit hit, IDynamicTreeProxy proxy, Vector3 origin, Vector3 direction, JVector normal, float lambda)
    {
        var owner = ((IColliderShape)proxy).Owner;
        hit.Collider = owner;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        Vector3 n = normal;
        // A triangle's normal may face either way; report the side the ray came from.
        if (Vector3.Dot(n, direction) > 0) n = -n;
        hit.Normal = n;
        hit.TriangleIndex = -1;
        hit.TextureCoord = default;
        if (proxy is MeshTriangleShape tri && owner is MeshCollider mc)
        {
            hit.TriangleIndex = tri.SourceTriangle;
            if (mc.TryGetUv(tri.SourceTriangle, hit.Point, out var uv)) hit.TextureCoord = uv;
        }
    }

    /// <summary>Every collider along the ray, nearest first (one hit per collider).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!Valid(origin, ref direction, ref maxDistance)) return Array.Empty<RaycastHit>();
        Sync();
        CollectRay(origin, direction, maxDistance, layerMask, HitTriggers(triggers));
        return hitScratch.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's buffer; returns how many hits were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!Valid(origin, ref direction, ref maxDistance)) return 0;
        Sync();
        CollectRay(origin, direction, maxDistance, layerMask, HitTriggers(triggers));
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        return n;
    }

    void CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers)
    {
        rayMask = mask;
        rayTriggers = hitTriggers;
        candidates.Clear();
        hitScratch.Clear();
        JVector o = origin, d = direction;
        world.DynamicTree.Query(candidates, o, d);
        foreach (var proxy in candidates)
        {
            if (!AcceptProxy(proxy) || proxy is not IRayCastable castable) continue;
            if (!castable.RayCast(o, d, out var normal, out var lambda) || lambda > maxDistance || IsInsideHit(normal)) continue;
            var owner = ((IColliderShape)proxy).Owner;
            int existing = -1;
            for (int i = 0; i < hitScratch.Count; i++)
                if (ReferenceEquals(hitScratch[i].Collider, owner)) { existing = i; break; }
            if (existing >= 0 && hitScratch[existing].Distance <= lambda) continue;
            var hit = default(RaycastHit);
            Fill(ref hit, proxy, origin, direction, normal, lambda);
            if (existing >= 0) hitScratch[existing] = hit;
            else hitScratch.Add(hit);
        }
        candidates.Clear();
        hitScratch.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>Colliders that touch or lie inside the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        CollectSphere(center, radius, layerMask, HitTriggers(triggers), found);
        return found.ToArray();
    }

    /// <summary>Like <see cref="OverlapSphere"/> into a caller's buffer; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        overlapScratch.Clear();
        CollectSphere(center, radius, layerMask, HitTriggers(triggers), overlapScratch);
        int n = Math.Min(results.Length, overlapScratch.Count);
        for (int i = 0; i < n; i++) results[i] = overlapScratch[i];
        overlapScratch.Clear();
        return n;
    }

    readonly List<Collider> overlapScratch = new();

    void CollectSphere(Vector3 center, float radius, int mask, bool hitTriggers, List<Collider> into)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || !float.IsFinite(radius) || radius < 0) return;
        Sync();
        rayMask = mask;
        rayTriggers = hitTriggers;
        candidates.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        world.DynamicTree.Query(candidates, box);
        var sphere = new SphereShape(MathF.Max(radius, 1e-4f));
        foreach (var proxy in candidates)
        {
            if (!AcceptProxy(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is null) continue;
            var owner = ((IColliderShape)proxy).Owner;
            if (into.Contains(owner)) continue;
            var body = shape.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = (Vector3)body.Position - center;
            if (NarrowPhase.Overlap(sphere, shape, ob, pb)) into.Add(owner);
        }
        candidates.Clear();
    }
}
