using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>The falling grain of the combine's pipe and the storage hopper's spout: stopped until its owner starts it.</summary>
public static class GrainStream
{
    public static ParticleEmitter Add(SceneObject spout, float rate, float lifetime, float speed, float spread, float startSize, float endSize)
    {
        var grain = spout.AddComponent<ParticleEmitter>();
        grain.PlayOnAwake = false;
        grain.EmissionRate = rate;
        grain.Lifetime = lifetime;
        grain.Speed = speed;
        grain.SpreadAngle = spread;
        grain.StartSize = startSize;
        grain.EndSize = endSize;
        grain.StartColor = new Color(0.93f, 0.8f, 0.35f, 1f);
        grain.EndColor = new Color(0.85f, 0.7f, 0.3f, 0.8f);
        grain.Gravity = new Vector3(0f, -9f, 0f);
        grain.MaxParticles = 160;
        return grain;
    }
}
