/*
 * Arranges a layout group's children in a grid of equal cells. Arrange first settles the column
 * and row counts, then publishes the preferred size, lets Fit resize the rectangle, and only then
 * aligns the block and places each child. The cell size replaces whatever size a child had.
 */
using System.Numerics;

namespace MotoPursuit.Platform;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

public enum GridAxis { Horizontal, Vertical }

/// <summary>Children in cells of one size, filled row by row (or column by column) from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only by the two fixed constraints; values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    public override void Arrange()
    {
        var kids = Children();
        int n = kids.Count;
        var pad = padding;
        Rect r = rectTransform.rect;
        int cols, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (startAxis == GridAxis.Horizontal)
                {
                    // Adding one spacing makes up for the last cell having none after it: width
                    // 320, cells 100, spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps
                    // rounding errors from losing a column that just fits.
                    cols = Math.Max(1, (int)MathF.Floor((r.width - pad.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((r.height - pad.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        cols = Math.Max(cols, n == 0 ? 0 : 1);
        float blockW = cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        preferredSize = new Vector2(blockW + pad.horizontal, blockH + pad.vertical);
        Fit();
        // Read again because Fit may have resized the rectangle; the counts above stay as they
        // were.
        r = rectTransform.rect;
        // A block larger than the rectangle leaves no space to share, so it starts at the padding
        // whatever the alignment.
        float x0 = pad.left + Math.Max(0f, r.width - pad.horizontal - blockW) * AlignX;
        float y0 = pad.top + Math.Max(0f, r.height - pad.vertical - blockH) * AlignY;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal)
            { col = i % Math.Max(1, cols); row = i / Math.Max(1, cols); }
            else { row = i % Math.Max(1, rows); col = i / Math.Max(1, rows); }
            Place(kids[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}
