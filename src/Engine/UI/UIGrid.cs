using System.Numerics;

namespace Engine;

/// <summary>
/// Lays its children out in cells: along a row (Horizontal) or a column (Vertical), wrapping after
/// <see cref="maxPerLine"/> cells. The first cell sits at the grid's origin; rows go down, columns go right.
/// Hidden children take no place unless <see cref="hideInactive"/> is off. The order is the child order, or a sort.
/// </summary>
public class UIGrid : MonoBehaviour
{
    public enum Arrangement { Horizontal, Vertical }
    /// <summary>Sorting modes; the values are the ones screens store (None 0 .. Custom 4).</summary>
    public enum Sorting { None = 0, Alphabetic = 1, Horizontal = 2, Vertical = 3, Custom = 4 }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public float cellWidth = 200;
    public float cellHeight = 200;
    /// <summary>Cells per row (Horizontal) or per column (Vertical); 0 for one endless line.</summary>
    public int maxPerLine;
    public bool hideInactive = true;
    /// <summary>Lay out at the next frame (set by code; the grid clears it).</summary>
    public bool repositionNow;
    /// <summary>The order for <see cref="Sorting.Custom"/>.</summary>
    public Comparison<Transform> onCustomSort;
    /// <summary>Called after every layout.</summary>
    public Action onReposition;

    protected internal override void Start() => Reposition();

    protected internal override void LateUpdate()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    /// <summary>Adds a child at the end and lays out at the next frame.</summary>
    public void AddChild(Transform child) => AddChild(child, true);

    public void AddChild(Transform child, bool sort)
    {
        if (child == null) return;
        child.SetParent(transform, false);
        if (sort) repositionNow = true;
    }

    /// <summary>Makes a copy of a template object (or a loaded template) as the last child and lays out at the next frame.</summary>
    public GameObject AddChild(GameObject template)
    {
        if (template == null) return null;
        var go = Object.Instantiate(template, transform);
        go.transform.localScale = template.transform.localScale;
        repositionNow = true;
        return go;
    }

    public GameObject AddChild(Template template)
    {
        if (template == null) return null;
        var go = Object.Instantiate(template, transform);
        repositionNow = true;
        return go;
    }

    public bool RemoveChild(Transform child)
    {
        if (child == null || child.parent != transform) return false;
        child.SetParent(null, true);
        repositionNow = true;
        return true;
    }

    /// <summary>The children the grid places, in their laid-out order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            // A child destroyed this frame is still attached until the frame ends; it takes no place.
            if (c.gameObject._destroyQueued || c.gameObject._destroyed) continue;
            if (!hideInactive || c.gameObject.activeSelf) list.Add(c);
        }
        switch (sorting)
        {
            case Sorting.Alphabetic: StableSort(list, (a, b) => string.CompareOrdinal(a.gameObject.name, b.gameObject.name)); break;
            case Sorting.Horizontal: StableSort(list, (a, b) => a.localPosition.X.CompareTo(b.localPosition.X)); break;
            case Sorting.Vertical: StableSort(list, (a, b) => b.localPosition.Y.CompareTo(a.localPosition.Y)); break;
            case Sorting.Custom when onCustomSort != null: StableSort(list, onCustomSort); break;
        }
        return list;
    }

    static void StableSort(List<Transform> list, Comparison<Transform> cmp)
    {
        var indexed = list.Select((t, i) => (t, i)).ToList();
        indexed.Sort((x, y) => { int c = cmp(x.t, y.t); return c != 0 ? c : x.i.CompareTo(y.i); });
        for (int i = 0; i < list.Count; i++) list[i] = indexed[i].t;
    }

    /// <summary>Lays the children out now.</summary>
    public void Reposition()
    {
        var list = GetChildList();
        for (int i = 0; i < list.Count; i++)
        {
            int line = maxPerLine > 0 ? i / maxPerLine : 0;
            int along = maxPerLine > 0 ? i % maxPerLine : i;
            var p = list[i].localPosition;
            list[i].localPosition = arrangement == Arrangement.Horizontal
                ? new Vector3(along * cellWidth, -line * cellHeight, p.Z)
                : new Vector3(line * cellWidth, -along * cellHeight, p.Z);
        }
        try { onReposition?.Invoke(); }
        catch (Exception e) { Log.Error("Grid reposition handler on " + gameObject.Path + " threw: " + e); }
    }
}
