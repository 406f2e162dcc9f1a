using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The cab's inside: a steering column with its wheel, two pedals, and a low-poly driver on the seat
/// whose arms and legs are two-bone IK limbs. The driver's hands are pinned to two points on the
/// wheel rim ("ten to two") and the feet to the pedals by <see cref="DriverController"/>. Everything is
/// built relative to the seat node: the driver faces its +Z, the seat cushion's top is at y = 0.06.
/// </summary>
public static class DriverFigure
{
    public const string DriverName = "Driver";
    public const string ColumnName = "SteeringColumn";
    public const string WheelName = "SteeringWheel";
    public const string LeftHandPointName = "LeftHandPoint";
    public const string RightHandPointName = "RightHandPoint";
    public const string LeftPedalName = "ClutchPedal";
    public const string RightPedalName = "AcceleratorPedal";

    /// <summary>Radius of the steering wheel's rim; the hand points lie on it.</summary>
    public const float RimRadius = 0.19f;
    /// <summary>Degrees the steering wheel turns at full steering input.</summary>
    public const float SteerAngle = 450f;

    /// <summary>Steering wheel centre, relative to the seat.</summary>
    public static readonly Vector3 WheelCentre = new(0f, 0.48f, 0.30f);
    /// <summary>The wheel leans back towards the driver by this many degrees from flat.</summary>
    public const float ColumnTilt = -55f;

    const float UpperArm = 0.32f, Forearm = 0.32f, Thigh = 0.42f, Shin = 0.44f;
    static readonly Vector3 PelvisAt = new(0f, 0.14f, -0.05f);
    static readonly Vector3 ShoulderOffset = new(0.2f, 0.48f, 0f);   // from the pelvis
    static readonly Vector3 HipOffset = new(0.1f, -0.02f, 0.03f);    // from the pelvis

    static readonly Color Shirt = new(0.2f, 0.35f, 0.7f);
    static readonly Color Trousers = new(0.25f, 0.25f, 0.3f);
    static readonly Color Skin = new(0.9f, 0.72f, 0.58f);
    static readonly Color Cap = new(0.85f, 0.2f, 0.15f);
    static readonly Color Boots = new(0.2f, 0.14f, 0.1f);
    static readonly Color WheelBlack = new(0.08f, 0.08f, 0.09f);
    static readonly Color Steel = new(0.45f, 0.45f, 0.48f);

    /// <summary>Builds the column, wheel, pedals and driver under <paramref name="seat"/> and returns the driver's controller.</summary>
    public static DriverController Build(SceneObject seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        var material = new Material("Driver", Color.White) { VertexColors = VertexColorMode.Multiply };

        // The steering column leans back towards the driver; the wheel turns about the column's axis (its local Y).
        var column = seat.CreateChild(ColumnName, WheelCentre);
        column.Transform.LocalRotation = Mathx.Euler(ColumnTilt, 0f, 0f);
        AddMesh(column, "ColumnMesh", new MeshBuilder().AddCylinder(new Vector3(0f, -0.3f, 0f), 0.03f, 0.6f, 4, Steel, caps: false).Build("Column"), material);
        var wheel = column.CreateChild(WheelName);
        AddMesh(wheel, "WheelMesh", WheelMesh(), material);
        float a = 60f * Mathx.Deg2Rad;
        var left = wheel.CreateChild(LeftHandPointName, new Vector3(-RimRadius * MathF.Sin(a), 0f, RimRadius * MathF.Cos(a)));
        var right = wheel.CreateChild(RightHandPointName, new Vector3(RimRadius * MathF.Sin(a), 0f, RimRadius * MathF.Cos(a)));

        var leftPedal = Pedal(seat, LeftPedalName, new Vector3(-0.13f, -0.02f, 0.6f), material);
        var rightPedal = Pedal(seat, RightPedalName, new Vector3(0.13f, -0.02f, 0.6f), material);

        var driver = seat.CreateChild(DriverName);
        var pelvis = Bone(driver, "Pelvis", PelvisAt, new Vector3(0f, 0.48f, 0f), 0.34f, 0.2f, Shirt, material);
        AddMesh(pelvis, "HipsMesh", MeshBuilder.Box(new Vector3(0.32f, 0.14f, 0.24f), Trousers, "Hips"), material);
        var head = pelvis.CreateChild("Head", new Vector3(0f, 0.64f, 0.02f));
        AddMesh(head, "HeadMesh", new MeshBuilder()
            .AddBox(Vector3.Zero, new Vector3(0.19f, 0.22f, 0.2f), Skin)
            .AddBox(new Vector3(0f, 0.12f, 0.02f), new Vector3(0.21f, 0.06f, 0.22f), Cap)
            .AddBox(new Vector3(0f, 0.1f, 0.15f), new Vector3(0.19f, 0.02f, 0.1f), Cap)
            .Build("Head"), material);

        var animator = driver.AddComponent<Animator>();
        animator.Limbs[(int)AvatarIKGoal.LeftHand] = Arm(driver, pelvis, -1f, material);
        animator.Limbs[(int)AvatarIKGoal.RightHand] = Arm(driver, pelvis, 1f, material);
        animator.Limbs[(int)AvatarIKGoal.LeftFoot] = Leg(driver, pelvis, -1f, material);
        animator.Limbs[(int)AvatarIKGoal.RightFoot] = Leg(driver, pelvis, 1f, material);

        var controller = driver.AddComponent<DriverController>();
        controller.steer = wheel.Transform;
        controller.steerAngle = SteerAngle;
        controller.ikActive = true;
        controller.IKPoints.leftHand = left.Transform;
        controller.IKPoints.rightHand = right.Transform;
        controller.IKPoints.leftFoot = leftPedal.Transform;
        controller.IKPoints.rightFoot = rightPedal.Transform;
        return controller;
    }

    static IKLimb Arm(SceneObject driver, SceneObject pelvis, float side, Material material)
    {
        string s = side < 0 ? "Left" : "Right";
        // Plain pose: upper arm down and forward, forearm straight ahead, hands over the knees.
        var upperDir = Vector3.Normalize(new Vector3(0.1f * side, -0.8f, 0.6f));
        var shoulder = Bone(pelvis, s + "Shoulder", new Vector3(ShoulderOffset.X * side, ShoulderOffset.Y, ShoulderOffset.Z), upperDir * UpperArm, 0.09f, 0.09f, Shirt, material);
        var elbow = Bone(shoulder, s + "Elbow", upperDir * UpperArm, Vector3.Normalize(new Vector3(0f, 0.05f, 1f)) * Forearm, 0.075f, 0.075f, Skin, material);
        var wrist = elbow.CreateChild(s + "Wrist", Vector3.Normalize(new Vector3(0f, 0.05f, 1f)) * Forearm);
        AddMesh(wrist, "HandMesh", MeshBuilder.Box(new Vector3(0.08f, 0.05f, 0.1f), Skin, "Hand"), material);
        // Elbows bend outwards and down.
        var hint = driver.CreateChild(s + "ElbowHint", PelvisAt + new Vector3(0.55f * side, 0.25f, 0.05f));
        return new IKLimb { Upper = shoulder.Transform, Lower = elbow.Transform, End = wrist.Transform, Hint = hint.Transform };
    }

    static IKLimb Leg(SceneObject driver, SceneObject pelvis, float side, Material material)
    {
        string s = side < 0 ? "Left" : "Right";
        // Plain pose: thigh along the seat, shin down and forward.
        var thighDir = Vector3.Normalize(new Vector3(0f, 0.1f, 1f));
        var shinDir = Vector3.Normalize(new Vector3(0f, -0.6f, 0.8f));
        var hip = Bone(pelvis, s + "Hip", new Vector3(HipOffset.X * side, HipOffset.Y, HipOffset.Z), thighDir * Thigh, 0.13f, 0.13f, Trousers, material);
        var knee = Bone(hip, s + "Knee", thighDir * Thigh, shinDir * Shin, 0.11f, 0.11f, Trousers, material);
        var ankle = knee.CreateChild(s + "Ankle", shinDir * Shin);
        AddMesh(ankle, "BootMesh", MeshBuilder.Box(new Vector3(0.1f, 0.08f, 0.22f), Boots, "Boot"), material);
        // Knees bend up and forward.
        var hint = driver.CreateChild(s + "KneeHint", PelvisAt + new Vector3(0.12f * side, 0.8f, 0.6f));
        return new IKLimb { Upper = hip.Transform, Lower = knee.Transform, End = ankle.Transform, Hint = hint.Transform };
    }

    /// <summary>A bone node at <paramref name="at"/> with a box mesh reaching to <paramref name="toChild"/> (its child's local position).</summary>
    static SceneObject Bone(SceneObject parent, string name, Vector3 at, Vector3 toChild, float width, float depth, Color color, Material material)
    {
        var bone = parent.CreateChild(name, at);
        float length = toChild.Length();
        var rotation = Mathx.FromToRotation(Mathx.Up, toChild);
        AddMesh(bone, name + "Mesh", new MeshBuilder().AddBox(toChild * 0.5f, new Vector3(width, length, depth), color, rotation).Build(name), material);
        return bone;
    }

    static SceneObject Pedal(SceneObject seat, string name, Vector3 at, Material material)
    {
        var pedal = seat.CreateChild(name, at);
        pedal.Transform.LocalRotation = Mathx.Euler(-30f, 0f, 0f);
        AddMesh(pedal, name + "Mesh", MeshBuilder.Box(new Vector3(0.09f, 0.02f, 0.14f), Steel, name), material);
        return pedal;
    }

    static Mesh WheelMesh()
    {
        var b = new MeshBuilder();
        const int segments = 10;
        for (int i = 0; i < segments; i++)
        {
            float angle = (i + 0.5f) / segments * MathF.Tau;
            var at = new Vector3(MathF.Cos(angle) * RimRadius, 0f, MathF.Sin(angle) * RimRadius);
            float arc = MathF.Tau * RimRadius / segments * 1.1f;
            b.AddBox(at, new Vector3(0.03f, 0.03f, arc), WheelBlack, Mathx.Euler(0f, -angle * Mathx.Rad2Deg, 0f));
        }
        b.AddCylinder(Vector3.Zero, 0.045f, 0.05f, 5, WheelBlack);
        foreach (float deg in new[] { 90f, 210f, 330f })
        {
            float r = deg * Mathx.Deg2Rad;
            var dir = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
            b.AddBox(dir * RimRadius * 0.5f, new Vector3(0.025f, 0.015f, RimRadius), WheelBlack, Mathx.Euler(0f, 90f - deg, 0f));
        }
        return b.Build("SteeringWheel");
    }

    static void AddMesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var part = parent.CreateChild(name);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().Material = material;
    }
}
