using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Vehicles;

/// <summary>
/// A vehicle's engine: a looping hum from the engine bay whose pitch follows the engine speed
/// (idle plays the clip as made, the governed speed <see cref="PitchAtMaxRpm"/> times higher) and
/// whose loudness rises with the throttle. Both glide towards their targets so gear changes and
/// pedal taps do not jump.
/// </summary>
public sealed class EngineSound : Behaviour
{
    public const float PitchAtMaxRpm = 2.4f;
    public const float IdleVolume = 0.3f;
    public const float FullThrottleVolume = 0.75f;
    /// <summary>How quickly pitch and volume reach their targets (per second).</summary>
    public const float Response = 6f;

    /// <summary>The looping hum; set in the template.</summary>
    public AudioSource? source;
    /// <summary>The vehicle whose engine this is; found on the parents when not set.</summary>
    [NonSerialized] public VehicleController? vehicle;

    protected override void Start()
    {
        vehicle ??= GetComponentInParent<VehicleController>();
        if (source == null) return;
        source.Loop = true;
        source.Pitch = 1f;
        source.Volume = IdleVolume;
        source.Play();
    }

    protected override void Update()
    {
        if (source == null || vehicle == null) return;
        var (pitch, volume) = Target(vehicle);
        float k = 1f - MathF.Exp(-Response * Time.DeltaTime);
        source.Pitch += (pitch - source.Pitch) * k;
        source.Volume += (volume - source.Volume) * k;
    }

    /// <summary>Pitch and volume the hum heads for at the vehicle's engine speed and throttle now.</summary>
    public static (float Pitch, float Volume) Target(VehicleController v)
    {
        var engine = v.engine;
        float span = engine.MaxRpm - engine.IdleRpm;
        float load = span > 0 ? Mathx.Clamp01((v.EngineRpm - engine.IdleRpm) / span) : 0f;
        float throttle = v.IsFuelEnded ? 0f : MathF.Abs(v.ThrottleInput);
        float pitch = 1f + load * (PitchAtMaxRpm - 1f);
        float volume = IdleVolume + (FullThrottleVolume - IdleVolume) * MathF.Max(throttle, load * 0.5f);
        return (pitch, volume);
    }
}
