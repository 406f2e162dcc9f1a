namespace Furrow.Engine;

/// <summary>The world's joints: registered as they come, built before each step and checked after it.</summary>
public sealed partial class PhysicsWorld
{
    internal void AddJoint(Joint j)
    {
        if (j.registered) return;
        j.registered = true;
        j.dirty = true;
        joints.Add(j);
    }

    void PrepareJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.destroyed)
            {
                j.Clear(this);
                j.registered = false;
                joints.RemoveAt(i--);
                continue;
            }
            if (j.dirty) j.Build(this);
        }
    }

    void CheckJoints(float dt)
    {
        for (int i = 0; i < joints.Count; i++) joints[i].Check(this, dt);
    }

    /// <summary>A body is leaving physics: its joints come apart and are remade when it returns.</summary>
    void RemoveJointsOf(Rigidbody rb)
    {
        foreach (var j in joints)
        {
            if (j.parts.Count == 0) continue;
            foreach (var c in j.parts)
            {
                if (ReferenceEquals(c.Body1, rb.body) || ReferenceEquals(c.Body2, rb.body))
                {
                    j.Clear(this);
                    j.dirty = true;
                    break;
                }
            }
        }
    }
}
