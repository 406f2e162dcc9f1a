using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Controls;

/// <summary>A vehicle that records its inputs and reports whatever speed the test gives it.</summary>
public sealed class FakeVehicle : Behaviour, IVehicleInput
{
    public SceneObject GameObject => SceneObject;
    public float SteerInput { get; set; }
    public float ThrottleInput { get; set; }
    public float BrakeInput { get; set; }
    public float HandbrakeInput { get; set; }
    public bool IsFuelEnded { get; set; }
    public bool IsAIActive { get; set; }
    public float Speed { get; set; }
    public Component? WheelCollider => null;
}
