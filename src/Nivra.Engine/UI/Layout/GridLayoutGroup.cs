/*
 * Measures and places a grid of equal cells. Grid picks the column and row counts from the child
 * count, the constraint and, in the flexible case, the group's current width.
 * CalculatePreferredSize and PlaceChildren both turn those counts into pixels through Span, so the
 * two agree while width and child count stay the same.
 */
using System.Numerics;

namespace Nivra.Engine.UI.Layout;

/// <summary>
/// Puts children in cells of <see cref="CellSize"/>, row by row from the top-left, with
/// <see cref="Spacing"/> between cells. Every child takes the cell size.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns (or rows) for the fixed constraints.</summary>
    public int ConstraintCount { get; set; } = 2;

    internal override Vector2 CalculatePreferredSize(IReadOnlyList<RectTransform> children)
    {
        var (columns, rows) = Grid(children.Count);
        return new Vector2(
            Padding.Horizontal + Span(columns, CellSize.X, Spacing.X),
            Padding.Vertical + Span(rows, CellSize.Y, Spacing.Y));
    }

    internal override void PlaceChildren(IReadOnlyList<RectTransform> children)
    {
        var (columns, rows) = Grid(children.Count);
        var inner = RectTransform.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        var used = new Vector2(Span(columns, CellSize.X, Spacing.X), Span(rows, CellSize.Y, Spacing.Y));
        // Only positive leftover room is shifted by the alignment, so a grid larger than the group
        // starts at the padding and overflows right and down.
        var start = new Vector2(
            Padding.Left + Math.Max(0, inner.X - used.X) * ChildAlignment.Horizontal(),
            Padding.Top + Math.Max(0, inner.Y - used.Y) * ChildAlignment.Vertical());
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % columns, row = i / columns;
            Place(children[i], start + new Vector2(column * (CellSize.X + Spacing.X), row * (CellSize.Y + Spacing.Y)), CellSize);
        }
    }

    private (int Columns, int Rows) Grid(int count)
    {
        int columns;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            columns = Math.Max(1, ConstraintCount);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            int fixedRows = Math.Max(1, ConstraintCount);
            columns = Math.Max(1, (count + fixedRows - 1) / fixedRows);
        }
        else
        {
            float width = RectTransform.Size.X - Padding.Horizontal;
            // n columns have n - 1 gaps, hence the extra spacing: width 320, cell 100 and spacing
            // 10 give 330 / 110 = 3. The 0.001 keeps rounding from dropping a column that just
            // fits.
            columns = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
        }
        int rows = count == 0 ? 0 : (count + columns - 1) / columns;
        // A fixed column count keeps its full width with few children; otherwise empty columns are
        // dropped, so two children in room for five are aligned as two.
        if (count > 0 && Constraint != GridConstraint.FixedColumnCount)
            columns = Math.Min(columns, count);
        return (columns, rows);
    }

    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;
}
