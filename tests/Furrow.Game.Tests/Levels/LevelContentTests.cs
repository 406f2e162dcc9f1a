/*
 * Checks the level data against the farm it plays on, once per level number from 1 to
 * LevelCatalog.LevelCount. The two briefing theories need no running level: they load the file and
 * compare its description with the step fields or with the load preset. The pose theory starts the
 * level first, because named poses resolve to scene nodes and the obstacle search needs the farm's
 * colliders. It then gathers the start, step and post-hitch poses and holds each against the
 * ground's edge, the pond and nearby solids.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Levels;

/// <summary>What the level files put on the farm: every pose on open, dry ground, and briefings that name the load.</summary>
[Collection("Engine")]
public class LevelContentTests : GameplayTest
{
    /// <summary>
    /// The upper bound is inclusive and read from the catalog, so raising LevelCount puts the new
    /// level through the three theories without a change here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= LevelCatalog.LevelCount; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Height is ignored: this is a flat box around the pond's centre, half its size plus a 2 unit
    /// margin on each side, so a pose on the bank counts as wet too.
    /// </summary>
    static bool InPond(Vector3 p)
        => MathF.Abs(p.X - GoalProps.PondCenter.X) < GoalProps.PondSize.X / 2 + 2f
        && MathF.Abs(p.Z - GoalProps.PondCenter.Z) < GoalProps.PondSize.Z / 2 + 2f;

    /// <summary>Solid colliders at vehicle height near <paramref name="at"/> that belong to the farm, not to a machine.</summary>
    static List<string> Obstacles(Vector3 at)
    {
        var found = new List<string>();
        // The sphere's lowest point is 1.6 - 1.5 = 0.1 above the pose, so flat ground at the
        // pose's own height is not reported. Triggers are ignored because a vehicle can stand
        // inside them.
        foreach (var c in Physics.OverlapSphere(at + new Vector3(0f, 1.6f, 0f), 1.5f, triggers: QueryTriggerInteraction.Ignore))
        {
            var o = c.SceneObject;
            // Machines may stand at a pose on purpose. Searching the parents also excludes
            // colliders on a machine's child objects.
            if (o.GetComponentInParent<IJointAble>() != null || o.GetComponentInParent<FixedAttach>() != null) continue;
            // At the start pose the player's own vehicle would otherwise block itself.
            if (GameManager.instance!.Player != null && o.Root == GameManager.instance.Player) continue;
            found.Add($"{o.Root.Name}/{o.Name}");
        }
        return found;
    }

    /// <summary>What a briefing calls each field of the farm.</summary>
    static readonly Dictionary<string, string> FieldWords = new()
    {
        ["Field1"] = "big field", ["Field2"] = "west field", ["Field3"] = "north-east field",
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_field_work_steps_field_is_the_one_its_briefing_names(int level)
    {
        var file = LevelCatalog.Load(level);
        string briefing = file.LevelDescription;
        foreach (var step in file.CheckPoints.Where(s => s.IsFieldWork || s.Grain == GrainStep.TankFull))
        {
            Assert.True(step.Field is not null, $"level {level}: a field-work step names no field");
            // A field without an entry in FieldWords throws here, so a new field needs its words
            // added. As the other fields' words are forbidden below, a level whose work steps use
            // two different fields cannot pass.
            Assert.Contains(FieldWords[step.Field!], briefing);
            foreach (var (other, words) in FieldWords)
                if (other != step.Field) Assert.DoesNotContain(words, briefing);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_pose_of_a_level_is_on_open_dry_ground_of_the_farm(int level)
    {
        Start(level);
        var file = LevelCatalog.Load(level);
        var poses = new List<(string What, LevelPose Pose)> { ("start", file.startPosition) };
        for (int i = 0; i < file.CheckPoints.Length; i++)
        {
            poses.Add(($"step {i} point", file.CheckPoints[i].Point!));
            // The post-hitch pose is optional; a step without one adds only its point.
            if (file.CheckPoints[i].Post_Player_pos is LevelPose post) poses.Add(($"step {i} post-hitch pose", post));
        }
        foreach (var (what, pose) in poses)
        {
            var at = pose.Resolve();
            Assert.True(at != null, $"level {level} {what} '{pose}' is on the farm");
            var p = at!.position;
            // The ground is taken as centred on the origin, and a pose must keep more than 20
            // units from each edge.
            Assert.True(MathF.Abs(p.X) < FarmLayout.GroundSize / 2 - 20f && MathF.Abs(p.Z) < FarmLayout.GroundSize / 2 - 20f, $"level {level} {what} at {p} is well inside the ground");
            Assert.False(InPond(p), $"level {level} {what} at {p} is in or at the edge of the pond");
            var blocked = Obstacles(p);
            Assert.True(blocked.Count == 0, $"level {level} {what} at {p} is blocked by {string.Join(", ", blocked)}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_briefing_names_the_load_its_level_puts_on_the_trailer(int level)
    {
        var preset = LevelPresets.For(level);
        // A level without a load on the trailer has nothing to name and passes at once.
        if (!preset.IsLoad) return;
        string text = LevelCatalog.Load(level).LevelDescription.ToLowerInvariant();
        // Slot is used as an index into PieceKinds only for piece loads; a scaled heap is called
        // grain whatever its slot.
        string load = preset.Kind == LevelPresetKind.LoadScale
            ? "grain"
            : TippingTrailerPrefab.PieceKinds[preset.Slot].Name.ToLowerInvariant();
        // "milk cans" → "milk", "grain sacks" → "sacks" and so on: the word that tells the loads apart.
        string word = load switch { "grain sacks" => "sacks", "grain" => "grain", _ => load.Split(' ')[0] };
        Assert.True(text.Contains(word), $"level {level} carries {load}, but its briefing says: {text}");
    }
}
