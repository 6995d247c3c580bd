/*
 * Arranges children as equal cells, first reporting sizes from column and row counts, then
 * assigning widths and positions. The calls must run in the order horizontal input, horizontal
 * layout, vertical input, vertical layout, because the flexible row count is derived from the
 * width already set. SetLayoutHorizontal only gives the children their width; SetLayoutVertical
 * turns each child's index into a column and row and places it on both axes. Both input methods
 * reserve one spacing fewer than there are cells in a line.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Lays children in a grid of <see cref="CellSize"/> cells with <see cref="Spacing"/>, filling rows first
/// (or columns, by <see cref="StartAxis"/>) from <see cref="StartCorner"/>. The column or row count is fixed by
/// <see cref="Constraint"/> or follows the available width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Authored] private GridCorner m_startCorner = GridCorner.UpperLeft;
    [Authored] private GridAxis m_startAxis = GridAxis.Horizontal;
    [Authored] private Vector2 m_cellSize = new(100f, 100f);
    [Authored] private Vector2 m_spacing;
    [Authored] private GridConstraint m_constraint = GridConstraint.Flexible;
    [Authored] private int m_constraintCount = 2;

    /// <summary>
    /// SetLayoutVertical decodes these numbers: the remainder by 2 picks left or right and the
    /// quotient picks upper or lower, so LowerRight = 3 gives 1 and 1. Renumbering them would move
    /// the starting corner.
    /// </summary>
    public enum GridCorner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum GridAxis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum GridConstraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    public GridCorner StartCorner
    {
        get => m_startCorner;
        set => SetProperty(ref m_startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => m_startAxis;
        set => SetProperty(ref m_startAxis, value);
    }

    public Vector2 CellSize
    {
        get => m_cellSize;
        set => SetProperty(ref m_cellSize, value);
    }

    public Vector2 Spacing
    {
        get => m_spacing;
        set => SetProperty(ref m_spacing, value);
    }

    public GridConstraint Constraint
    {
        get => m_constraint;
        set => SetProperty(ref m_constraint, value);
    }

    public int ConstraintCount
    {
        get => m_constraintCount;
        // The count divides the number of children, so it is kept at 1 or more.
        set => SetProperty(ref m_constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns;
        int preferredColumns;
        switch (m_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = m_constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to whole columns: 7 children in 3 rows give 2.33, so 3 columns. The
                // small subtraction keeps an exact quotient such as 6 / 3 from rounding up to one
                // more through float error.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)m_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children have a root of 3.16, so 4 columns.
                // The minimum stays at a single column because the rows can wrap.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }

        SetLayoutInputForAxis(
            Padding.Horizontal + (m_cellSize.X + m_spacing.X) * minColumns - m_spacing.X,
            Padding.Horizontal + (m_cellSize.X + m_spacing.X) * preferredColumns - m_spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int minRows;
        switch (m_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(n / (float)m_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = m_constraintCount;
                break;
            default:
            {
                // This width is the one from the horizontal pass, so a narrower group reports more
                // rows and a greater height.
                var width = RectTransform.Rect.width;
                // A row of k cells has k - 1 gaps, so adding one spacing to the free width makes
                // the division exact. Width 320 without padding, cells of 100 and spacing 10 give
                // 330 / 110 = 3 cells. The 0.001 stops float error from dropping the last one.
                var perRow = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + m_spacing.X + 0.001f) / (m_cellSize.X + m_spacing.X)));
                minRows = (int)MathF.Ceiling(n / (float)perRow);
                break;
            }
        }

        var space = Padding.Vertical + (m_cellSize.Y + m_spacing.Y) * minRows - m_spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal()
    {
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            // Offset 0 is provisional: a child's column can depend on the group's height, so
            // SetLayoutVertical sets the x position again.
            SetChildAlongAxis(children[i], 0, 0f, m_cellSize.X);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var n = children.Count;
        var rect = RectTransform.Rect;
        int cellsX;
        int cellsY;
        if (m_constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = m_constraintCount;
            cellsY = n > cellsX ? n / cellsX + (n % cellsX > 0 ? 1 : 0) : 1;
        }
        else if (m_constraint == GridConstraint.FixedRowCount)
        {
            cellsY = m_constraintCount;
            cellsX = n > cellsY ? n / cellsY + (n % cellsY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // Cells that take no room would divide by zero or less, so the line is treated as
            // endless and the clamps below cut it to the child count.
            cellsX = m_cellSize.X + m_spacing.X <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.width - Padding.Horizontal + m_spacing.X + 0.001f) / (m_cellSize.X + m_spacing.X)));
            cellsY = m_cellSize.Y + m_spacing.Y <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.height - Padding.Vertical + m_spacing.Y + 0.001f) / (m_cellSize.Y + m_spacing.Y)));
        }

        var cornerX = (int)m_startCorner % 2;
        var cornerY = (int)m_startCorner / 2;
        int perMain;
        int actualX;
        int actualY;
        if (m_startAxis == GridAxis.Horizontal)
        {
            perMain = cellsX;
            // Counts only the cells in use, so 2 children in a row with room for 5 are aligned as
            // a block of 2. The inner Math.Max keeps the upper bound at 1 for an empty group,
            // since Math.Clamp throws when it is below the lower bound.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMain)));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMain)));
        }

        var required = new Vector2(
            actualX * m_cellSize.X + (actualX - 1) * m_spacing.X,
            actualY * m_cellSize.Y + (actualY - 1) * m_spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int x;
            int y;
            if (m_startAxis == GridAxis.Horizontal)
            {
                // With 5 per row, child 7 lands in column 2 of row 1.
                x = i % perMain;
                y = i / perMain;
            }
            else
            {
                x = i / perMain;
                y = i % perMain;
            }

            if (cornerX == 1)
            {
                // Mirrors within the used cells: with 5 columns, column 0 becomes 4.
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            SetChildAlongAxis(children[i], 0, start.X + (m_cellSize.X + m_spacing.X) * x, m_cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (m_cellSize.Y + m_spacing.Y) * y, m_cellSize.Y);
        }
    }
}
