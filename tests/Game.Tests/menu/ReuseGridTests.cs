/*
 * Checks how ReuseGrid recycles its rows over repeated passes and how it orders them. A pass is
 * StartGrid, one UpdateItem per key, then EndGrid, which Fixture.Fill wraps; the callbacks record
 * each bind and draw, so the tests can compare both the calls and the rows left visible.
 */
using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Menu;

public class ReuseGridTests
{
    sealed class Fixture
    {
        public readonly ReuseGrid Grid = new();
        public readonly UIGrid Layout;
        public readonly List<string> Calls = new();

        public Fixture()
        {
            var root = new GameObject("Root");
            root.AddComponent<UIRoot>();
            var gridGo = new GameObject("Grid");
            gridGo.transform.SetParent(root.transform, false);
            // The grid's scale of 2 and the template's 0.5 differ, so a row that loses its own
            // local scale when it is parented shows up in the scale check.
            gridGo.transform.localScale = new Vector3(2, 2, 1);
            Layout = gridGo.AddComponent<UIGrid>();
            Layout.cellWidth = 10;
            var template = new GameObject("Row");
            template.transform.SetParent(gridGo.transform, false);
            template.AddComponent<UIWidget>();
            template.transform.localScale = new Vector3(0.5f, 0.5f, 1);
            // The key is stored as the row's name, which the draw callback, Visible and the custom
            // sort then read back.
            Grid.OnItemDataSave = (row, key) => { row.name = key; Calls.Add("bind " + key); };
            Grid.OnItemRefresh = row => Calls.Add("draw " + row.name);
            Grid.GridRoot = gridGo;
            Grid.ItemTemplate = template;
        }

        public void Fill(params string[] keys)
        {
            // Calls of an earlier pass are dropped, so Calls describes the latest pass only.
            Calls.Clear();
            Grid.StartGrid();
            foreach (var k in keys) Grid.UpdateItem(k);
            Grid.EndGrid();
        }

        public string[] Visible => Grid.GridItems.Where(r => r.activeSelf).Select(r => r.name).ToArray();
    }

    [Fact]
    public void Passes_reuse_rows_in_order_append_new_ones_and_hide_the_rest()
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        f.Fill("a", "b", "c");
        Assert.Equal(new[] { "bind a", "draw a", "bind b", "draw b", "bind c", "draw c" }, f.Calls);
        var rows = f.Grid.GridItems.ToList();
        Assert.All(rows, r => Assert.Equal(new Vector3(0.5f, 0.5f, 1), r.transform.localScale));
        Assert.False(f.Grid.ItemTemplate.activeSelf);

        f.Fill("x");
        // The same object is bound again, and the two rows left over stay in the list, only
        // inactive.
        Assert.Same(rows[0], f.Grid.GridItems[0]);
        Assert.Equal(new[] { "x" }, f.Visible);
        Assert.Equal(3, f.Grid.GridItems.Count);

        f.Fill("p", "q", "r", "s");
        // Three rows are reused and just the fourth key creates one, appended at the end.
        Assert.Equal(rows, f.Grid.GridItems.Take(3));
        Assert.Equal(new[] { "p", "q", "r", "s" }, f.Visible);

        f.Fill();
        Assert.Empty(f.Visible);
        f.Calls.Clear();
        f.Grid.RefreshItems();
        Assert.Empty(f.Calls);                                  // hidden rows are never redrawn
    }

    [Fact]
    public void A_custom_sort_orders_the_rows_and_a_pass_without_one_goes_back_to_call_order()
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        // The arguments are swapped to sort in descending order, so a, c, b is laid out as c, b,
        // a.
        f.Grid.OnGridCustomSort = (x, y) => string.CompareOrdinal(y.gameObject.name, x.gameObject.name);
        f.Fill("a", "c", "b");
        Assert.Equal(UIGrid.Sorting.Custom, f.Layout.sorting);
        // Read by x position, because that is where the layout's order shows.
        var byX = f.Grid.GridItems.OrderBy(r => r.transform.localPosition.X).Select(r => r.name);
        Assert.Equal(new[] { "c", "b", "a" }, byX);

        // Removing the comparer must also reset the layout's sorting mode, or the next pass would
        // keep the old order.
        f.Grid.OnGridCustomSort = null;
        f.Fill("a", "c", "b");
        Assert.Equal(UIGrid.Sorting.None, f.Layout.sorting);
        Assert.Equal(new[] { "a", "c", "b" }, f.Grid.GridItems.OrderBy(r => r.transform.localPosition.X).Select(r => r.name));
        f.Calls.Clear();
        f.Grid.RefreshItems();
        Assert.Equal(new[] { "draw a", "draw c", "draw b" }, f.Calls);
    }
}
