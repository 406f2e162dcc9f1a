/*
 * Follows each machine's task hook through on and off and checks that everything seen or heard
 * with the work goes along with it. The hook is a toggle that returns the new state, so the order
 * of calls matters: the first call must give true and the next false. Some effects are checked
 * straight after the call, while others need frames to run first, such as the cultivator's
 * movement or a work flag cleared from outside.
 */
using Furrow.Engine;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Implements;

/// <summary>The task hook of every machine: brushes, sound, effect and animation follow the work state.</summary>
[Collection("Engine")]
public class TaskToggleTests : WorkTest
{
    /// <summary>
    /// A null flag marks a machine whose animation is not checked here.
    /// </summary>
    [Theory]
    [InlineData(Machine.Cultivator, SurfaceBrush.ColorSelection.Red, ImplementSetup.CultivatorWidth, "isTask")]
    [InlineData(Machine.DiskCultivator, SurfaceBrush.ColorSelection.Red, ImplementSetup.DiskCultivatorWidth, "isTask")]
    [InlineData(Machine.Seeder, SurfaceBrush.ColorSelection.Green, ImplementSetup.SeederWidth, null)]
    [InlineData(Machine.Sprayer, SurfaceBrush.ColorSelection.Blue, ImplementSetup.SprayerWidth, null)]
    [InlineData(Machine.Harvester, SurfaceBrush.ColorSelection.Alpha, HarvesterSetup.HeaderWidth, HarvesterController.StartFlag)]
    public void The_task_hook_returns_on_then_off_and_the_brushes_sound_and_animation_follow(Machine machine, SurfaceBrush.ColorSelection layer, float width, string? flag)
    {
        var (obj, task, _) = Spawn(machine);
        // The brushes start switched off, so a search without inactive objects would not find
        // them.
        var brushes = obj.GetComponentsInChildren<SurfaceBrush>(includeInactive: true);
        Assert.Equal(2, brushes.Length);
        Assert.All(brushes, b => Assert.False(b.SceneObject.ActiveSelf));
        var sounds = obj.GetComponentsInChildren<AudioSource>(includeInactive: true).Where(s => s.Loop).ToArray();
        var animator = obj.GetComponent<Animator>();

        Assert.True(task());
        Host.Frame(Step);
        Assert.All(brushes, b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.All(brushes, b => Assert.Equal(layer, b.color));
        // Each brush covers half the width, so its radius is a quarter of it plus the overlap.
        // With a width of 4 and centres at -1 and 1, the radius is 1 plus the overlap, and the
        // strips reach just past -2 and 2 and cross at 0.
        Assert.All(brushes, b => Assert.Equal(width / 4f + ImplementSetup.BrushOverlap, b.Radius, 4));
        // Side by side, the two brushes paint the whole working width and meet in the middle.
        var xs = brushes.Select(b => b.Transform.LocalPosition.X).OrderBy(x => x).ToArray();
        float reach = brushes[0].Radius;
        Assert.InRange(xs[0] - reach, -width / 2f - 0.1f, -width / 2f);
        Assert.InRange(xs[1] + reach, width / 2f, width / 2f + 0.1f);
        Assert.True(xs[0] + reach > xs[1] - reach, "the two strips overlap");
        Assert.All(sounds, s => Assert.True(s.IsPlaying));
        if (flag is not null) Assert.True(animator!.GetBool(flag));

        Assert.False(task());
        Host.Frame(Step);
        Assert.All(brushes, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.All(sounds, s => Assert.False(s.IsPlaying));
        if (flag is not null) Assert.False(animator!.GetBool(flag));
    }

    [Fact]
    public void The_sprayer_mists_only_while_it_sprays()
    {
        var (obj, task, _) = Spawn(Machine.Sprayer);
        var mist = obj.GetComponentInChildren<ParticleEmitter>(includeInactive: true)!;
        Assert.False(mist.IsPlaying);
        Assert.True(task());
        Assert.True(mist.IsPlaying);
        // Twenty frames of 0.02 s give the emitter 0.4 s to put out its first particles.
        Host.RunFrames(20, Step);
        Assert.True(mist.ParticleCount > 0);
        Assert.False(task());
        Assert.False(mist.IsPlaying);
    }

    [Fact]
    public void The_cultivator_works_its_tines_down_while_working_and_lifts_them_after()
    {
        var (obj, task, _) = Spawn(Machine.Cultivator);
        var body = obj.Transform.Find("Body")!;
        // The rest height is read before the hook is called, as the later checks measure both the
        // lowering and the return against it.
        float rest = body.LocalPosition.Y;
        Assert.True(task());
        Host.RunSeconds(1f, Step);
        Assert.True(body.LocalPosition.Y < rest - 0.05f);
        Assert.False(task());
        Host.RunSeconds(1f, Step);
        Assert.Equal(rest, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_dropped_disk_cultivator_stops_painting_when_its_work_is_cleared()
    {
        var (obj, task, _) = Spawn(Machine.DiskCultivator);
        var disk = obj.GetComponent<DiskCultivator>()!;
        Assert.True(task());
        Assert.All(disk.BrushObjects, b => Assert.True(b!.ActiveSelf));
        // Writing the flag goes round the hook, so the machine has to notice it in its own frames
        // and put the brushes away. The next hook call must then return true, which shows that it
        // toggles from this flag.
        disk.isTask = false; // what unhitching does to the work flag
        Host.RunFrames(2, Step);
        Assert.All(disk.BrushObjects, b => Assert.False(b!.ActiveSelf));
        // Switched on again it works as before.
        Assert.True(task());
        Assert.All(disk.BrushObjects, b => Assert.True(b!.ActiveSelf));
    }
}
