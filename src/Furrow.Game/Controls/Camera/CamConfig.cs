using System.Numerics;

namespace Furrow.Game.Controls;

/// <summary>One camera view of a vehicle: how far behind and how high the camera sits, how quickly it follows.</summary>
[Serializable]
public sealed class CamConfig
{
    /// <summary>Horizontal distance behind the target, metres.</summary>
    public float distance = 10f;
    /// <summary>Height above the target's origin, metres.</summary>
    public float height = 5f;
    /// <summary>Rate factor of the yaw follow, per second; 0 never turns after the vehicle.</summary>
    public float rotationDamping;
    /// <summary>Rate factor of the height follow, per second; 0 never rises after the vehicle.</summary>
    public float heightDamping;
    /// <summary>Local Euler angles (degrees) of the camera's pivot in this view.</summary>
    public Vector3 pivotRotation;
    /// <summary>The camera rides under the vehicle in this view instead of at the scene root.</summary>
    public bool isChild;

    public CamConfig() { }

    public CamConfig(float distance, float height, float rotationDamping, float heightDamping, Vector3 pivotRotation = default, bool isChild = false)
    {
        this.distance = distance;
        this.height = height;
        this.rotationDamping = rotationDamping;
        this.heightDamping = heightDamping;
        this.pivotRotation = pivotRotation;
        this.isChild = isChild;
    }

    public override string ToString() => $"distance {distance}, height {height}, damping {rotationDamping}/{heightDamping}, pivot {pivotRotation}{(isChild ? ", riding" : "")}";
}
