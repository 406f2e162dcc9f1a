using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Flow;

/// <summary>The level's countdown on its own: a bare owner, a caption, and frames of game time.</summary>
[Collection("Engine")]
public class LevelTimerTests : EngineTest
{
    sealed class Owner : Behaviour { }

    const float Step = 0.1f;

    readonly SceneObject ownerObject = new("TimerOwner");
    readonly Label caption;
    readonly LevelTimer timer;
    int expiries;

    public LevelTimerTests()
    {
        caption = new SceneObject("TimerText").AddComponent<Label>();
        caption.Text = "--";
        timer = new LevelTimer(ownerObject.AddComponent<Owner>(), () => expiries++);
    }

    [Theory]
    [InlineData(125f, 0f, "02 : 04", false)]
    [InlineData(125f, 60.5f, "01 : 04", false)]
    [InlineData(125f, 124.5f, "00 : 00", false)]
    [InlineData(125f, 125.3f, "00 : 00", true)]
    // A part second is shown rounded down and runs out on the next whole tick.
    [InlineData(2.5f, 2.8f, "00 : 00", false)]
    [InlineData(2.5f, 3.3f, "00 : 00", true)]
    // Past the first hour the captions are made as the clock runs.
    [InlineData(7200f, 3600.5f, "59 : 59", false)]
    // Nothing to count: the end comes at once and the caption is left as it was.
    [InlineData(0f, 0f, "--", true)]
    public void The_caption_counts_whole_seconds_down_and_the_end_comes_a_second_after_zero(float seconds, float elapsed, string shown, bool ended)
    {
        timer.Start(seconds, caption);
        Host.RunSeconds(elapsed, Step);

        Assert.Equal(shown, caption.Text);
        Assert.Equal(ended ? 1 : 0, expiries);
        Assert.InRange(timer.Remaining!.Value, Math.Max(0f, seconds - elapsed) - Step, Math.Max(0f, seconds - elapsed) + Step);
    }

    [Fact]
    public void A_paused_game_holds_the_countdown_and_it_ends_once()
    {
        Assert.Null(timer.Remaining);
        timer.Start(10f, caption);
        Host.RunSeconds(3.5f, Step);
        Time.TimeScale = 0f;
        Host.RunSeconds(20f, Step);
        Assert.Equal("00 : 06", caption.Text);
        Assert.InRange(timer.Remaining!.Value, 6.4f, 6.6f);
        Assert.Equal(0, expiries);

        Time.TimeScale = 1f;
        Host.RunSeconds(6f, Step);
        Assert.Equal(0, expiries);
        Host.RunSeconds(5f, Step);
        Assert.Equal(1, expiries);
        Assert.Equal(0f, timer.Remaining);
    }

    [Fact]
    public void The_countdown_ends_with_its_owner()
    {
        timer.Start(2f, caption);
        Host.RunSeconds(0.5f, Step);
        EngineObject.Destroy(ownerObject);
        Host.RunSeconds(4f, Step);
        Assert.Equal(0, expiries);
        Assert.Equal("00 : 01", caption.Text);
    }
}
