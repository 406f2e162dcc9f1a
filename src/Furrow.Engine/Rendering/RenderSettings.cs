namespace Furrow.Engine;

/// <summary>The world's ambient light, fog and sky. Scene builders set them; each load starts from these defaults.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor = new(0.45f, 0.47f, 0.5f);
    public bool Fog;
    public Color FogColor = new(0.72f, 0.8f, 0.88f);
    /// <summary>Linear fog: none up to <see cref="FogStart"/> metres from the camera, full at <see cref="FogEnd"/>.</summary>
    public float FogStart = 50f;
    public float FogEnd = 300f;
    public Color SkyTopColor = new(0.35f, 0.6f, 0.92f);
    public Color SkyBottomColor = new(0.78f, 0.87f, 0.95f);

    /// <summary>How much fog covers a point <paramref name="distance"/> metres from the camera (0..1).</summary>
    public float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        if (FogEnd <= FogStart) return distance >= FogEnd ? 1f : 0f;
        return Mathx.Clamp01((distance - FogStart) / (FogEnd - FogStart));
    }

    /// <summary>The current world's settings.</summary>
    public static RenderSettings Current => RenderWorld.ForHost().Settings;
}
