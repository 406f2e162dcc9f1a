using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>
/// Moves and turns its object on a sine or a cosine per axis: position = start + distance × f(t ×
/// frequency) and angles = start + amplitude × g(t × frequency), with t the game time since the scene
/// started and f, g sine where the axis's flag is set, cosine where it is not. A slow sine of a large
/// amplitude turns a windmill's sails steadily for as long as a level lasts.
/// </summary>
public class TrigonometricMovement : Behaviour
{
    public bool CheckForSin_X_Move, CheckForSin_Y_Move, CheckForSin_Z_Move;
    public Vector3 StartingPosition;
    public Vector3 MovementAxis;
    public Vector3 MovementDistance;
    /// <summary>Radians per second per axis.</summary>
    public Vector3 MovementFrequency;
    public bool CheckForSin_X_Rotate, CheckForSin_Y_Rotate, CheckForSin_Z_Rotate;
    public Vector3 StartingRotation;
    public Vector3 RotationAxis;
    /// <summary>Amplitude in degrees per axis.</summary>
    public Vector3 RotationAngle;
    public Vector3 RotationFrequency;

    /// <summary>Beyond this many metres from the main camera the object is left as it is (0: never). The pose is a function of time, so nothing is lost.</summary>
    public float CullDistance;

    [NonSerialized] float startTime;

    protected override void Start()
    {
        StartingPosition = Transform.Position;
        StartingRotation = Transform.EulerAngles;
        startTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (!Camera.MainIsWithin(StartingPosition, CullDistance)) return;
        float t = Time.GameTime - startTime;
        MovementAxis = new Vector3(
            StartingPosition.X + MovementDistance.X * Wave(CheckForSin_X_Move, t * MovementFrequency.X),
            StartingPosition.Y + MovementDistance.Y * Wave(CheckForSin_Y_Move, t * MovementFrequency.Y),
            StartingPosition.Z + MovementDistance.Z * Wave(CheckForSin_Z_Move, t * MovementFrequency.Z));
        RotationAxis = new Vector3(
            StartingRotation.X + RotationAngle.X * Wave(CheckForSin_X_Rotate, t * RotationFrequency.X),
            StartingRotation.Y + RotationAngle.Y * Wave(CheckForSin_Y_Rotate, t * RotationFrequency.Y),
            StartingRotation.Z + RotationAngle.Z * Wave(CheckForSin_Z_Rotate, t * RotationFrequency.Z));
        Transform.SetPositionAndRotation(MovementAxis, Mathx.Euler(RotationAxis));
    }

    static float Wave(bool sine, float x) => sine ? MathF.Sin(x) : MathF.Cos(x);
}
