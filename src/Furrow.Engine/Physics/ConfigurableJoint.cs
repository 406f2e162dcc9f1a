using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A joint whose six axes are each <see cref="JointMotion.Locked"/>, <see cref="JointMotion.Limited"/> or
/// <see cref="JointMotion.Free"/>. Limited linear axes keep the anchors within ±<see cref="LinearLimit"/> metres
/// along that axis; limited angular axes allow ±limit degrees. Three locked linear axes make a ball joint;
/// one unlocked angular axis makes a hinge about it. With two or three axes unlocked, each angle is read
/// from one axis pair, so the three do not leak into each other: X (pitch) is this object's forward tipping
/// out of the partner's ground plane, Z (roll) its right axis tipping out of it, and Y (swing) its forward
/// turning away from the partner's, as a drawbar yaws, pitches and rolls on its pin.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    JointMotion xMotion, yMotion, zMotion;
    JointMotion angularXMotion = JointMotion.Free, angularYMotion = JointMotion.Free, angularZMotion = JointMotion.Free;
    float linearLimit;
    float angularXLimit = 45f, angularYLimit = 45f, angularZLimit = 45f;

    public JointMotion XMotion { get => xMotion; set { xMotion = value; Changed(); } }
    public JointMotion YMotion { get => yMotion; set { yMotion = value; Changed(); } }
    public JointMotion ZMotion { get => zMotion; set { zMotion = value; Changed(); } }
    public JointMotion AngularXMotion { get => angularXMotion; set { angularXMotion = value; Changed(); } }
    public JointMotion AngularYMotion { get => angularYMotion; set { angularYMotion = value; Changed(); } }
    public JointMotion AngularZMotion { get => angularZMotion; set { angularZMotion = value; Changed(); } }

    public float LinearLimit
    {
        get => linearLimit;
        set { linearLimit = Check(value, nameof(LinearLimit)); Changed(); }
    }

    /// <summary>Degrees either side for a limited angular axis.</summary>
    public float AngularXLimit { get => angularXLimit; set { angularXLimit = Check(value, nameof(AngularXLimit)); Changed(); } }
    public float AngularYLimit { get => angularYLimit; set { angularYLimit = Check(value, nameof(AngularYLimit)); Changed(); } }
    public float AngularZLimit { get => angularZLimit; set { angularZLimit = Check(value, nameof(AngularZLimit)); Changed(); } }

    float Check(float v, string what)
        => float.IsFinite(v) && v >= 0 ? v : throw new ArgumentOutOfRangeException(what, $"{what} of the joint on '{SceneObject.Name}' must be finite and not negative.");

    internal override void Motions(out JointMotion lx, out JointMotion ly, out JointMotion lz, out JointMotion ax, out JointMotion ay, out JointMotion az)
    {
        lx = xMotion; ly = yMotion; lz = zMotion;
        ax = angularXMotion; ay = angularYMotion; az = angularZMotion;
    }

    internal override float LinearLimitValue => linearLimit;
    internal override Vector3 AngularLimitValues => new(angularXLimit, angularYLimit, angularZLimit);
}
