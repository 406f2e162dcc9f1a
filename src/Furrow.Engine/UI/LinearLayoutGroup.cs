/*
 * Arranges children in a row or column with one routine that works on a main and a cross axis,
 * which the subclasses choose through MainAxis. Arrange first measures the children and resizes
 * the group if it fits its content, then shares spare room and places each child.
 * LayoutGroup.Apply fills the children list beforehand and holds back change notifications
 * meanwhile, so placing children does not dirty the group again.
 */
using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>Children side by side along X (horizontal) or Y (vertical, downwards).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    float spacing;
    bool controlChildWidth, controlChildHeight;
    bool forceExpandWidth, forceExpandHeight;

    public float Spacing { get => spacing; set { spacing = value; SetLayoutDirty(); } }
    /// <summary>The group sets each child's width (from its layout element or label, and spare room when expanding).</summary>
    public bool ControlChildWidth { get => controlChildWidth; set { controlChildWidth = value; SetLayoutDirty(); } }
    public bool ControlChildHeight { get => controlChildHeight; set { controlChildHeight = value; SetLayoutDirty(); } }
    /// <summary>Controlled children share the spare room (cross axis: fill it).</summary>
    public bool ForceExpandWidth { get => forceExpandWidth; set { forceExpandWidth = value; SetLayoutDirty(); } }
    public bool ForceExpandHeight { get => forceExpandHeight; set { forceExpandHeight = value; SetLayoutDirty(); } }

    /// <summary>
    /// 0 for X or 1 for Y; Arrange derives the cross axis as 1 - main, so no other value works.
    /// </summary>
    protected abstract int MainAxis { get; }

    protected override void Arrange(RectTransform rt)
    {
        int main = MainAxis, cross = 1 - main;
        var pad = Padding;
        var r = rt.Rect;
        bool controlMain = main == 0 ? controlChildWidth : controlChildHeight;
        bool controlCross = cross == 0 ? controlChildWidth : controlChildHeight;
        bool expandMain = main == 0 ? forceExpandWidth : forceExpandHeight;
        bool expandCross = cross == 0 ? forceExpandWidth : forceExpandHeight;
        float padStartMain = main == 0 ? pad.Left : pad.Top, padEndMain = main == 0 ? pad.Right : pad.Bottom;
        float padStartCross = cross == 0 ? pad.Left : pad.Top, padEndCross = cross == 0 ? pad.Right : pad.Bottom;
        int n = children.Count;

        Span<float> sizes = n <= 128 ? stackalloc float[n] : new float[n];
        Span<float> flex = n <= 128 ? stackalloc float[n] : new float[n];
        float total = 0, flexSum = 0, crossNeed = 0;
        for (int i = 0; i < n; i++)
        {
            var (_, pref, fl) = Sizes(children[i], main, controlMain);
            // Expanding gives a child without a flexible weight a weight of 1; larger weights set
            // by a LayoutElement stay.
            if (controlMain && expandMain && fl == 0) fl = 1;
            sizes[i] = pref;
            flex[i] = controlMain ? fl : 0;
            total += pref;
            flexSum += flex[i];
            var (_, cpref, _) = Sizes(children[i], cross, controlCross);
            crossNeed = MathF.Max(crossNeed, cpref);
        }
        // Gaps lie only between children, and Max keeps an empty group from getting a negative
        // total.
        total += spacing * Math.Max(0, n - 1);

        if (main == 0 ? FitContentWidth : FitContentHeight) SetOwnSize(rt, main, total + padStartMain + padEndMain);
        if (cross == 0 ? FitContentWidth : FitContentHeight) SetOwnSize(rt, cross, crossNeed + padStartCross + padEndCross);
        // Read again because SetOwnSize may just have changed the rectangle.
        r = rt.Rect;

        float availMain = (main == 0 ? r.Width : r.Height) - padStartMain - padEndMain;
        float availCross = (cross == 0 ? r.Width : r.Height) - padStartCross - padEndCross;
        float extra = availMain - total;
        // Without spare room the sizes stay at preferred, so children overflow instead of
        // shrinking. With 300 available, preferred 50 and 100, spacing 10 and weights 1 and 3,
        // extra is 140 and the sizes become 85 and 205.
        if (extra > 0 && flexSum > 0)
        {
            for (int i = 0; i < n; i++) sizes[i] += extra * flex[i] / flexSum;
            total = availMain;
        }
        // The anchor value counts three per row: 5 gives column 2 and row 1, hence factors 1 and
        // 0.5.
        int ah = (int)ChildAlignment % 3, av = (int)ChildAlignment / 3;
        float alignMain = (main == 0 ? ah : av) * 0.5f, alignCross = (cross == 0 ? ah : av) * 0.5f;
        float pos = padStartMain + MathF.Max(0, availMain - total) * alignMain;
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            float cs;
            if (controlCross)
            {
                var (_, cpref, _) = Sizes(c, cross, true);
                cs = expandCross ? availCross : MathF.Min(cpref, MathF.Max(availCross, 0));
            }
            else cs = cross == 0 ? c.Rect.Width : c.Rect.Height;
            // Not clamped, unlike the main axis: an uncontrolled child of 140 centred in 100
            // starts 20 before the padding edge.
            float crossPos = padStartCross + (availCross - cs) * alignCross;
            var topLeft = main == 0 ? new Vector2(pos, crossPos) : new Vector2(crossPos, pos);
            var size = main == 0 ? new Vector2(sizes[i], cs) : new Vector2(cs, sizes[i]);
            Place(c, topLeft, size);
            pos += sizes[i] + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}
