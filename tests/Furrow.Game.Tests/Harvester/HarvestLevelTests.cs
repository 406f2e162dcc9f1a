using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Controls;
using Furrow.Game.Fields;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Harvester;

/// <summary>Level eleven's combine working the big field row by row, steered like a driver would.</summary>
[Collection("Engine")]
public class HarvestLevelTests : GameplayTest
{
    [Fact]
    public void Cutting_rows_across_the_big_field_raises_the_bar_tile_by_tile_and_the_512th_cut_tile_advances_the_level_once()
    {
        var gm = Start(11);
        RunSeconds(1.5f); // the ripe-field preset
        Tap("BriefingOkButton");
        var combine = gm.Player!;
        var v = combine.GetComponent<VehicleController>()!;
        combine.GetComponent<VehicleAxisInput>()!.Enabled = false;
        var tiles = gm.fieldManager!.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();
        Assert.Equal(1024, tiles.Length);
        int stepAtStart = gm.incr;

        // Rows north and south across the field, every other swath first so each turn is wide enough.
        float west = FarmLayout.FieldCenter.X - FarmLayout.FieldSize / 2, south = FarmLayout.FieldCenter.Z - FarmLayout.FieldSize / 2;
        float north = south + FarmLayout.FieldSize;
        float swath = HarvesterSetup.HeaderWidth - 0.4f;
        int[] order = { 0, 2, 4, 6, 8, 1, 3, 5, 7 };
        var route = new List<Vector3>();
        for (int i = 0; i < order.Length; i++)
        {
            float x = west + swath / 2 + order[i] * swath;
            bool up = i % 2 == 0;
            if (i > 0)
            {
                // Round the headland: out past the end of the last row, across, and into the next.
                float last = route[^1].X;
                route.Add(new Vector3((last + x) / 2, 0f, up ? south - 16f : north + 16f));
            }
            route.Add(new Vector3(x, 0f, up ? south - 6f : north + 6f));
            route.Add(new Vector3(x, 0f, up ? north + 6f : south - 6f));
        }
        combine.Transform.SetPositionAndRotation(route[0] + new Vector3(0f, FarmLayout.SpawnHeight, -6f), Quaternion.Identity);
        combine.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        RunSeconds(1f);
        Tap("taskButton");

        var bar = new List<float>();
        int completions = 0, cutAtCompletion = 0, target = 0;
        gm.fieldManager.StageCompleted += (_, stage) =>
        {
            if (stage != FieldStage.Harvesting) return;
            completions++;
            cutAtCompletion = tiles.Count(t => t.isHarvested);
        };
        bool done = Host.RunUntil(() =>
        {
            if (completions > 0) return true;
            var p = combine.Transform.Position;
            var goal = route[target];
            var flat = new Vector3(goal.X - p.X, 0f, goal.Z - p.Z);
            if (flat.Length() < 4f && ++target == route.Count) return true;
            var forward = combine.Transform.Forward;
            float heading = MathF.Atan2(forward.X, forward.Z), wanted = MathF.Atan2(flat.X, flat.Z);
            float error = MathF.IEEERemainder(wanted - heading, MathF.Tau);
            v.SteerInput = Math.Clamp(error * 2.5f, -1f, 1f);
            float cruise = MathF.Abs(error) > 0.3f ? 2.5f : 6f;
            v.ThrottleInput = v.Speed < cruise ? 0.8f : 0f;
            v.BrakeInput = v.Speed > cruise + 1.5f ? 0.5f : 0f;
            bar.Add(gm.barhandle!.FillAmount);
            return false;
        }, 60 * 400, Frame);
        Assert.True(done && completions == 1, $"the combine cut more than half of the field (reached {target} of {route.Count} points, {tiles.Count(t => t.isHarvested)} tiles cut)");

        // The bar rose with every cut tile to 511/1,023; the 512th cut tile (more than half of the
        // 1,023 others) advanced the level past its harvesting step, once.
        Assert.Equal(512, cutAtCompletion);
        // (The bar is read once a frame, and the cutter can take two tiles in one frame: the last reading
        // before the level moved on may be the 510th.)
        Assert.InRange(bar.Max(), 510 / 1023f - 1e-4f, 511 / 1023f + 1e-4f);
        Assert.True(bar.Zip(bar.Skip(1)).All(pair => pair.Second >= pair.First), "the bar only rose on the way");
        Assert.True(gm.incr > stepAtStart || gm.isLevelComplete, "the level went past the harvesting step");
        v.ThrottleInput = 0f;
        v.BrakeInput = 1f;
        Host.RunSeconds(1f, Frame);
        Assert.Equal(1, completions);

        // The standard combine's tank holds more than half of the field: every cut tile is in it and it is not full.
        var harvester = combine.GetComponent<HarvesterController>()!;
        Assert.False(harvester.isFilled);
        Assert.Equal(tiles.Count(t => t.isHarvested) * harvester.UnitsPerTile, harvester.AmountStorage);
    }
}
