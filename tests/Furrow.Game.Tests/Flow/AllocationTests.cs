using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Flow;

/// <summary>
/// Steady-state game work allocates nothing: a ground paint stamp, and whole seconds of a level being
/// played headless. Each is warmed up first (the scene started, the vehicle up to speed, lazily grown
/// buffers grown), then several runs of frames are measured, so an
/// allocation in every frame (or every few) fails the test.
/// </summary>
[Collection("Engine")]
public class AllocationTests : GameplayTest
{
    [Fact]
    public void A_ground_paint_stamp_allocates_nothing()
    {
        var o = new SceneObject("Ground");
        var piece = o.AddComponent<PaintedSurface>();
        piece.mesh = GroundMesh.Grid(64, 64, 0.25f);
        piece.ChangeWholeColor(PaintedSurface.Bare);
        var point = new Vector3(8.01f, 0, 8.01f);
        piece.ColorModification(point, 1f, PaintedSurface.Ploughed);
        piece.ColorModification(point, 1f, PaintedSurface.Bare);

        int changed = 0, stamp = 0;
        long allocated = Allocations.Least(() => changed += piece.ColorModification(point, 1f, stamp++ % 2 == 0 ? PaintedSurface.Ploughed : PaintedSurface.Seeded), 200);

        Assert.Equal(0, allocated);
        Assert.True(changed >= 200 * 9, $"every stamp repainted the vertices under the brush ({changed} changed)");
    }

    [Theory]
    // The tractor driving circles on the farm: nothing at all.
    [InlineData(1, 0)]
    // The combine circling into uncut crop with its header working. Each time it overlaps more field
    // tiles at once than ever before, the physics keeps one more 48-byte record for the new overlap
    // (a pool that grows to its high-water mark, then is reused); the tank fills and stops the combine
    // before that mark is reached, so a few such records fall inside the measured seconds. Anything
    // allocated every frame, even 16 bytes, exceeds this bound.
    [InlineData(11, 1024)]
    public void Seconds_of_a_played_level_allocate_nothing_in_steady_state(int level, long bound)
    {
        var gm = Start(level);
        gm.levelTime = 24 * 3600f; // the countdown must not run out while measuring
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        Press("AccelerateButton", UiEventSystem.VirtualPointerBase);
        if (level == 11)
        {
            // Up the field lane and into the ripe field, then header on.
            RunSeconds(4f);
            Press("SteerRightButton", UiEventSystem.VirtualPointerBase + 1);
            RunSeconds(1f);
            Release(UiEventSystem.VirtualPointerBase + 1);
            RunSeconds(3.5f);
            Tap("taskButton");
            RunSeconds(1.5f);
        }
        Press("SteerRightButton", UiEventSystem.VirtualPointerBase + 1);
        RunSeconds(level == 11 ? 2f : 10f); // into a steady circle

        long allocated = Allocations.Least(() => Host.Frame(Frame), 2 * 60);

        Assert.True(gm.ActivePlayer!.Speed > 1f, $"the vehicle is driving ({gm.ActivePlayer.Speed:0.00} m/s)");
        Assert.False(gm.isLevelComplete || gm.islevelFailed, "the level is still being played");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(allocated <= bound, $"played frames of level {level} allocated {allocated} B (allowed {bound} B)");
    }
}
