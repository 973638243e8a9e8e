/*
 * Lists the current dungeon's rewards in a grid of rows cloned from a hidden template. ShowDialog
 * compares the default dungeon's key with the one last shown and calls Refresh only when they
 * differ. Refresh reuses the rows kept in gridItems and clones more when they run out.
 */
using Engine;

namespace Game;

/// <summary>The reward preview of the dungeon screen: one row per reward row of the current dungeon.</summary>
public class PanelDungeonReward : MonoBehaviour
{
    public delegate void DialogBtnDelegate(GameObject go);
    public DialogBtnDelegate OnCloseBtnClick;
    public GameObject goPanelDungeonReward, goCloseBtn, goItemTemp;
    public UIGrid contentGrid;
    public readonly List<DungeonRewardItem> gridItems = new();
    DungeonKey currentKey;

    protected override void Awake()
    {
        if (goCloseBtn != null) UIEventListener.Get(goCloseBtn).onClick = OnCloseClicked;
    }

    public void ShowDialog()
    {
        goPanelDungeonReward?.SetActive(true);
        var key = DataCenter.instance.GetDefaultDungeonData()?.dataKey;
        if (key == null) return;
        if (currentKey != null && currentKey.IsEqual(key)) return;
        // Holds a copy, because PanelDungeonSelect rewrites one key object in place; a shared
        // reference would compare equal to itself and hide the change.
        currentKey = new DungeonKey(key.ID, key.Round);
        Refresh();
    }

    public void Refresh()
    {
        var hub = DataCenter.instance;
        var rows = hub.GetDungeonRewardList(currentKey.ID)?.ItemDatas;
        var rec = hub.PlayerArchive?.GetDungeonArchive();
        goItemTemp?.SetActive(false);
        int used = 0;
        if (rows != null && goItemTemp != null && contentGrid != null)
        {
            foreach (var row in rows)
            {
                DungeonRewardItem item;
                // Rows are pooled: with three in the pool and five rewards, two are cloned.
                if (used < gridItems.Count) item = gridItems[used];
                else
                {
                    var go = Instantiate(goItemTemp, contentGrid.transform);
                    go.transform.localScale = goItemTemp.transform.localScale;
                    item = go.GetComponent<DungeonRewardItem>();
                    gridItems.Add(item);
                }
                item.gameObject.SetActive(true);
                var data = DungeonRewardData.Create(row);
                // Applied before the row receives the data, so the row is given the first-drop
                // state from the archive.
                data.UpdateFirstDropData(rec);
                item.ItemData = data;
                used++;
            }
        }
        // Rows left over from a longer list are hidden but kept for reuse.
        for (int i = used; i < gridItems.Count; i++) gridItems[i].gameObject.SetActive(false);
        contentGrid?.Reposition();
    }

    public void OnCloseClicked(GameObject go)
    {
        OnCloseBtnClick?.Invoke(gameObject);
        goPanelDungeonReward?.SetActive(false);
    }
}
