/*
 * Lays children out in equal cells: a column count is chosen first, rows follow from it, and the
 * resulting block is aligned inside the padding. Each property setter marks the layout dirty, and
 * Arrange then does the whole job in one pass. It may resize its own rectangle on the way, so it
 * reads that rectangle again before placing the cells.
 */
using System.Numerics;

namespace Furrow.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(100, 100);
    Vector2 spacing;
    GridConstraint constraint;
    int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SetLayoutDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SetLayoutDirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SetLayoutDirty(); } }

    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A grid needs at least one row or column.");
            constraintCount = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Columns used by the last layout.</summary>
    public int Columns { get; private set; }

    protected override void Arrange(RectTransform rt)
    {
        var pad = Padding;
        int n = children.Count;
        var r = rt.Rect;
        int cols;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: cols = constraintCount; break;
            // Rounds up, so the row count is a ceiling: 4 children in 3 rows give 2 columns, which
            // fill only 2 rows.
            case GridConstraint.FixedRowCount: cols = Math.Max(1, (n + constraintCount - 1) / constraintCount); break;
            default:
                float w = r.Width - pad.Left - pad.Right;
                // N cells need only N - 1 gaps, hence the extra spacing: width 320, cell 100,
                // spacing 10 gives 330 / 110 = 3. The small term keeps an exact fit from rounding
                // down.
                cols = Math.Max(1, (int)MathF.Floor((w + spacing.X + 1e-3f) / (cellSize.X + spacing.X)));
                break;
        }
        Columns = cols;
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        var block = new Vector2(usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X, rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        if (FitContentWidth) SetOwnSize(rt, 0, block.X + pad.Left + pad.Right);
        if (FitContentHeight) SetOwnSize(rt, 1, block.Y + pad.Top + pad.Bottom);
        r = rt.Rect;
        // The alignment splits into column and row, 0 to 2, which select none, half or all of the
        // spare space.
        int ah = (int)ChildAlignment % 3, av = (int)ChildAlignment / 3;
        float x0 = pad.Left + MathF.Max(0, r.Width - pad.Left - pad.Right - block.X) * ah * 0.5f;
        float y0 = pad.Top + MathF.Max(0, r.Height - pad.Top - pad.Bottom - block.Y) * av * 0.5f;
        for (int i = 0; i < n; i++)
        {
            int cx = i % cols, cy = i / cols;
            Place(children[i], new Vector2(x0 + cx * (cellSize.X + spacing.X), y0 + cy * (cellSize.Y + spacing.Y)), cellSize);
        }
    }
}
