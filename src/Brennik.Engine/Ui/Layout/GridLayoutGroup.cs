using System.Numerics;

namespace Brennik.Engine.Ui;

/// <summary>
/// Children in cells of <see cref="CellSize"/>, filled row by row from the top left, with
/// <see cref="Spacing"/> between cells; the block of cells is aligned by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 cellSize = new(100, 100);
    Vector2 spacing;

    public Vector2 CellSize
    {
        get => cellSize;
        set { if (cellSize != value) { cellSize = value; Runtime?.Invalidate(); } }
    }

    public Vector2 Spacing
    {
        get => spacing;
        set { if (spacing != value) { spacing = value; Runtime?.Invalidate(); } }
    }

    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// With flexible columns: the width left over after as many columns as fit is shared out between
    /// them, so the first and the last column lie on the edges; a short row keeps to the same columns.
    /// </summary>
    public bool SpreadColumns { get; set; }

    /// <summary>Columns for <paramref name="n"/> children in a width of <paramref name="width"/>.</summary>
    int Columns(int n, float width)
    {
        if (n == 0) return 1;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                if (width <= 0) return Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
                int fit = (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X));
                return Math.Clamp(fit, 1, n);
        }
    }

    protected override void Calculate(int axis, out float min, out float preferred, out float flexible)
    {
        int n = Parts.Count;
        flexible = 0;
        if (axis == 0)
        {
            int cols = Constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : Columns(n, 0);
            int minCols = Constraint == GridConstraint.Flexible ? 1 : cols;
            min = Padding.Horizontal + minCols * CellSize.X + (minCols - 1) * Spacing.X;
            preferred = Padding.Horizontal + cols * CellSize.X + (cols - 1) * Spacing.X;
        }
        else
        {
            float width = Object?.Rect is { } r ? r.Computed.Width / (r.Scale == 0 ? 1 : r.Scale) : 0;
            int cols = Columns(n, width);
            int rows = n == 0 ? 0 : (n + cols - 1) / cols;
            min = preferred = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        }
    }

    internal override void ArrangeChildren(Vector2 size)
    {
        var list = Parts;
        int n = list.Count;
        if (n == 0) return;
        int cols = Columns(n, size.X);
        int rows = (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + Align(size.X - Padding.Horizontal, blockW, ChildAlignment.X());
        float y0 = Padding.Top + Align(size.Y - Padding.Vertical, blockH, ChildAlignment.FromTop());
        float stepX = CellSize.X + Spacing.X;
        if (SpreadColumns && Constraint == GridConstraint.Flexible)
        {
            float inner = size.X - Padding.Horizontal;
            int fit = Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            if (fit > 1)
            {
                stepX = (inner - CellSize.X) / (fit - 1);
                x0 = Padding.Left;
            }
        }
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Place(list[i], x0 + col * stepX, y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
