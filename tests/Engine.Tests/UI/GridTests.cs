/*
 * Checks how UIGrid orders its children and places them in cells. The tests build the same
 * five-child grid from JSON on a fresh headless host, change one thing, then read the child order
 * through Order and the cell positions through At. Positions are written by Reposition or by a
 * frame that honours repositionNow, while Order asks the grid for its list directly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class GridTests
{
    /// <summary>
    /// Children are deliberately out of alphabetical order. With two cells of 100 by 50 to a line
    /// and y falling downwards, d b e a c land at (0,0), (100,0), (0,-50), (100,-50) and (0,-100).
    /// </summary>
    const string Grid = """
        { "name": "Grid", "components": [ { "type": "UIWidget", "fields": { "anchor": "TopLeft" } },
            { "type": "UIGrid", "fields": { "cellWidth": 100, "cellHeight": 50, "maxPerLine": 2 } } ],
          "children": [
            { "name": "d", "components": [ { "type": "UIWidget" } ] },
            { "name": "b", "components": [ { "type": "UIWidget" } ] },
            { "name": "e", "components": [ { "type": "UIWidget" } ] },
            { "name": "a", "components": [ { "type": "UIWidget" } ] },
            { "name": "c", "components": [ { "type": "UIWidget" } ] } ] }
        """;

    static string Order(UIGrid g) => string.Concat(g.GetChildList().Select(t => t.gameObject.name));
    static Vector2 At(GameObject grid, string name) { var p = grid.transform.Find(name).localPosition; return new Vector2(p.X, p.Y); }

    [Fact]
    public void Hidden_children_take_no_place_unless_asked_to()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Grid);
        var grid = ui.GetComponent<UIGrid>();
        Assert.Equal(new Vector2(100, -50), At(ui, "a"));      // fourth cell: second column, second row

        UiTestKit.Find(ui, "b").SetActive(false);
        grid.Reposition();
        Assert.Equal("deac", Order(grid));
        Assert.Equal(new Vector2(100, 0), At(ui, "e"));
        Assert.Equal(new Vector2(0, -50), At(ui, "a"));
        Assert.Equal(new Vector2(100, -50), At(ui, "c"));

        // With b counted again although still inactive, c is the fifth cell and starts the third
        // row.
        grid.hideInactive = false;
        grid.Reposition();
        Assert.Equal(new Vector2(0, -100), At(ui, "c"));
    }

    [Fact]
    public void Sorting_modes_order_the_cells()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Grid);
        var grid = ui.GetComponent<UIGrid>();
        Assert.Equal("dbeac", Order(grid));
        grid.sorting = UIGrid.Sorting.Alphabetic;
        Assert.Equal("abcde", Order(grid));
        grid.sorting = UIGrid.Sorting.Custom;
        grid.onCustomSort = (x, y) => -string.CompareOrdinal(x.gameObject.name, y.gameObject.name);
        Assert.Equal("edcba", Order(grid));

        // Horizontal and Vertical sort by where the cells stand now.
        grid.sorting = UIGrid.Sorting.None;
        grid.Reposition();
        grid.sorting = UIGrid.Sorting.Horizontal;
        // Column x=0 holds d, e, c and column x=100 holds b, a, so ordering by x gives dec and
        // then ba.
        Assert.Equal("dec" + "ba", Order(grid));
        grid.sorting = UIGrid.Sorting.Vertical;
        Assert.Equal("dbeac", Order(grid));
    }

    [Fact]
    public void Reposition_next_frame_and_added_children_keep_the_template_scale()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Grid);
        var grid = ui.GetComponent<UIGrid>();
        var template = UiTestKit.Find(ui, "a");
        template.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var added = grid.AddChild(template);
        added.name = "f";
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), added.transform.localScale);
        // AddChild only asks for a layout; the next frame carries it out and clears the flag.
        Assert.True(grid.repositionNow);
        host.RunFrame();
        Assert.False(grid.repositionNow);
        Assert.Equal(new Vector2(0, -100), At(ui, "c"));
        Assert.Equal(new Vector2(100, -100), At(ui, "f"));
    }

    [Fact]
    public void A_child_destroyed_this_frame_takes_no_place()
    {
        using var host = new HeadlessHost();
        var ui = UiTestKit.Build(host, Grid);
        var grid = ui.GetComponent<UIGrid>();
        // Destroy takes effect at the end of the frame and no frame runs here, so Reposition has
        // to skip children that are still attached but already marked.
        Object.Destroy(UiTestKit.Find(ui, "d"));
        Object.Destroy(UiTestKit.Find(ui, "b"));
        grid.Reposition();
        Assert.Equal("eac", Order(grid));
        Assert.Equal(new Vector2(0, 0), At(ui, "e"));
        Assert.Equal(new Vector2(0, -50), At(ui, "c"));
    }
}
