using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Controls;

/// <summary>A vehicle that records its inputs and reports whatever speed the test gives it.</summary>
public sealed class FakeVehicle : Behaviour, IVehicleInput
{
    public float Speed;
    public SceneObject game_Object => SceneObject;
    public float steerInput { get; set; }
    public float throttleInput { get; set; }
    public float brakeInput { get; set; }
    public float handbrakeInput { get; set; }
    public bool isFuelEnded { get; set; }
    public bool IsAIActive { get; set; }
    public float speed => Speed;
    public Component? wheelCollider => null;
}
