using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Flow;

/// <summary>
/// Scrolls its label sideways in an endless loop: left at 200 layout units a second until it has
/// moved its own width past the anchor, then back in from the right, half its width past the anchor.
/// </summary>
public sealed class ScrollingLabel : Behaviour
{
    public const float Speed = 200f;

    /// <summary>Its own rectangle.</summary>
    public RectTransform? rect;
    /// <summary>The scroll end position: minus the rectangle's width.</summary>
    public float width;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (rect != null) width = -rect.Size.X;
    }

    protected override void Update()
    {
        if (rect == null) return;
        var p = rect.AnchoredPosition;
        float x = Mathx.MoveTowards(p.X, width, Speed * Time.DeltaTime);
        if (x == width) x = width * -0.5f;
        rect.AnchoredPosition = p with { X = x };
    }
}
