using Engine;

namespace Desktop.Tests;

public class CoverCutterTests
{
    /// <summary>Every pixel of the cover is in exactly one piece or in a hole, and no piece reaches into a hole.</summary>
    static void AssertTiles(CoverCutter cutter, UIRect cover, IReadOnlyList<(int X0, int Y0, int X1, int Y1)> holes)
    {
        var pieces = new UIRect[CoverCutter.MaxPieces];
        int n = cutter.Cut(cover, pieces);
        for (int y = (int)cover.y; y < (int)cover.yMax; y++)
            for (int x = (int)cover.x; x < (int)cover.xMax; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                bool inHole = holes.Any(h => cx > h.X0 && cx < h.X1 && cy > h.Y0 && cy < h.Y1);
                int inPieces = 0;
                for (int i = 0; i < n; i++)
                    if (cx > pieces[i].x && cx < pieces[i].xMax && cy > pieces[i].y && cy < pieces[i].yMax) inPieces++;
                Assert.True(inHole ? inPieces == 0 : inPieces == 1, $"pixel ({x}, {y}): in a hole {inHole}, in {inPieces} pieces");
            }
    }

    public static IEnumerable<object[]> Layouts()
    {
        // A panel with cards inside it (kept as one hole), panels touching each other and the edges, one past the edge.
        yield return new object[] { new[] { (20, 20, 100, 80), (30, 30, 50, 50) } };
        yield return new object[] { new[] { (0, 0, 160, 10), (0, 10, 40, 90), (40, 10, 160, 90) } };
        yield return new object[] { new[] { (-10, 50, 60, 200), (100, -5, 170, 40), (70, 60, 90, 70) } };
        yield return new object[] { Array.Empty<(int, int, int, int)>() };
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pieces_and_holes_tile_the_cover((int, int, int, int)[] holes)
    {
        var cutter = new CoverCutter();
        foreach (var (x0, y0, x1, y1) in holes) cutter.Add(x0, y0, x1, y1);
        AssertTiles(cutter, new UIRect(0, 0, 160, 90), holes);
    }

    [Fact]
    public void When_full_the_largest_holes_are_kept_and_the_cut_still_tiles()
    {
        var cutter = new CoverCutter();
        var rand = new Random(3);
        var added = new List<(int, int, int, int)>();
        for (int i = 0; i < 40; i++)
        {
            int x = rand.Next(0, 150), y = rand.Next(0, 80), w = rand.Next(2, 40), h = rand.Next(2, 30);
            cutter.Add(x, y, x + w, y + h);
            added.Add((x, y, x + w, y + h));
        }
        Assert.Equal(CoverCutter.MaxHoles, cutter.HoleCount);
        // The holes kept are the larger ones: a 1x1 pixel hole added now does not take a place.
        var kept = Enumerable.Range(0, 160).SelectMany(x => Enumerable.Range(0, 90).Select(y => (x, y)))
            .Where(p => cutter.Inside(p.x, p.y, p.x + 1, p.y + 1)).ToHashSet();
        cutter.Add(200, 200, 201, 201);
        Assert.False(cutter.Inside(200, 200, 201, 201));
        // What the cut leaves out is exactly what the kept holes hold.
        var pieces = new UIRect[CoverCutter.MaxPieces];
        int n = cutter.Cut(new UIRect(0, 0, 160, 90), pieces);
        foreach (var (x, y) in kept)
            for (int i = 0; i < n; i++)
                Assert.False(x + 0.5f > pieces[i].x && x + 0.5f < pieces[i].xMax && y + 0.5f > pieces[i].y && y + 0.5f < pieces[i].yMax,
                    $"pixel ({x}, {y}) is in a hole and in a piece");
        int area = 0;
        for (int i = 0; i < n; i++) area += (int)(pieces[i].width * pieces[i].height);
        Assert.Equal(160 * 90 - kept.Count, area);
    }
}
