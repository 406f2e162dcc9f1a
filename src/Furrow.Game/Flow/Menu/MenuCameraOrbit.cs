using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>The menu's camera: circles the farm slowly, looking down at its middle.</summary>
public sealed class MenuCameraOrbit : Behaviour
{
    public Vector3 Center;
    public float Radius = 70f;
    public float Height = 24f;
    /// <summary>Degrees a second round the centre.</summary>
    public float Speed = 3f;
    public float Angle = 200f;

    protected override void Update()
    {
        Angle = (Angle + Speed * Time.DeltaTime) % 360f;
        Place();
    }

    public void Place()
    {
        float a = Angle * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Center + new Vector3(0f, 2f, 0f));
    }
}
