namespace Tarn.Engine.UI;

/// <summary>
/// Places its children in a grid of equal cells, filling rows (or columns) from a start corner; the number of
/// columns or rows is fixed, or as many as fit in the group's rectangle. Every child is sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    public enum Axis { Horizontal, Vertical }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    /// <summary>The size of every cell, in canvas units.</summary>
    public System.Numerics.Vector2 cellSize = new(100, 100);

    /// <summary>Space between neighbouring cells: x between columns, y between rows.</summary>
    public System.Numerics.Vector2 spacing;

    /// <summary>The corner the first child takes.</summary>
    public Corner startCorner = Corner.UpperLeft;

    /// <summary>Whether cells fill a row before the next (horizontal) or a column before the next (vertical).</summary>
    public Axis startAxis = Axis.Horizontal;

    /// <summary>Whether the number of columns or rows is fixed (by <see cref="constraintCount"/>) or follows the room.</summary>
    public Constraint constraint = Constraint.Flexible;

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int constraintCount = 2;

    int ConstraintCount => Math.Max(1, constraintCount);

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = ConstraintCount;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)ConstraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        var p = Padding;
        SetLayoutInputForAxis(
            p.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            p.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = rectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)ConstraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                minRows = ConstraintCount;
                break;
            default:
                minRows = (int)MathF.Ceiling(count / (float)FittingCells(0));
                break;
        }
        var p = Padding;
        var minSpace = p.vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    // The cells are placed in the vertical step, when the rectangle's both sizes are known.
    public override void SetLayoutHorizontal() { }

    public override void SetLayoutVertical()
    {
        var children = rectChildren;
        var count = children.Count;
        int cellCountX, cellCountY;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cellCountX = ConstraintCount;
                cellCountY = count > cellCountX ? CeilDiv(count, cellCountX) : 1;
                break;
            case Constraint.FixedRowCount:
                cellCountY = ConstraintCount;
                cellCountX = count > cellCountY ? CeilDiv(count, cellCountY) : 1;
                break;
            default:
                cellCountX = FittingCells(0);
                cellCountY = FittingCells(1);
                break;
        }
        int cellsPerMainAxis, actualCellCountX, actualCellCountY;
        if (startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, CeilDiv(count, cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, CeilDiv(count, cellsPerMainAxis)));
        }
        var startX = GetStartOffset(0, actualCellCountX * cellSize.X + (actualCellCountX - 1) * spacing.X);
        var startY = GetStartOffset(1, actualCellCountY * cellSize.Y + (actualCellCountY - 1) * spacing.Y);
        var fromRight = startCorner is Corner.UpperRight or Corner.LowerRight;
        var fromBottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (var i = 0; i < count; i++)
        {
            int column, row;
            if (startAxis == Axis.Horizontal)
            {
                column = i % cellsPerMainAxis;
                row = i / cellsPerMainAxis;
            }
            else
            {
                column = i / cellsPerMainAxis;
                row = i % cellsPerMainAxis;
            }
            if (fromRight) column = actualCellCountX - 1 - column;
            if (fromBottom) row = actualCellCountY - 1 - row;
            SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * column, cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * row, cellSize.Y);
        }
    }

    static int CeilDiv(int count, int per) => (int)((count + (long)per - 1) / per);

    // How many cells fit side by side along an axis inside the padding; at least 1.
    int FittingCells(int axis)
    {
        var p = Padding;
        var step = axis == 0 ? cellSize.X + spacing.X : cellSize.Y + spacing.Y;
        if (step <= 0) return int.MaxValue;
        var room = axis == 0 ? RectSize().X - p.horizontal + spacing.X : RectSize().Y - p.vertical + spacing.Y;
        return Math.Max(1, (int)MathF.Floor((room + 0.001f) / step));
    }

    protected override void AddSettings(ref HashCode hash)
    {
        base.AddSettings(ref hash);
        hash.Add(cellSize);
        hash.Add(spacing);
        hash.Add(startCorner);
        hash.Add(startAxis);
        hash.Add(constraint);
        hash.Add(constraintCount);
    }
}
