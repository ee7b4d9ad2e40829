/*
 * Checks where layout groups and the content size fitter put their children. A test gets a panel
 * from Panel, adds a group and some boxes, lets Kit.Step run the layout and compares screen
 * rectangles. Screen y grows upwards and rows are filled from the top, so expected y values are
 * found by subtracting from the panel's top edge.
 */
namespace Castrovar.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Resets the world itself, so call it before creating anything else. The panel's lower left
    /// corner is at (100, 100), which puts its top edge at 100 + h.
    /// </summary>
    private static (Canvas, RectTransform) Panel(float w, float h)
    {
        Kit.Fresh();
        var canvas = Kit.Canvas();
        var panel = Kit.Box(canvas, "Panel", 100, 100, w, h);
        return (canvas, panel);
    }

    [Fact]
    public void Horizontal_group_lines_children_up_with_padding_and_spacing()
    {
        var (_, panel) = Panel(500, 100);
        var g = panel.Add<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 20;
        var a = Kit.Box(panel, "A", 0, 0, 50, 30);
        var hidden = Kit.Box(panel, "Hidden", 0, 0, 999, 30);
        hidden.gameObject.SetActive(false);
        var b = Kit.Box(panel, "B", 0, 0, 80, 40);
        var ignored = Kit.Box(panel, "Ignored", 7, 7, 10, 10);
        ignored.Add<LayoutElement>().ignoreLayout = true;
        Kit.Step();

        // Top-left alignment: from (110, 100+100-5) downwards.
        Kit.AssertRect(new Rect(110, 165, 50, 30), a.screenRect);
        // B starts at 110 + 50 + 20 = 180: the inactive box takes up neither its 999 width nor a
        // second spacing.
        Kit.AssertRect(new Rect(180, 155, 80, 40), b.screenRect);
        // An ignored child keeps its own offset of 7 from the panel's corner.
        Kit.AssertRect(new Rect(107, 107, 10, 10), ignored.screenRect);

        // The group keeps its children in place even when code moves them.
        a.transform.localPosition = Vector3.Zero;
        Kit.Step();
        Kit.AssertRect(new Rect(110, 165, 50, 30), a.screenRect);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 25f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 50f, 1f)]
    public void Vertical_group_aligns_the_column(TextAnchor align, float dx, float fy)
    {
        var (_, panel) = Panel(100, 300);
        var g = panel.Add<VerticalLayoutGroup>();
        g.childAlignment = align;
        g.spacing = 10;
        var a = Kit.Box(panel, "A", 0, 0, 50, 40);
        var b = Kit.Box(panel, "B", 0, 0, 50, 60);
        Kit.Step();
        // The column is 40 + 10 + 60 = 110 high. Centred, its top is at 400 - 190 * 0.5 = 305, so
        // A spans 265 to 305 and B 195 to 255. Sideways, 100 - 50 = 50 is free, which gives a dx
        // of 25.
        float free = 300 - 110; // 190 left over vertically
        float top = 400 - free * fy;
        Kit.AssertRect(new Rect(100 + dx, top - 40, 50, 40), a.screenRect);
        Kit.AssertRect(new Rect(100 + dx, top - 110, 50, 60), b.screenRect);
    }

    [Fact]
    public void Controlled_and_expanded_children_share_the_space()
    {
        var (_, panel) = Panel(300, 100);
        var g = panel.Add<HorizontalLayoutGroup>();
        g.childControlWidth = g.childControlHeight = true;
        g.childForceExpandWidth = g.childForceExpandHeight = true;
        var a = Kit.Box(panel, "A", 0, 0, 50, 10);
        var b = Kit.Box(panel, "B", 0, 0, 150, 10);
        Kit.Step();
        // 100 spare, 50 each.
        Kit.AssertRect(new Rect(100, 100, 100, 100), a.screenRect);
        // B gets 150 + 50 = 200 and starts where A's 100 ends; both heights grow from 10 to the
        // panel's 100.
        Kit.AssertRect(new Rect(200, 100, 200, 100), b.screenRect);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 3)]        // 340 wide fits 3 cells of 100 + 10
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2)]
    public void Grid_fills_rows_of_cells(GridLayoutGroup.Constraint constraint, int columns)
    {
        var (_, panel) = Panel(340, 400);
        var g = panel.Add<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 5);
        g.constraint = constraint;
        // Only the fixed column case follows this count; the flexible grid still makes three
        // columns.
        g.constraintCount = 2;
        var cells = Enumerable.Range(0, 5).Select(i => Kit.Box(panel, "C" + i, 0, 0, 1, 1)).ToList();
        Kit.Step();
        for (int i = 0; i < 5; i++)
        {
            // With two columns cell 4 is in column 0, row 2, at y 500 - 50 - 110 = 340; with three
            // it is in column 1, row 1, at (210, 395).
            int col = i % columns, row = i / columns;
            Kit.AssertRect(new Rect(100 + col * 110, 500 - 50 - row * 55, 100, 50), cells[i].screenRect);
        }
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_with_its_rows()
    {
        var (_, panel) = Panel(200, 300);
        var list = Kit.Box(panel, "List", 0, 0, 200, 0);
        // Anchors and pivot sit on the panel's top edge, so the list grows downwards from y 400
        // and takes its width from the panel.
        list.anchorMin = new Vector2(0, 1); list.anchorMax = new Vector2(1, 1); list.pivot = new Vector2(0.5f, 1);
        list.sizeDelta = Vector2.Zero;
        var g = list.Add<VerticalLayoutGroup>();
        g.spacing = 10;
        g.padding = new RectOffset(0, 0, 5, 5);
        list.Add<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Kit.Box(list, "Row" + i, 0, 0, 200, 40);
        Kit.Step();
        // Four rows, three gaps and the padding: 160 + 30 + 10 = 200.
        Assert.Equal(4 * 40 + 3 * 10 + 10, list.rect.height, 2);
        Assert.Equal(200, list.rect.width, 2);
        Kit.AssertRect(new Rect(100, 400 - 200, 200, 200), list.screenRect);
    }
}
