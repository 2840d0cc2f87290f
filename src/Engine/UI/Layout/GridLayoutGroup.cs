using System.Numerics;

namespace BlockShelf.Engine.UI;

/// <summary>
/// Places children in cells of one size, row by row or column by column, with an optional fixed column or row count.
/// A reflowing grid with a fixed column count treats the count and the cell size as the design at one width: a wider
/// grid takes as many more columns as the cell width fits best, and the cells share the row's width exactly (keeping
/// their height, or their shape when they keep their aspect).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private Axis _startAxis = Axis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 2;
    private bool _reflow, _keepAspect;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public GridCorner StartCorner { get => _startCorner; set { _startCorner = value; SetDirty(); } }
    public Axis StartAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }
    public bool Reflow { get => _reflow; set { _reflow = value; SetDirty(); } }
    public bool ReflowKeepsAspect { get => _keepAspect; set { _keepAspect = value; SetDirty(); } }

    private bool Reflows => _reflow && _constraint == GridConstraint.FixedColumnCount && _cellSize.X > 0;

    /// <summary>The columns and the cell size at the grid's present width.</summary>
    public (int Columns, Vector2 Cell) Arrangement()
    {
        if (!Reflows) return (_constraintCount, _cellSize);
        float room = MathF.Max(0, RectTransform.Size.X - Padding.Horizontal);
        int columns = Math.Max(_constraintCount, (int)MathF.Round((room + _spacing.X) / (_cellSize.X + _spacing.X)));
        float width = MathF.Max(1, (room - (columns - 1) * _spacing.X) / columns);
        float height = _keepAspect ? _cellSize.Y * width / _cellSize.X : _cellSize.Y;
        return (columns, new Vector2(width, height));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        if (Reflows)
        {
            // The parent decides the width; the design's width is only what the grid would like.
            SetLayoutInputForAxis(Padding.Horizontal, Padding.Horizontal + Span(_constraintCount, _cellSize.X, _spacing.X), -1, 0);
            return;
        }
        if (_constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(RectChildren.Count / (float)_constraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(RectChildren.Count)); }
        SetLayoutInputForAxis(
            Padding.Horizontal + Span(minColumns, _cellSize.X, _spacing.X),
            Padding.Horizontal + Span(preferredColumns, _cellSize.X, _spacing.X),
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        var (columns, cell) = Arrangement();
        if (_constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(RectChildren.Count / (float)columns - 0.001f);
        else if (_constraint == GridConstraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            float width = RectTransform.Size.X;
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(RectChildren.Count / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + Span(minRows, cell.Y, _spacing.Y);
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    /// <summary>Length of a run of cells with spacing between them; no cells take no space (never less than none).</summary>
    private static float Span(int cells, float cell, float spacing) => cells <= 0 ? 0 : cells * cell + (cells - 1) * spacing;

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        // Both axes are placed in the vertical pass, once all sizes are known; the horizontal pass sets sizes only,
        // so a cell that keeps its place is not moved away and back at every layout.
        var (columns, cellSize) = Arrangement();
        if (axis == 0)
        {
            foreach (var child in RectChildren)
            {
                SetChildSizeAlongAxis(child, 0, cellSize.X);
                SetChildSizeAlongAxis(child, 1, cellSize.Y);
            }
            return;
        }
        var size = RectTransform.Size;
        int cellCountX, cellCountY;
        int count = RectChildren.Count;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = columns;
            cellCountY = count > cellCountX ? (int)MathF.Ceiling(count / (float)cellCountX - 0.001f) : 1;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            cellCountX = count > cellCountY ? (int)MathF.Ceiling(count / (float)cellCountY - 0.001f) : 1;
        }
        else
        {
            cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualCellCountX, actualCellCountY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualCellCountX * cellSize.X + (actualCellCountX - 1) * _spacing.X,
                                   actualCellCountY * cellSize.Y + (actualCellCountY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            if (_startAxis == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            if (cornerX == 1) px = actualCellCountX - 1 - px;
            if (cornerY == 1) py = actualCellCountY - 1 - py;
            SetChildAlongAxis(RectChildren[i], 0, start.X + (cellSize.X + _spacing.X) * px, cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (cellSize.Y + _spacing.Y) * py, cellSize.Y);
        }
    }
}
