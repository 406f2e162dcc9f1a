using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Ambient;

/// <summary>The skid-mark ring on its own: strips, the bounded ring, marks too close or too far.</summary>
[Collection("Engine")]
public class SkidmarkRingTests : EngineTest
{
    Skidmarks Ring(int size)
    {
        var o = new SceneObject("Skidmarks");
        o.SetActive(false);
        var ring = o.AddComponent<Skidmarks>();
        ring.MaxMarks = size;
        o.SetActive(true);
        Host.RunFrames(1, 1f / 60f);
        return ring;
    }

    [Fact]
    public void Marks_continue_their_strip_and_the_oldest_is_reused_when_the_ring_is_full()
    {
        var ring = Ring(8);
        int last = -1;
        for (int i = 0; i < 20; i++) last = ring.AddSkidMark(new Vector3(0f, 0f, i * 0.5f), Mathx.Up, 1f, last);
        Assert.Equal(20, ring.MarksLaid);
        Assert.Equal(8, ring.LiveMarks);
        Assert.Equal(19 % 8, last);
        ring.Flush();
        // The newest quad joins the mark before it: from z = 9 to z = 9.5, half the width each side.
        var p = ring.Mesh!.Positions;
        int v = last * 4;
        Assert.Equal(9f, p[v].Z, 3);
        Assert.Equal(9.5f, p[v + 2].Z, 3);
        Assert.Equal(ring.MarkWidth, Vector3.Distance(p[v + 2], p[v + 3]), 3);
        Assert.Equal(8 * 4, ring.Mesh.VertexCount);
    }

    [Theory]
    [InlineData(0.05f, false)]   // standing still: nothing new
    [InlineData(1f, true)]
    [InlineData(10f, true)]      // a jump: a new strip, no quad across the gap
    public void A_mark_too_close_is_skipped_and_one_too_far_starts_a_new_strip(float gap, bool laid)
    {
        var ring = Ring(16);
        int first = ring.AddSkidMark(Vector3.Zero, Mathx.Up, 1f, -1);
        int next = ring.AddSkidMark(new Vector3(0f, 0f, gap), Mathx.Up, 1f, first);
        Assert.Equal(laid ? 2 : 1, ring.MarksLaid);
        Assert.Equal(laid, next != first);
        ring.Flush();
        if (gap > ring.MaxDistance)
        {
            var p = ring.Mesh!.Positions;
            Assert.Equal(p[next * 4], p[next * 4 + 3]);   // a strip's first mark has no quad
        }
    }

    [Fact]
    public void Laying_marks_allocates_nothing()
    {
        var ring = Ring(64);
        int last = -1;
        for (int i = 0; i < 10; i++) last = ring.AddSkidMark(new Vector3(0f, 0f, i), Mathx.Up, 1f, last);
        ring.Flush();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 10; i < 200; i++)
        {
            last = ring.AddSkidMark(new Vector3(0f, 0f, i), Mathx.Up, 1f, last);
            ring.Flush();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
