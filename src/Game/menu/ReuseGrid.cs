using Engine;

namespace Game;

/// <summary>
/// Fills one grid layout from a list by reusing clones of a hidden row template in order. A pass (StartGrid,
/// UpdateItem per item, EndGrid) reuses the rows of earlier passes, makes new rows only when it runs out and hides
/// the rest; rows are never destroyed. Two callbacks of the owner bind a key to a row and draw a row. A child named
/// "EmptyLine" beside the grid (a short "nothing here" text) is shown after a pass that listed nothing and hidden otherwise.
/// </summary>
public sealed class ReuseGrid
{
    public delegate void OnItemChange1(GameObject row, string key);
    public delegate void OnItemChange2(GameObject row);

    public OnItemChange1 OnItemDataSave;
    public OnItemChange2 OnItemRefresh;
    public Comparison<Transform> OnGridCustomSort;

    GameObject goGridRoot;
    GameObject goItemTemplate;
    GameObject goEmptyLine;
    readonly List<GameObject> gridItems = new();
    UIGrid gridLayout;
    int itemCount;
    int refreshIndex;
    int listed;

    public GameObject GridRoot
    {
        get => goGridRoot;
        set
        {
            goGridRoot = value;
            gridLayout = value != null ? value.GetComponent<UIGrid>() : null;
            goEmptyLine = value?.transform.parent?.Find(EmptyLineName)?.gameObject;
        }
    }

    public const string EmptyLineName = "EmptyLine";

    /// <summary>The line shown while the list is empty, when the screen has one beside the grid.</summary>
    public GameObject EmptyLine => goEmptyLine;

    public GameObject ItemTemplate { get => goItemTemplate; set => goItemTemplate = value; }
    public IReadOnlyList<GameObject> GridItems => gridItems;

    public void StartGrid()
    {
        if (goItemTemplate != null) goItemTemplate.SetActive(false);
        itemCount = gridItems.Count;
        refreshIndex = 0;
        listed = 0;
    }

    public void UpdateItem(string itemKey)
    {
        GameObject row;
        listed++;
        if (refreshIndex < itemCount)
        {
            row = gridItems[refreshIndex];
            row.SetActive(true);
            OnItemDataSave?.Invoke(row, itemKey);
            refreshIndex++;
        }
        else
        {
            // Made under the grid, so that the cell wakes where it is shown (a tutorial step on a cell finds its screen).
            row = Engine.Object.Instantiate(goItemTemplate, gridLayout != null ? gridLayout.transform : goGridRoot.transform, false);
            row.SetActive(true);
            OnItemDataSave?.Invoke(row, itemKey);
            if (gridLayout != null) gridLayout.AddChild(row.transform, false);
            else row.transform.SetParent(goGridRoot.transform, false);
            row.transform.localScale = goItemTemplate.transform.localScale;
            gridItems.Add(row);
        }
        OnItemRefresh?.Invoke(row);
    }

    public void EndGrid()
    {
        for (; refreshIndex < itemCount; refreshIndex++) gridItems[refreshIndex].SetActive(false);
        if (goEmptyLine != null && goEmptyLine.activeSelf != (listed == 0)) goEmptyLine.SetActive(listed == 0);
        if (gridLayout == null) return;
        if (OnGridCustomSort != null)
        {
            gridLayout.sorting = UIGrid.Sorting.Custom;
            gridLayout.onCustomSort = OnGridCustomSort;
        }
        else
        {
            gridLayout.sorting = UIGrid.Sorting.None;
        }
        gridLayout.repositionNow = true;
        gridLayout.Reposition();
    }

    /// <summary>Redraws every visible row without rebinding it.</summary>
    public void RefreshItems()
    {
        foreach (var row in gridItems)
            if (row.activeSelf) OnItemRefresh?.Invoke(row);
    }
}
