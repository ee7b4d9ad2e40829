/*
 * Works out where the children of a UI object go, as a row, a column or a grid. Arrange gathers
 * the children that take part, finds a size for each and hands Put an offset from the top-left
 * corner to write into its RectTransform. PreferredSize runs the sums the other way, from the
 * children to the size of the group, and ContentSizeFitter turns that into a sizeDelta. The groups
 * on a thread share one child list, so a call must finish with it before another starts.
 */
using System.Numerics;
namespace Castrovar.Engine;

/// <summary>Overrides how a layout group sizes this object, or keeps the group from placing it.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool ignoreLayout;
    /// <summary>
    /// A negative value means not set, while zero counts as set.
    /// </summary>
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
}

/// <summary>Clips the drawing and the pointer of everything below it to its rectangle.</summary>
public sealed class RectMask2D : Behaviour { }

/// <summary>
/// Places the active children of its object (those with a rect transform and not ignoring layout) inside its
/// rectangle less <see cref="padding"/>. Placed children are anchored to the group's top-left corner.
/// The layout pass applies it every frame before the children are laid out.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [ThreadStatic] private static List<RectTransform>? s_children;

    internal abstract void Arrange(RectTransform self, Vector2 size);

    /// <summary>The size that holds every child (for a content size fitter); <paramref name="current"/> is the group's size now.</summary>
    internal abstract Vector2 PreferredSize(Vector2 current);

    /// <summary>
    /// Returns the shared list itself, not a copy. The next call on this thread, from whichever
    /// group, clears and refills it, so use the result at once and never keep it.
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = s_children ??= new List<RectTransform>();
        list.Clear();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf || go.IsDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is not null && le.enabled && le.ignoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>
    /// Starts from sizeDelta, lets a set preferred size replace it, then applies the minimum last
    /// so that it wins. With sizeDelta.X 100, preferredWidth 60 and minWidth 80 the width is 80.
    /// </summary>
    protected static Vector2 ChildSize(RectTransform c)
    {
        var s = c.sizeDelta;
        var le = c.GetComponent<LayoutElement>();
        if (le is not null && le.enabled)
        {
            if (le.preferredWidth >= 0) s.X = le.preferredWidth;
            if (le.preferredHeight >= 0) s.Y = le.preferredHeight;
            if (le.minWidth >= 0) s.X = MathF.Max(s.X, le.minWidth);
            if (le.minHeight >= 0) s.Y = MathF.Max(s.Y, le.minHeight);
        }
        return s;
    }

    /// <summary>Puts a child at (<paramref name="x"/>, <paramref name="yDown"/>) from the group's top-left corner with the given size.</summary>
    protected static void Put(RectTransform c, float x, float yDown, float w, float h)
    {
        c.anchorMin = c.anchorMax = new Vector2(0, 1);
        c.sizeDelta = new Vector2(w, h);
        // anchoredPosition locates the pivot with y upwards, so the pivot's share of the size is
        // added and the downward distance negated. A 100 by 40 child with a centred pivot, put at
        // (10, 20), gets (60, -40).
        c.anchoredPosition = new Vector2(x + c.pivot.X * w, -(yDown + (1 - c.pivot.Y) * h));
        // On an object already laid out once, this stops RectTransform.Sync from replacing the new
        // position with a local position written by code. Sync clears the flag, so each placement
        // must set it again.
        c.Driven = true;
    }
}

/// <summary>Shared rules of the row and column groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;

    protected abstract bool IsVertical { get; }

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        var kids = LayoutChildren();
        int n = kids.Count;
        if (n == 0) return;
        bool v = IsVertical;
        // Main is the direction in which the children follow one another and cross is the other,
        // so the same steps serve rows and columns.
        float innerMain = (v ? size.Y - padding.vertical : size.X - padding.horizontal);
        float innerCross = (v ? size.X - padding.horizontal : size.Y - padding.vertical);
        bool controlMain = v ? childControlHeight : childControlWidth;
        bool controlCross = v ? childControlWidth : childControlHeight;
        bool expandMain = v ? childForceExpandHeight : childForceExpandWidth;
        bool expandCross = v ? childForceExpandWidth : childForceExpandHeight;
        float alignMain = v ? AnchorMath.VerticalDown(childAlignment) : AnchorMath.Horizontal(childAlignment);
        float alignCross = v ? AnchorMath.Horizontal(childAlignment) : AnchorMath.VerticalDown(childAlignment);

        float total = spacing * (n - 1);
        for (int i = 0; i < n; i++) { var s = ChildSize(kids[i]); total += v ? s.Y : s.X; }
        float extra = innerMain - total;
        // Only a surplus is shared out. Three children of 100 with spacing 10 take 320, so an
        // inner length of 380 leaves 60 and widens each slot by 20.
        float slotExtra = expandMain && extra > 0 ? extra / n : 0f;
        // Widened slots already fill the inner length, leaving nothing to align. Otherwise the
        // block shifts as a whole: when centred, 60 left over starts it at 30, and an overflow of
        // 40 starts it at -20, spilling equally over both ends.
        float pos = slotExtra > 0 ? 0f : extra * alignMain;
        for (int i = 0; i < n; i++)
        {
            var c = kids[i];
            var s = ChildSize(c);
            float main = v ? s.Y : s.X, cross = v ? s.X : s.Y;
            float slot = main + slotExtra;
            float offsetInSlot = 0;
            // A controlled child fills its slot. Others keep their size and are aligned inside it:
            // 100 centred in a slot of 120 moves in by 10.
            if (controlMain) main = slot; else offsetInSlot = (slot - main) * alignMain;
            // Stretching across the line needs both flags; with just one, the child keeps its own
            // cross size.
            if (controlCross && expandCross) cross = innerCross;
            float crossPos = (innerCross - cross) * alignCross;
            if (v) Put(c, padding.left + crossPos, padding.top + pos + offsetInSlot, cross, main);
            else Put(c, padding.left + pos + offsetInSlot, padding.top + crossPos, main, cross);
            pos += slot + spacing;
        }
    }

    internal override Vector2 PreferredSize(Vector2 current)
    {
        var kids = LayoutChildren();
        bool v = IsVertical;
        float main = kids.Count > 0 ? spacing * (kids.Count - 1) : 0, cross = 0;
        foreach (var c in kids)
        {
            var s = ChildSize(c);
            main += v ? s.Y : s.X;
            cross = MathF.Max(cross, v ? s.X : s.Y);
        }
        return v ? new Vector2(cross + padding.horizontal, main + padding.vertical)
                 : new Vector2(main + padding.horizontal, cross + padding.vertical);
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Places the children in cells of <see cref="cellSize"/>, row by row (or column by column), from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Axis startAxis = Axis.Horizontal;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    private void Grid(int n, Vector2 size, out int cols, out int rows)
    {
        float innerW = size.X - padding.horizontal, innerH = size.Y - padding.vertical;
        // A line has one gap fewer than cells, so one spacing is added before dividing: 320 with
        // cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing a
        // cell that just fits, and the floor on the divisor prevents division by zero.
        int fitCols = Math.Max(1, (int)MathF.Floor((innerW + spacing.X + 0.001f) / MathF.Max(1e-3f, cellSize.X + spacing.X)));
        int fitRows = Math.Max(1, (int)MathF.Floor((innerH + spacing.Y + 0.001f) / MathF.Max(1e-3f, cellSize.Y + spacing.Y)));
        int k = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case Constraint.FixedColumnCount: cols = k; rows = (n + cols - 1) / cols; break;
            case Constraint.FixedRowCount: rows = k; cols = (n + rows - 1) / rows; break;
            default:
                if (startAxis == Axis.Horizontal) { cols = fitCols; rows = (n + cols - 1) / cols; }
                else { rows = fitRows; cols = (n + rows - 1) / rows; }
                break;
        }
        // Leaves unused cells of a short line out of the block, so alignment goes by what is
        // there: 2 children in 5 fixed columns, filled by rows, count as 2 columns.
        if (startAxis == Axis.Horizontal) cols = Math.Min(cols, n); else rows = Math.Min(rows, n);
        cols = Math.Max(1, cols);
        rows = Math.Max(1, rows);
    }

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        var kids = LayoutChildren();
        int n = kids.Count;
        if (n == 0) return;
        Grid(n, size, out int cols, out int rows);
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float ox = padding.left + (size.X - padding.horizontal - blockW) * AnchorMath.Horizontal(childAlignment);
        float oy = padding.top + (size.Y - padding.vertical - blockH) * AnchorMath.VerticalDown(childAlignment);
        for (int i = 0; i < n; i++)
        {
            int col, row;
            // With 3 columns, child 4 lands in column 1 of row 1, all counted from 0.
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            Put(kids[i], ox + col * (cellSize.X + spacing.X), oy + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }

    internal override Vector2 PreferredSize(Vector2 current)
    {
        int n = LayoutChildren().Count;
        if (n == 0) return new Vector2(padding.horizontal, padding.vertical);
        // In Flexible mode the current size decides how many cells fit along the start axis, so
        // the answer depends on it.
        Grid(n, current, out int cols, out int rows);
        return new Vector2(padding.horizontal + cols * cellSize.X + (cols - 1) * spacing.X,
                           padding.vertical + rows * cellSize.Y + (rows - 1) * spacing.Y);
    }
}

/// <summary>Sizes its object to what the layout group on the same object needs (per axis).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Fit(RectTransform rt, Vector2 parentSize)
    {
        var lg = GetComponent<LayoutGroup>();
        if (lg is null || !lg.enabled) return;
        var span = rt.anchorMax - rt.anchorMin;
        var current = parentSize * span + rt.sizeDelta;
        var pref = lg.PreferredSize(current);
        // Solves size = parent size * anchor span + sizeDelta for sizeDelta. With a parent 800
        // wide, a span of 0.5 and a preferred width of 500, it becomes 500 - 400 = 100.
        if (horizontalFit != FitMode.Unconstrained) rt.sizeDelta.X = pref.X - parentSize.X * span.X;
        if (verticalFit != FitMode.Unconstrained) rt.sizeDelta.Y = pref.Y - parentSize.Y * span.Y;
    }
}
