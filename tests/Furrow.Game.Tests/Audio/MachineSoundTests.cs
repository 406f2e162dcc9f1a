/*
 * Checks machine sounds at two levels. One test walks the level's table of vehicle templates and
 * requires the right audio components on each. The other backs the tractor onto a machine, works
 * it and drops it, counting clunks on the recording device and reading the work sound's gain.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Audio;

/// <summary>The machines' sounds in the level: the hitch clunk on coupling and uncoupling, the work sound, and the sound switch over them.</summary>
[Collection("Engine")]
public class MachineSoundTests : AudioTest
{
    [Fact]
    public void Every_machine_in_the_level_has_a_hitch_sound_and_every_driven_vehicle_an_engine()
    {
        var gm = Play(1);
        int machines = 0;
        foreach (var template in gm.vehicles)
        {
            // The table may hold empty slots.
            if (template == null) continue;
            foreach (var m in template.GetComponentsInChildren<FixedAttach>(includeInactive: true))
            {
                machines++;
                Assert.True(m.AttachSound?.Clip != null, $"{template.Name} sounds when it hitches");
            }
            foreach (var t in template.GetComponentsInChildren<IJointAble>(includeInactive: true))
            {
                machines++;
                Assert.True(t.AttachSound?.Clip != null, $"{template.Name} sounds when it hitches");
            }
            bool driven = template.GetComponent<VehicleController>() != null;
            // Works in both directions: a driven vehicle without an engine sound fails, and so
            // does a towed machine that has one.
            Assert.Equal(driven, template.GetComponentInChildren<EngineSound>(includeInactive: true) != null);
        }
        // Guards against the loops passing because the table was empty.
        Assert.True(machines >= 5, $"{machines} machines in the table");
    }

    [Theory]
    // level, sound switch, work sound heard
    [InlineData(1, 1f)] // the cultivator, mounted
    [InlineData(1, 0f)]
    [InlineData(2, 1f)] // the tipping trailer, on a joint
    public void Hitching_and_dropping_a_machine_clunk_and_the_sound_switch_silences_its_work(int level, float sound)
    {
        Prefs.SetFloat(PrefsKeys.IsMusicAudio, 1f);
        Prefs.SetFloat(PrefsKeys.IsSoundAudio, sound);
        var gm = Play(level);
        var machine = gm.extraVehicle!;
        // A machine is either mounted rigidly or towed on a joint; the one component that is
        // present decides which flag ends the backing below.
        var mounted = machine.GetComponent<FixedAttach>();
        var towed = machine.GetComponent<IJointAble>();
        string clunk = GameSounds.HitchClunk().Name;
        RunSeconds(3f); // a towed machine's hook volume comes on 3 s after it appears
        Assert.Equal(0, Device.Count(clunk));

        BackOnto(gm.Player!, machine, () => mounted != null ? mounted.IsMounted : towed!.IsHitched);
        RunSeconds(4f); // past the fade
        // The count is of clips started, so it is 1 with the sound switch off as well.
        Assert.Equal(1, Device.Count(clunk));

        if (mounted != null)
        {
            // The work sound is taken to be the machine's one looping source; a second loop would
            // make this throw.
            var work = machine.GetComponentsInChildren<AudioSource>(includeInactive: true).Single(s => s.Loop);
            Tap("taskButton");
            Assert.True(work.IsPlaying, "the cultivator works with its sound");
            // With no output group, the work sound cannot be silenced by a mixer group, so the
            // gain check below tests the switch on the source itself.
            Assert.Null(work.OutputGroup);
            if (sound == 0f) Assert.Equal(0f, Heard(work));
            else Assert.True(Heard(work) > 0f);
        }

        Tap("DetachingButton");
        RunSeconds(0.2f);
        Assert.Equal(2, Device.Count(clunk));
    }
}
