/*
 * Runs level 11 to check two things about the grain yard: tyre marks painted into the apron's
 * texture, and grain running from the hopper. The marks are found by comparing the texture,
 * reached through the static GrainYard, with pixels read before the combine drives on, and the
 * same comparison shows that a restart cleans it. The hopper test moves a loaded trolley under the
 * spout and out again, reading the grain effect before, during and after.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Fields;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Harvester;

/// <summary>The grain hopper and its apron in the level scene.</summary>
[Collection("Engine")]
public class GrainYardTests : GameplayTest
{
    /// <summary>
    /// Compares index by index, so the snapshot must come from the same texture and be taken before
    /// a tyre reaches the apron.
    /// </summary>
    static int MarkedPixels(Color32[] pristine)
    {
        var now = GrainYard.ApronTexture.Pixels;
        int changed = 0;
        for (int i = 0; i < now.Length; i++)
            if (now[i] != pristine[i]) changed++;
        return changed;
    }

    static void Teleport(SceneObject vehicle, Vector3 position)
    {
        // The identity rotation faces the vehicle along +Z, the way the apron is crossed. Clearing
        // both velocities keeps earlier motion from carrying it off the line.
        vehicle.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        var body = vehicle.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void The_combine_crossing_the_apron_leaves_two_tyre_marks_and_restarting_the_level_washes_them_off()
    {
        var gm = Start(11);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var pristine = GrainYard.ApronTexture.GetPixels32();
        var combine = gm.Player!;
        var start = GrainYard.ApronCenter + new Vector3(0f, FarmLayout.SpawnHeight, -GrainYard.ApronSize / 2 - 8f);
        Teleport(combine, start);
        RunSeconds(1f);
        // After a second to settle 8 m short of the apron there must be no marks, so those counted
        // later come from the crossing.
        Assert.Equal(0, MarkedPixels(pristine));

        Press("AccelerateButton");
        bool across = Host.RunUntil(() => combine.Transform.Position.Z > GrainYard.ApronCenter.Z + GrainYard.ApronSize / 2 + 2f, 60 * 15, Frame);
        Release();
        Assert.True(across, "the combine drove across the apron");

        // Two dark trails a tyre track apart, running the length of the apron, and nothing between them.
        var texture = GrainYard.ApronTexture;
        int px = GrainYard.TexturePixels;
        float metresPerPixel = GrainYard.ApronSize / px;
        // The start lies on the apron's centre line, so this works out at half of px, the column
        // midway between the tyres.
        int centreColumn = (int)((start.X - (GrainYard.ApronCenter.X - GrainYard.ApronSize / 2)) / metresPerPixel);
        int marked = MarkedPixels(pristine);
        // The bound comes to 4 * px, an average of four marked pixels for each row of the texture.
        Assert.True(marked > 2 * 6 * px / 3, $"{marked} pixels marked");
        var rows = Enumerable.Range(0, px).Where(y => Enumerable.Range(0, px).Any(x => texture.GetPixel32(x, y) != pristine[y * px + x])).ToArray();
        Assert.True(rows.Length > px * 0.6f, $"marks on {rows.Length} of {px} rows");
        // An untouched centre column tells two separate trails from one broad smear.
        for (int y = 0; y < px; y++)
            Assert.Equal(pristine[y * px + centreColumn], texture.GetPixel32(centreColumn, y));

        // The level restarts from the pause panel: the old scene's apron puts the clean pixels back.
        Tap("PauseButton");
        Tap("PauseRestartButton");
        RunSeconds(1f);
        Assert.Equal(0, MarkedPixels(pristine));
    }

    [Fact]
    public void A_loaded_trolley_drawn_up_under_the_spout_starts_the_grain_and_pulling_away_stops_it()
    {
        Start(11);
        RunSeconds(1.5f);
        var hopper = SceneObject.FindObjectOfType<StorageHopper>()!;
        Assert.True(hopper != null, "the farm has its storage hopper");
        var grain = hopper!.GrainEffect!;
        var spout = hopper.Transform.Find(GrainYard.SpoutVolumeName)!.Position;
        var trolley = EngineObject.Instantiate(TowedMachinePrefabs.GrainTrolley(), spout + new Vector3(0f, 0.05f, -30f), Quaternion.Identity);
        var body = trolley.GetComponent<Rigidbody>()!;
        // Kinematic, so that MovePosition alone places the trolley and neither gravity nor
        // contacts shift it.
        body.IsKinematic = true;
        Host.Frame(Frame);
        Assert.False(grain.IsPlaying);
        var load = trolley.GetComponent<Furrow.Game.Economy.GrainLoad>()!;
        load.Put(Furrow.Game.Core.ProductNames.Wheat, 500f);
        // Fifty steps of 0.6 m cover the 30 m, ending right under the spout; the second loop
        // carries on 30 m beyond it.
        for (int i = 1; i <= 50; i++)
        {
            body.MovePosition(spout + new Vector3(0f, 0.05f, -30f + 0.6f * i));
            Host.Frame(Frame);
        }
        Assert.True(grain.IsPlaying, "grain runs while the trolley under the spout is tipped");
        Assert.True(load.Amount < 500f, "the hopper takes grain from the trolley");
        for (int i = 1; i <= 50; i++)
        {
            body.MovePosition(spout + new Vector3(0f, 0.05f, 0.6f * i));
            Host.Frame(Frame);
        }
        Assert.False(grain.IsPlaying);
    }
}
