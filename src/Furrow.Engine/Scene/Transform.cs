/*
 * Keeps a local pose relative to the parent and derives the world pose from it on demand. Setters
 * write only the local fields, with world setters first converting through the parent, and then
 * call MarkDirty, which flags this transform and the ones below it. World getters go through
 * Refresh, which brings the parent chain up to date first and recomputes only what is flagged. A
 * write to a local field or a change of parent must therefore be followed by MarkDirty, or readers
 * keep getting the old world values.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy. World values are
/// cached and recomputed lazily after any change above them.
/// </summary>
public class Transform : Component
{
    Vector3 localPosition;
    /// <summary>
    /// Setters store this at unit length, so products and inverses of rotations stay pure
    /// rotations.
    /// </summary>
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    /// <summary>
    /// The parent link and the parent's child list mirror each other and have to change together.
    /// </summary>
    [NonSerialized] internal Transform? parent;
    [NonSerialized] internal readonly List<Transform> children = new();

    /// <summary>
    /// Outside a running MarkDirty, a clear flag here means the parent's flag is clear too: Refresh
    /// cleans parents first and MarkDirty flags downwards. It starts set, so the initial world
    /// values below are not returned before a first Refresh.
    /// </summary>
    [NonSerialized] bool worldDirty = true;
    [NonSerialized] Vector3 worldPosition;
    [NonSerialized] Quaternion worldRotation = Quaternion.Identity;
    [NonSerialized] Vector3 lossyScale = Vector3.One;

    /// <summary>Raised (for engine components only) when this transform's world pose may have changed.</summary>
    [NonSerialized] internal Action? PoseChanged;

    /// <summary>Set whenever the pose changes; readers clear it.</summary>
    [NonSerialized] public bool HasChanged = true;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    /// <summary>
    /// Searches the parent's list on each call; a root gives 0.
    /// </summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            // Example: with an unrotated parent at (10,0,0) and scale 2, a world position of
            // (14,0,0) is stored as local (2,0,0).
            if (parent is null) localPosition = value;
            else localPosition = parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // Refresh computes world = parent * local, so local is the parent's inverse times
            // world, in that order.
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>
    /// The product of the local scales up the chain, axis by axis, whatever the rotations between
    /// them: a parent scale of (2,1,1) and a local scale of (3,1,1) give (6,1,1).
    /// </summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Mathx.Forward, Rotation);
        // Builds a whole new rotation from the direction and Mathx.Up, so the previous roll is not
        // kept.
        set => Rotation = Mathx.LookRotation(value, Mathx.Up);
    }

    public Vector3 Right => Vector3.Transform(Mathx.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Mathx.Up, Rotation);

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes both local fields before a single MarkDirty, so PoseChanged is raised once
        // instead of once for each setter.
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Local-to-world matrix in the row-vector convention of System.Numerics (<c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            // With row vectors the leftmost matrix applies first: scale, then rotation, then
            // translation, the same order as TransformPoint.
            return Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * lossyScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes TransformPoint backwards: translation, then rotation, then scale.
        var local = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        // An axis with zero scale has no inverse; it yields 0 so that no infinity or NaN gets into
        // the stored local positions.
        return new Vector3(
            lossyScale.X != 0 ? local.X / lossyScale.X : 0,
            lossyScale.Y != 0 ? local.Y / lossyScale.Y : 0,
            lossyScale.Z != 0 ? local.Z / lossyScale.Z : 0);
    }

    /// <summary>
    /// Directions are only rotated, so position and scale have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Scaled direction: like <see cref="TransformDirection"/> but honouring scale.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        Refresh();
        return Vector3.Transform(local * lossyScale, worldRotation);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Mathx.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A squared length below 1e-12 means the target is closer than 1e-6 units, too near to
        // give a direction, so the rotation stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Mathx.Up);

    /// <summary>Turns the transform by <paramref name="degrees"/> about <paramref name="worldAxis"/> through <paramref name="worldPoint"/>.</summary>
    public void RotateAround(Vector3 worldPoint, Vector3 worldAxis, float degrees)
    {
        var q = Mathx.AngleAxis(degrees, worldAxis);
        // Turns the offset from the pivot, then adds the pivot back: (2,0,0) turned 180 degrees
        // about the Y axis through the origin ends at (-2,0,0).
        var pos = worldPoint + Vector3.Transform(Position - worldPoint, q);
        SetPositionAndRotation(pos, q * Rotation);
    }

    /// <summary>Rotates by Euler angles in local space (<paramref name="worldSpace"/> false) or world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathx.Euler(eulerDegrees);
        // Multiplying on the left turns about the world axes, on the right about the object's own
        // axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Mathx.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so (0,0,1) asks for a move of one world unit even
    /// at a scale of 5.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused as well; a
        // cycle would make Root and Refresh run without end.
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'.");

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (keepWorld)
        {
            // The world pose has to be read before the links change, because Refresh would
            // otherwise compute it from the new parent.
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        // State from before the move, which cannot be read back once the links have changed;
        // OnParentChanged receives it below.
        bool wasActive = owner.ActiveInHierarchy;
        var oldWorld = owner.World;
        bool oldTemplate = owner.IsTemplate;
        var oldParent = parent;
        // Thrown before any link is touched, so a refused move leaves the hierarchy as it was.
        if (oldWorld is not null && newParent is not null && newParent.owner.World is null)
            throw new InvalidOperationException($"'{Name}' is live and cannot be moved into a template.");
        parent?.children.Remove(this);
        parent = newParent;
        // The transform becomes the last sibling. Without keepWorld its local values stay, so its
        // world pose follows the new parent.
        newParent?.children.Add(this);

        if (keepWorld)
        {
            if (newParent is null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                var ps = newParent.LossyScale;
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                // Divides out the parent's scale: world 6 under a parent of 2 becomes local 3.
                // Where the parent's scale is 0, the world value is stored undivided.
                localScale = new Vector3(ps.X != 0 ? scale.X / ps.X : scale.X, ps.Y != 0 ? scale.Y / ps.Y : scale.Y, ps.Z != 0 ? scale.Z / ps.Z : scale.Z);
            }
        }
        MarkDirty();
        // Comes last, so the owner sees finished links and a pose already marked as changed.
        owner.OnParentChanged(oldParent, oldWorld, oldTemplate, wasActive);
    }

    /// <summary>Finds a direct child by name, or a descendant by a slash-separated path ("Body/Cab/Seat").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? found = null;
            // The first child with the name wins at each level and there is no backtracking: with
            // two children called "Body", only the first is searched for the rest of the path.
            foreach (var c in t.children)
                if (c.owner.Name == part) { found = c; break; }
            if (found is null) return null;
            t = found;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.owner.Name == name) return c;
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child beats a later direct child. The starting transform itself is not
            // tested.
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void MarkDirty()
    {
        HasChanged = true;
        // An already flagged leaf without a listener has nobody left to tell. With children the
        // walk goes on even when flagged, since HasChanged may have been cleared, or a listener be
        // waiting, further down.
        if (worldDirty && PoseChanged is null && children.Count == 0) return;
        worldDirty = true;
        PoseChanged?.Invoke();
        // Count is read again on each step, so a PoseChanged handler that alters the list does not
        // break the loop as it would a foreach.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // The parent must be current first, as the lines below read its cached fields
            // directly.
            parent.Refresh();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            // The offset is scaled and turned by the parent's values; this transform's own scale
            // and rotation do not move it.
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.lossyScale, parent.worldRotation);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
    }

    /// <summary>
    /// Takes over the local pose only; the parent, the children and the source's cached world
    /// values are left out.
    /// </summary>
    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }
}
