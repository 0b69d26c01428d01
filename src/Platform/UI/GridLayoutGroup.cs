/*
 * Arranges a transform's active children in equal cells and decides when that must happen again.
 * Property setters only raise a dirty flag; LateUpdate lays out when the flag is set or when a
 * hash of the element's size and child list differs from the last one. SetLayout does all the
 * placing: it gathers the children, works out columns and rows, then writes each child's anchors,
 * size and position. LayoutRebuilder lets callers run that pass at once or just raise the flag.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Inner margins of a layout group.</summary>
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Writing a field does not notify the grid that holds this object; assign padding again or
    /// call SetDirty to get a new layout.
    /// </summary>
    public int left;
    public int right;
    public int top;
    public int bottom;

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}

/// <summary>
/// Places the active children in a grid of equal cells, from a start corner along a start axis,
/// with the block aligned in the free space by <see cref="childAlignment"/>. Each child is anchored
/// at the upper-left corner of this element and sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    /// <summary>
    /// SetLayout decodes these numbers: value % 2 is 1 for the right-hand corners and value / 2 is
    /// 1 for the lower ones, so the values must stay as they are.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    /// <summary>
    /// Children taking part in the current pass, refilled by SetLayout; distinct from the
    /// transform's own child list, which also holds inactive ones.
    /// </summary>
    private readonly List<RectTransform> m_children = new();
    private bool m_dirty = true;
    private int m_signature;

    private RectOffset m_padding = new();
    private TextAnchor m_childAlignment = TextAnchor.UpperLeft;
    private Corner m_startCorner = Corner.UpperLeft;
    private Axis m_startAxis = Axis.Horizontal;
    private Vector2 m_cellSize = new(100f, 100f);
    private Vector2 m_spacing = Vector2.Zero;
    private Constraint m_constraint = Constraint.Flexible;
    private int m_constraintCount = 2;

    public RectOffset padding { get => m_padding; set { m_padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor childAlignment { get => m_childAlignment; set { m_childAlignment = value; SetDirty(); } }
    public Corner startCorner { get => m_startCorner; set { m_startCorner = value; SetDirty(); } }
    public Axis startAxis { get => m_startAxis; set { m_startAxis = value; SetDirty(); } }
    public Vector2 cellSize { get => m_cellSize; set { m_cellSize = value; SetDirty(); } }
    public Vector2 spacing { get => m_spacing; set { m_spacing = value; SetDirty(); } }
    public Constraint constraint { get => m_constraint; set { m_constraint = value; SetDirty(); } }
    /// <summary>
    /// At least 1, because SetLayout divides by it.
    /// </summary>
    public int constraintCount { get => m_constraintCount; set { m_constraintCount = Math.Max(1, value); SetDirty(); } }

    /// <summary>
    /// Divides as double, so a divisor of int.MaxValue gives 1 where adding b - 1 in integers would
    /// overflow.
    /// </summary>
    private static int CeilDiv(int a, int b) => (int)Math.Ceiling(a / (double)b);

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        // RectOffset is a mutable class, so the clone gets its own instance; otherwise editing one
        // grid's margins would change the other's.
        var p = ((GridLayoutGroup)original).m_padding;
        m_padding = new RectOffset(p.left, p.right, p.top, p.bottom);
    }

    /// <summary>Asks for a new layout at the end of this frame.</summary>
    public void SetDirty() => m_dirty = true;

    protected override void OnEnable() => SetLayout();

    protected override void LateUpdate()
    {
        int signature = Signature();
        if (!m_dirty && signature == m_signature) return;
        SetLayout();
    }

    // Changes in the child list, their active flags or this element's size call for a new layout.
    private int Signature()
    {
        // Child order counts too, since the hash depends on the order of its inputs, so reordering
        // siblings triggers a layout.
        var hash = new HashCode();
        hash.Add(transform.rect.size);
        foreach (var c in transform.m_children)
        {
            hash.Add(c);
            hash.Add(c.sceneObject.activeSelf);
        }
        return hash.ToHashCode();
    }

    /// <summary>Lays the children out now.</summary>
    public void SetLayout()
    {
        m_dirty = false;
        // Stored with the cleared flag so that the next LateUpdate does not repeat a layout just
        // done by OnEnable or a direct call.
        m_signature = Signature();
        m_children.Clear();
        foreach (var c in transform.m_children)
            if (c.sceneObject.activeSelf && !c.sceneObject.isDestroyed) m_children.Add(c);
        int n = m_children.Count;
        // Besides saving work, this keeps the upper bounds of the clamps below at 1 or more;
        // Math.Clamp throws when its maximum is below its minimum.
        if (n == 0) return;

        var size = transform.rect.size;
        int cellCountX = 1, cellCountY = 1;
        if (m_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = m_constraintCount;
            // Rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
            if (n > cellCountX) cellCountY = (n + cellCountX - 1) / cellCountX;
        }
        else if (m_constraint == Constraint.FixedRowCount)
        {
            cellCountY = m_constraintCount;
            if (n > cellCountY) cellCountX = (n + cellCountY - 1) / cellCountY;
        }
        else
        {
            // One spacing is added because n cells have only n - 1 gaps: width 320, no padding,
            // cell 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps an exact fit
            // from losing a column to rounding. A step of zero or less would make the division
            // meaningless, so the count is then unbounded and gets clamped to the children below.
            cellCountX = m_cellSize.X + m_spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - m_padding.horizontal + m_spacing.X + 0.001f) / (m_cellSize.X + m_spacing.X)));
            cellCountY = m_cellSize.Y + m_spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - m_padding.vertical + m_spacing.Y + 0.001f) / (m_cellSize.Y + m_spacing.Y)));
        }

        int cornerX = (int)m_startCorner % 2;
        int cornerY = (int)m_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (m_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // The block is measured by cells in use, so 2 children in a 5-column grid align as a
            // block 2 wide.
            actualX = Math.Clamp(cellCountX, 1, n);
            actualY = Math.Clamp(cellCountY, 1, CeilDiv(n, cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, n);
            actualX = Math.Clamp(cellCountX, 1, CeilDiv(n, cellsPerMainAxis));
        }

        var required = new Vector2(
            actualX * m_cellSize.X + (actualX - 1) * m_spacing.X,
            actualY * m_cellSize.Y + (actualY - 1) * m_spacing.Y);
        // Free space left after block and padding, shared out by the alignment factor; it is
        // negative when the block is larger than the element.
        float startX = m_padding.left + (size.X - required.X - m_padding.horizontal) * Text.HorizontalFactor(m_childAlignment);
        float startY = m_padding.top + (size.Y - required.Y - m_padding.vertical) * Text.VerticalFactor(m_childAlignment);

        for (int i = 0; i < n; i++)
        {
            int posX, posY;
            if (m_startAxis == Axis.Horizontal) { posX = i % cellsPerMainAxis; posY = i / cellsPerMainAxis; }
            else { posX = i / cellsPerMainAxis; posY = i % cellsPerMainAxis; }
            // Mirrors the index within the used columns: with 3 columns, 0 becomes 2 and 2 becomes
            // 0.
            if (cornerX == 1) posX = actualX - 1 - posX;
            if (cornerY == 1) posY = actualY - 1 - posY;

            // Distances are measured from the upper-left corner, x rightwards and y downwards.
            float x = startX + (m_cellSize.X + m_spacing.X) * posX;
            float y = startY + (m_cellSize.Y + m_spacing.Y) * posY;
            var child = m_children[i];
            var up = new Vector2(0f, 1f);
            child.anchorMin = up;
            child.anchorMax = up;
            child.sizeDelta = m_cellSize;
            var pivot = child.pivot;
            // The anchored position refers to the child's pivot and y points up, hence the pivot
            // offset and the minus signs. A 100 by 100 cell at x 0, y 0 with a centred pivot gets
            // (50, -50).
            child.anchoredPosition = new Vector2(x + m_cellSize.X * pivot.X, -y - m_cellSize.Y * (1f - pivot.Y));
        }
    }
}

/// <summary>Runs layouts at once instead of at the end of the frame.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        // Skips disabled grids, and lays out the others even if they are not dirty.
        foreach (var grid in layoutRoot.sceneObject.GetComponentsInChildren<GridLayoutGroup>())
            if (grid.isActiveAndEnabled) grid.SetLayout();
    }

    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        // Looks only at this element, not at its parents or children; without a grid there,
        // nothing happens.
        var grid = rect.sceneObject.GetComponent<GridLayoutGroup>();
        grid?.SetDirty();
    }
}
