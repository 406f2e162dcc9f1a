using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Hitching;

/// <summary>Hitching in the real level scene: the step's machine, the pedals, the fader and the tool bar buttons.</summary>
[Collection("Engine")]
public class LevelHitchTests : GameplayTest
{
    [Theory]
    [InlineData(1, "AfterHitchPoint2", false)] // the cultivator, mounted on the tractor
    [InlineData(2, "AfterHitchPoint1", true)]  // the tipping trailer, on a joint
    public void The_first_hitch_fades_moves_the_tractor_and_finishes_the_step_and_the_second_is_at_once(int level, string pose, bool jointed)
    {
        var gm = Start(level);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var machine = gm.extraVehicle!;
        Assert.NotNull(machine);
        var mounted = machine.GetComponent<FixedAttach>();
        var towed = machine.GetComponent<IJointAble>();
        Assert.Equal(jointed, towed != null);
        var tractor = gm.Player!;
        var machines = tractor.GetComponent<TractorController>()!;
        if (jointed)
        {
            // Something had bound a task hook before: the trailer's empty one replaces it.
            machines.taskCheckDelegate = () => true;
            gm.CheckTaskStatus();
            Assert.True(Shown(gm.taskButton));
        }
        Assert.False(Shown(gm.DetachingButton));
        RunSeconds(3f); // a towed machine's hook volume comes on 3 s after it appears

        var fade = gm.Fader!.GetComponent<UIFader>()!.img!;
        Assert.False(fade.Enabled);
        BackOnto(gm.Player!, machine, () => Hitching(mounted, towed));
        RunSeconds(0.9f);
        Assert.True(fade.Enabled && fade.Color.A > 0.8f, "the screen goes dark");
        Assert.True(Host.RunUntil(() => Hitched(mounted, towed), 60, Frame), "the machine hitches behind the dark screen");

        var target = SceneObject.Find(pose)!.Transform.Position;
        var at = tractor.Transform.Position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(target.X, target.Z)) < 0.2f, $"the tractor was moved to {pose}");
        Assert.True(Shown(gm.DetachingButton));
        Assert.Equal(!jointed, Shown(gm.taskButton));
        Assert.Equal(2, gm.incr); // the hitch step is done

        RunSeconds(2.5f);
        Assert.False(fade.Enabled);
        Assert.False(tractor.GetComponent<Rigidbody>()!.IsKinematic);
        if (jointed) Assert.True(towed!.AnchorError < 0.02f, $"hitch open by {towed.AnchorError:0.000} m");
        else
        {
            Tap("taskButton");
            Assert.True(mounted!.isTask, "the task button switches the cultivator on");
        }

        Tap("DetachingButton");
        RunSeconds(0.2f);
        Assert.False(Shown(gm.DetachingButton));
        Assert.False(Shown(gm.taskButton));
        if (mounted != null) Assert.False(mounted.isTask, "a dropped implement is switched off");
        Assert.Null(machines.detaching);
        Assert.False(Hitched(mounted, towed));

        // Pull away, then back onto it again: no fade, no move.
        Teleport(tractor, tractor.Transform.Position + tractor.Transform.Forward * 12f, tractor.Transform.Rotation);
        RunSeconds(2.5f);
        var dark = false;
        Vector3? last = null; // from the first frame after the tractor is placed behind the machine
        float jump = 0f;
        bool Watch()
        {
            dark |= fade.Enabled;
            if (last is not null) jump = MathF.Max(jump, Vector3.Distance(last.Value, tractor.Transform.Position));
            last = tractor.Transform.Position;
            return Hitched(mounted, towed);
        }
        BackOnto(gm.Player!, machine, Watch);
        Host.RunUntil(() => { Watch(); return false; }, 60, Frame);
        Assert.True(Hitched(mounted, towed));
        Assert.False(dark, "no fade on the second hitch");
        Assert.True(jump < 0.2f, $"the tractor jumped {jump:0.00} m: it is not moved on the second hitch");
        Assert.True(Shown(gm.DetachingButton));
        Assert.Equal(2, gm.incr); // a hitch that no step waits for changes nothing
    }

    /// <summary>Every level whose first step hitches something, with the machine that step spawns.</summary>
    public static TheoryData<int, string> HitchLevels()
    {
        var data = new TheoryData<int, string>();
        var levels = LevelCatalog.LoadAll();
        for (int i = 0; i < levels.Length; i++)
        {
            var first = levels[i].CheckPoints[0];
            if (first.isPick) data.Add(i + 1, FarmVehicles.All[first.VehicleID].Name);
        }
        return data;
    }

    /// <summary>What the briefing calls each machine a level can ask the player to hitch.</summary>
    static readonly Dictionary<string, string> BriefingWord = new()
    {
        ["Cultivator"] = "cultivator", ["DiskCultivator"] = "disk cultivator", ["Seeder"] = "seeder",
        ["Sprayer"] = "sprayer", ["Trolley"] = "trolley", ["TippingTrailer"] = "trailer", ["GrainTrolley"] = "trolley",
    };

    [Theory]
    [MemberData(nameof(HitchLevels))]
    public void Each_levels_hitch_step_puts_out_the_machine_its_briefing_names_and_the_tractor_hitches_it(int level, string machineName)
    {
        var gm = Start(level);
        RunSeconds(0.5f);
        string briefing = gm.leveldata.LevelDescription ?? "";
        Assert.True(Names(briefing, BriefingWord[machineName]), $"level {level}'s briefing does not name the {BriefingWord[machineName]}: {briefing}");
        Tap("BriefingOkButton");
        var machine = gm.extraVehicle!;
        Assert.NotNull(machine);
        Assert.Equal(machineName, machine.Name);
        var mounted = machine.GetComponent<FixedAttach>();
        var towed = machine.GetComponent<IJointAble>();
        Assert.True((mounted != null) != (towed != null), "the machine has one hitch base");
        Assert.Equal(FarmVehicles.All.First(v => v.Name == machineName).Kind == VehicleKind.MountedImplement, mounted != null);

        RunSeconds(3f);
        BackOnto(gm.Player!, machine, () => Hitched(mounted, towed));
        RunSeconds(3f);
        Assert.Equal(new[] { machineName }, gm.HitchedToPlayer());
        Assert.True(Shown(gm.DetachingButton));
        Assert.Equal(2, gm.incr);
        if (towed != null) Assert.True(towed.AnchorError < 0.02f, $"hitch open by {towed.AnchorError:0.000} m");
    }

    /// <summary>The briefing names the machine, and not as part of another machine's name.</summary>
    static bool Names(string briefing, string word)
    {
        var text = briefing.ToLowerInvariant();
        if (!text.Contains(word)) return false;
        return word == "cultivator" ? !text.Contains("disk cultivator") : true;
    }

    [Theory]
    [InlineData(19)] // the corn trailer left at the west field, then the seeder
    [InlineData(13)] // the meat trailer left at the drop station, then the cultivator
    public void A_hitch_step_is_finished_only_by_the_machine_it_put_out(int level)
    {
        var gm = Start(level);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var trailer = gm.extraVehicle!;
        var towed = trailer.GetComponent<IJointAble>()!;
        RunSeconds(3f);
        BackOnto(gm.Player!, trailer, () => Hitched(null, towed));
        RunSeconds(3f);
        Assert.Equal(2, gm.incr);
        gm.NextCheckPoint(); // the delivery step done: the next step puts out the machine for the field
        Assert.Equal(3, gm.incr);
        var machine = gm.extraVehicle!;
        Assert.NotSame(trailer, machine);
        var mounted = machine.GetComponent<FixedAttach>()!;

        Tap("DetachingButton");
        RunSeconds(0.2f);
        Teleport(gm.Player!, gm.Player!.Transform.Position + gm.Player.Transform.Forward * 12f, gm.Player.Transform.Rotation);
        RunSeconds(3f);
        BackOnto(gm.Player!, trailer, () => Hitched(null, towed));
        RunSeconds(1f);
        Assert.Equal(3, gm.incr); // the trailer again is not the step's machine

        Tap("DetachingButton");
        RunSeconds(0.2f);
        BackOnto(gm.Player!, machine, () => Hitched(mounted, null));
        RunSeconds(3f);
        Assert.Equal(4, gm.incr);
    }

    static bool Hitching(FixedAttach? mounted, IJointAble? towed)
        => mounted != null ? mounted.IsAttaching || mounted.IsMounted : towed!.IsAttaching || towed.IsHitched;

    static bool Hitched(FixedAttach? mounted, IJointAble? towed)
        => mounted != null ? mounted.IsMounted : towed!.IsHitched && !towed.IsAttaching;
}
