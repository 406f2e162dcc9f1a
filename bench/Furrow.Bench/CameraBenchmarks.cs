using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Game.Controls;

namespace Furrow.Bench;

/// <summary>A target that drives round a circle, turning as it goes, and sometimes backs up.</summary>
public sealed class CircleDriver : Behaviour
{
    public float Angle;
    protected override void Update()
    {
        Angle += 20f * Time.DeltaTime;
        float a = Angle * Mathx.Deg2Rad;
        Transform.SetPositionAndRotation(new Vector3(MathF.Sin(a) * 30f, 0f, MathF.Cos(a) * 30f), Mathx.Euler(0f, Angle + 90f, 0f));
    }
}

/// <summary>
/// A frame of the follow camera trailing a moving vehicle, plain and with a finger dragging over its
/// touch area, against the same frame without a camera. The camera's work must not allocate.
/// </summary>
[MemoryDiagnoser]
public class VehicleCameraBenchmarks
{
    public enum Mode { NoCamera, Following, Dragging }

    [Params(Mode.NoCamera, Mode.Following, Mode.Dragging)]
    public Mode Case;

    EngineHost host = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        var vehicle = new SceneObject("Vehicle");
        vehicle.AddComponent<CircleDriver>();
        VehicleCameraViews.Give(vehicle, VehicleCameraViews.Tractor());
        if (Case != Mode.NoCamera)
        {
            var cam = VehicleCameraRig.Build("Main Camera", new Vector3(0f, 5f, -10f));
            cam.ChangeTarget(vehicle.Transform);
        }
        if (Case == Mode.Dragging) InputState.Current.SetPointer(1, new Vector2(640f, 360f), true);
        host.RunFrames(10, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Case == Mode.Dragging)
        {
            // Side to side over the middle of the screen, a few pixels a frame.
            frame++;
            float x = 640f + 200f * MathF.Sin(frame * 0.05f);
            InputState.Current.SetPointer(1, new Vector2(x, 360f), true);
        }
        host.Frame(1f / 60f);
    }
}
