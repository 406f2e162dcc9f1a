namespace Furrow.Engine;

public enum LightType { Directional }

/// <summary>A light; directional lights shine along their object's forward axis.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public bool Enabled = true;

    [NonSerialized] internal int registrySlot = -1;

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    internal override void OnActiveChanged(bool active) => RenderWorld.ForHost().Lights.SetPresent(this, active, ref registrySlot);
    internal override void OnRemoved() => RenderWorld.Current?.Lights.SetPresent(this, false, ref registrySlot);
}
