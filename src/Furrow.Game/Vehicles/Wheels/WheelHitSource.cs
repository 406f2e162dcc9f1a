using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>What a grounded wheel reports about its contact: the ground, the contact frame, the last force and slips.</summary>
public struct WheelHitSource
{
    public Collider? Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    public Vector3 Force;
    public float ForwardSlip;
    public float SidewaysSlip;
}
