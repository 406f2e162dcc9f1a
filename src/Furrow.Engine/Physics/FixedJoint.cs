namespace Furrow.Engine;

/// <summary>Holds two bodies (or a body and the world) in their pose relative to each other.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Motions(out JointMotion lx, out JointMotion ly, out JointMotion lz, out JointMotion ax, out JointMotion ay, out JointMotion az)
    {
        lx = ly = lz = ax = ay = az = JointMotion.Locked;
    }
}
