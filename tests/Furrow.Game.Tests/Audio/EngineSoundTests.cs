/*
 * Drives a real level's vehicle from idle to full pedal and back to a braked stop, reading the
 * engine source's own pitch and volume and the gain the device plays it at.
 */
using Furrow.Engine;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Audio;

[Collection("Engine")]
public class EngineSoundTests : AudioTest
{
    [Theory]
    [InlineData(1)]  // tractor
    [InlineData(11)] // harvester
    public void The_engine_hums_at_idle_rises_with_the_pedal_and_settles_back_when_released(int level)
    {
        var gm = Play(level);
        var engine = EngineOf(gm);
        var hum = engine.source!;
        RunSeconds(1f);
        Assert.True(hum.IsPlaying && hum.Loop, "the engine idles");
        // One decimal place, so any pitch that rounds to 1.0 passes.
        Assert.Equal(1f, hum.Pitch, 1);
        // Read before the pedal goes down, because the driving gain is judged against it.
        float idleGain = Heard(hum);
        Assert.True(idleGain > 0f);

        Press("AccelerateButton");
        RunSeconds(4f);
        float drivingPitch = hum.Pitch;
        Assert.True(drivingPitch > 1.3f, $"pitch {drivingPitch:0.00} under way");
        Assert.True(hum.Volume > EngineSound.IdleVolume + 0.2f, $"volume {hum.Volume:0.00} on the pedal");
        Assert.True(Heard(hum) > idleGain);

        Release();
        Press("BrakeButton");
        // Holding the brake on a standing tractor drives it backwards, so the pedal is let go as
        // soon as the speed is under 0.1.
        Assert.True(Host.RunUntil(() => gm.ActivePlayer!.Speed < 0.1f, 900, Frame), "stopped");
        Release();
        RunSeconds(2f);
        Assert.Equal(1f, hum.Pitch, 1);
        Assert.Equal(EngineSound.IdleVolume, hum.Volume, 1);
    }
}
