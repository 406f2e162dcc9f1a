namespace Furrow.Engine;

public enum ForceMode
{
    /// <summary>A force in newtons, applied over the fixed step (uses mass).</summary>
    Force,
    /// <summary>An instant impulse in newton-seconds (uses mass).</summary>
    Impulse,
    /// <summary>An acceleration applied over the fixed step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about, in world space.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum RigidbodyInterpolation { None, Interpolate }
