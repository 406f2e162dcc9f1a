/*
 * Steps a text label frame by frame at a fixed 0.02 s and compares where the scroller has put it
 * with positions worked out by hand.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Menu;

[Collection("Engine")]
public class ScrollingLabelTests : EngineTest
{
    [Fact]
    public void A_label_300_wide_scrolls_from_150_to_minus_300_at_200_a_second_then_comes_back_at_150()
    {
        var canvas = UiKit.Canvas("TestCanvas");
        var label = UiKit.Text(canvas.SceneObject, "Ticker", "news", 20f, UiKit.MiddleLeft, new Vector2(150, 0), new Vector2(300, 40));
        label.RectTransform.Pivot = new Vector2(0f, 0.5f);
        label.SceneObject.AddComponent<ScrollingLabel>();
        const float dt = 1f / 50f;
        Host.Frame(dt);
        float x0 = label.RectTransform.AnchoredPosition.X;
        Assert.Equal(150f - 200f * dt, x0, 2);
        Host.RunFrames(49, dt); // one second in all
        Assert.Equal(-50f, label.RectTransform.AnchoredPosition.X, 1);
        // After 112 frames of 4 units each the label is at 150 − 448 = −298. One more frame would
        // take it to −302, past −300, so it jumps back to its start within that same frame.
        Host.RunFrames(62, dt); // 2.24 s: just short of the end
        Assert.Equal(-298f, label.RectTransform.AnchoredPosition.X, 1);
        Host.Frame(dt);
        Assert.Equal(150f, label.RectTransform.AnchoredPosition.X, 1);
        Assert.Equal(0f, label.RectTransform.AnchoredPosition.Y);
    }
}
