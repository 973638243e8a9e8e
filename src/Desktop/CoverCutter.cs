using Engine;

namespace Desktop;

/// <summary>
/// What an opaque picture under the whole window still shows once opaque panels drawn over it are taken out: the
/// picture's rectangle is cut into a grid at the holes' edges, and the cells that no hole holds are joined along each
/// row into pieces. Holes are whole pixels; only the largest few are kept.
/// </summary>
public sealed class CoverCutter
{
    public const int MaxHoles = 16;
    /// <summary>The most pieces a cut can give: each band of the grid has at most one piece more than it has holes.</summary>
    public const int MaxPieces = (2 * MaxHoles + 1) * (MaxHoles + 1);

    readonly (int X0, int Y0, int X1, int Y1)[] _holes = new (int, int, int, int)[MaxHoles];
    readonly float[] _cutX = new float[2 * MaxHoles + 2], _cutY = new float[2 * MaxHoles + 2];

    public int HoleCount { get; private set; }

    public void Clear() => HoleCount = 0;

    /// <summary>Adds a hole unless it is empty or inside one already held; when full, it takes the place of the
    /// smallest hole if it is larger.</summary>
    public void Add(int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0 || Inside(x0, y0, x1, y1)) return;
        if (HoleCount < MaxHoles) { _holes[HoleCount++] = (x0, y0, x1, y1); return; }
        int smallest = 0;
        for (int o = 1; o < HoleCount; o++) if (Area(_holes[o]) < Area(_holes[smallest])) smallest = o;
        if (Area(_holes[smallest]) < (long)(x1 - x0) * (y1 - y0)) _holes[smallest] = (x0, y0, x1, y1);
    }

    static long Area((int X0, int Y0, int X1, int Y1) q) => (long)(q.X1 - q.X0) * (q.Y1 - q.Y0);

    /// <summary>Whether the rectangle lies inside one hole.</summary>
    public bool Inside(float x0, float y0, float x1, float y1)
    {
        for (int o = 0; o < HoleCount; o++)
        {
            var q = _holes[o];
            if (q.X0 <= x0 && x1 <= q.X1 && q.Y0 <= y0 && y1 <= q.Y1) return true;
        }
        return false;
    }

    /// <summary>Writes the pieces of <paramref name="cover"/> that no hole takes out into <paramref name="pieces"/>
    /// (room for <see cref="MaxPieces"/>); the number written.</summary>
    public int Cut(UIRect cover, Span<UIRect> pieces)
    {
        int nx = 0, ny = 0;
        _cutX[nx++] = cover.x; _cutX[nx++] = cover.xMax; _cutY[ny++] = cover.y; _cutY[ny++] = cover.yMax;
        for (int o = 0; o < HoleCount; o++)
        {
            var (x0, y0, x1, y1) = _holes[o];
            // Edges outside the cover cut nothing.
            if (x0 > cover.x && x0 < cover.xMax) _cutX[nx++] = x0;
            if (x1 > cover.x && x1 < cover.xMax) _cutX[nx++] = x1;
            if (y0 > cover.y && y0 < cover.yMax) _cutY[ny++] = y0;
            if (y1 > cover.y && y1 < cover.yMax) _cutY[ny++] = y1;
        }
        nx = SortUnique(_cutX.AsSpan(0, nx)); ny = SortUnique(_cutY.AsSpan(0, ny));
        int count = 0;
        for (int j = 0; j + 1 < ny; j++)
        {
            float y0 = _cutY[j], y1 = _cutY[j + 1];
            int i = 0;
            while (i + 1 < nx)
            {
                if (Inside(_cutX[i], y0, _cutX[i + 1], y1)) { i++; continue; }
                int end = i + 1;
                while (end + 1 < nx && !Inside(_cutX[end], y0, _cutX[end + 1], y1)) end++;
                pieces[count++] = new UIRect(_cutX[i], y0, _cutX[end] - _cutX[i], y1 - y0);
                i = end;
            }
        }
        return count;
    }

    static int SortUnique(Span<float> v)
    {
        v.Sort();
        int n = 0;
        for (int i = 0; i < v.Length; i++)
            if (n == 0 || v[i] != v[n - 1]) v[n++] = v[i];
        return n;
    }
}
