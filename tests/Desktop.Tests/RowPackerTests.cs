/*
 * Checks where RowPacker puts boxes: left to right in rows, rows downwards, then on a further
 * page. The tests rely on a first page that may be smaller than later ones, and on no page
 * existing until a box is placed. Exact positions are checked for a few boxes, and general rules
 * for many random ones.
 */
namespace Desktop.Tests;

public class RowPackerTests
{
    [Fact]
    public void Boxes_fill_a_row_then_the_next_row_then_a_new_larger_page()
    {
        // The third box wraps because 80 + 40 > 100; the fourth fits exactly, as 40 + 60 = 100.
        var packer = new RowPacker(firstPageSize: 100, pageSize: 200);
        var placed = new List<(int Page, int X, int Y)>();
        foreach (var (w, h) in new[] { (40, 30), (40, 20), (40, 10), (60, 50), (60, 60) })
        {
            Assert.True(packer.TryPlace(w, h, out int page, out int x, out int y));
            placed.Add((page, x, y));
        }
        Assert.Equal(new[]
        {
            (0, 0, 0), (0, 40, 0),  // a row of two
            (0, 0, 30),             // wraps below the row's tallest box
            (0, 40, 30),            // fits beside it
            (1, 0, 0),              // 30 + 50 + 60 > 100: a new page
        }, placed);
        Assert.Equal(2, packer.PageCount);
        // PageSize now gives the second page's size, no longer the first's 100.
        Assert.Equal(200, packer.PageSize);
    }

    [Theory]
    [InlineData(201, 10)]
    [InlineData(10, 201)]
    [InlineData(0, 10)]
    public void A_box_no_page_can_hold_is_refused_and_changes_nothing(int w, int h)
    {
        var packer = new RowPacker(100, 200);
        Assert.False(packer.TryPlace(w, h, out _, out _, out _));
        // A refusal opens no page, so the next box still lands at the origin of page 0.
        Assert.Equal(0, packer.PageCount);
        Assert.True(packer.TryPlace(10, 10, out int page, out int x, out int y));
        Assert.Equal((0, 0, 0), (page, x, y));
    }

    [Fact]
    public void A_box_too_big_for_the_first_page_starts_on_a_full_size_one()
    {
        var packer = new RowPacker(100, 200);
        Assert.True(packer.TryPlace(150, 20, out int page, out _, out _));
        // 150 exceeds 100 but not 200, so page 0 itself is made 200 wide, with no empty small page
        // before it.
        Assert.Equal((0, 1, 200), (page, packer.PageCount, packer.PageSize));
    }

    [Fact]
    public void Many_glyph_sized_boxes_never_overlap_or_leave_their_page()
    {
        var packer = new RowPacker(512, 1024);
        // The fixed seed repeats the same boxes on each run, so a failure can be reproduced.
        var rand = new Random(7);
        var boxes = new List<(int Page, int X, int Y, int W, int H)>();
        for (int i = 0; i < 2000; i++)
        {
            int w = rand.Next(8, 70), h = rand.Next(30, 72);
            Assert.True(packer.TryPlace(w, h, out int page, out int x, out int y));
            boxes.Add((page, x, y, w, h));
        }
        Assert.True(packer.PageCount > 2);
        foreach (var byPage in boxes.GroupBy(b => b.Page))
        {
            // Every box here is under 512 both ways, so page 0 keeps the first size.
            int size = byPage.Key == 0 ? 512 : 1024;
            var list = byPage.ToList();
            foreach (var b in list) Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.W <= size && b.Y + b.H <= size, "outside page " + byPage.Key + ": " + b);
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    var (a, b) = (list[i], list[j]);
                    // Shared edges count as apart: a box ending at x = 40 may touch one starting
                    // there.
                    bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                    Assert.True(apart, "overlap on page " + byPage.Key + ": " + a + " and " + b);
                }
        }
    }
}
