/*
 * Shows short-lived lines, such as mercenary hits, in a capped list. AddPopupItem only queues a
 * record; the list's next Update turns each queued record into an item, reusing an expired one
 * with the same ItemID or copying the prefab. Show fills the item and starts its timer, and the
 * timer calls Hide, which frees the item for reuse. After the queue is drained, the oldest visible
 * items above MaxCount are hidden early.
 */
using Engine;

namespace Game;

/// <summary>The record of one pop-up item; <see cref="ItemID"/> is its reuse key.</summary>
public class PopupItemData
{
    public string ItemID = "";
    public override string ToString() => " ItemID=" + ItemID;
}

/// <summary>One mercenary hit: who shot whom, with what, for how much.</summary>
public class MercShotItemData : PopupItemData
{
    public string MercSprite = "", MercName = "", MercWeaponSprite = "", EnemyName = "";
    public int MercLevel = 1, EnemyLevel = 1, Hp = 1;

    /// <summary>
    /// Leaves ItemID at its default, so records made here share one reuse key and an expired line
    /// of any mercenary can serve the next hit.
    /// </summary>
    public static MercShotItemData CreateData(string mercSprite, string mercName, int mercLevel, string mercWeaponSprite,
        string enemyName, int enemyLevel, int hp)
        => new()
        {
            MercSprite = mercSprite, MercName = mercName, MercLevel = mercLevel, MercWeaponSprite = mercWeaponSprite,
            EnemyName = enemyName, EnemyLevel = enemyLevel, Hp = hp,
        };

    public override string ToString() => " ItemID=" + ItemID + " MercSprite=" + MercSprite + " MercName=" + MercName + " MercLevel=" + MercLevel
        + " MercWeaponSprite=" + MercWeaponSprite + " EnemyName=" + EnemyName + " EnemyLevel=" + EnemyLevel + " Hp=" + Hp;
}

/// <summary>A short-lived item of a pop-up list.</summary>
public class WidgetPopupItem : WidgetBase
{
    public delegate void ActionDelegate(WidgetPopupItem item);
    [NonSerializedField] public ActionDelegate OnItemShowDone;
    [NonSerializedField] public bool IsExpired;
    [NonSerializedField] public PopupItemData ItemData;

    public void Show() => Show(4f);

    public void Show(float dureTime)
    {
        IsExpired = false;
        gameObject.SetActive(true);
        RefreshItem();
        // The timer component is added once and kept, so a reused item restarts the same timer
        // instead of gathering several.
        var t = GetComponent<TriggerTimer>() ?? gameObject.AddComponent<TriggerTimer>();
        t.triggerTime = dureTime;
        t.OnTriggerDone = (_, _) => Hide();
        t.RunTrigger();
    }

    /// <summary>
    /// Reached from the timer or from the list's cap. The item is marked expired and inactive
    /// before the callback, so whoever lays out the list in it already finds the item gone.
    /// </summary>
    public void Hide()
    {
        IsExpired = true;
        gameObject.SetActive(false);
        OnItemShowDone?.Invoke(this);
    }

    public virtual void RefreshItem() { }
}

/// <summary>A mercenary-shot line: the mercenary's face, names and the damage.</summary>
public class WidgetMercShotItem : WidgetPopupItem
{
    public UISprite spriteMerc;
    public UILabel labelMercName, labelEnemyName, labelHp;
    public UISprite spriteMercWeapon;

    public override void RefreshItem()
    {
        // A record of another type leaves the sprites and labels as they were.
        if (ItemData is not MercShotItemData d) return;
        if (spriteMerc != null) spriteMerc.spriteName = d.MercSprite;
        if (labelMercName != null) labelMercName.text = d.MercName;
        if (labelEnemyName != null) labelEnemyName.text = d.EnemyName;
        if (labelHp != null) labelHp.text = "-" + d.Hp;
        if (spriteMercWeapon != null) spriteMercWeapon.spriteName = d.MercWeaponSprite;
    }
}

/// <summary>A list of pop-ups: at most <see cref="MaxCount"/> visible, each for 4 s, items reused once expired.</summary>
public class WidgetPopupList : WidgetBase
{
    public UIGrid popupGrid;
    public GameObject goPopupItemPrefab;
    public int MaxCount = 6;
    [NonSerializedField] public List<PopupItemData> PopupItemDatas = new();
    [NonSerializedField] public List<WidgetPopupItem> AllPopupItems = new();
    [NonSerializedField] public int popupName;

    protected override void Awake()
    {
        // Replaces a value set before Awake; a different limit has to be assigned afterwards.
        MaxCount = 6;
        // The prefab may be an object in the scene, so it is hidden and serves only as a model.
        // Its copies start hidden too, until Show activates them.
        if (goPopupItemPrefab != null) goPopupItemPrefab.SetActive(false);
    }

    public void AddPopupItem(PopupItemData itemData)
    {
        if (itemData != null) PopupItemDatas.Add(itemData);
    }

    protected override void Update()
    {
        if (PopupItemDatas.Count == 0 || goPopupItemPrefab == null) return;
        foreach (var data in PopupItemDatas)
        {
            // Both tests matter: an item still on show must not be taken over, and one with
            // another key may be built for other content.
            var item = AllPopupItems.Find(i => i != null && i.IsExpired && (i.ItemData?.ItemID ?? "") == data.ItemID);
            if (item == null)
            {
                var go = Object.Instantiate(goPopupItemPrefab, popupGrid != null ? popupGrid.transform : transform, false);
                item = go.GetComponent<WidgetPopupItem>() ?? go.AddComponent<WidgetPopupItem>();
                AllPopupItems.Add(item);
            }
            popupName++;
            item.name = popupName.ToString(Num.Inv);
            item.transform.SetParent(popupGrid != null ? popupGrid.transform : transform, false);
            // A reused item would otherwise keep its old place. Moving it to the end keeps the
            // children ordered from oldest to newest, which the cap below relies on.
            item.transform.SetAsLastSibling();
            item.transform.localScale = goPopupItemPrefab.transform.localScale;
            item.OnItemShowDone = _ => popupGrid?.Reposition();
            item.ItemData = data;
            item.Show(4f);
        }
        // Emptied only after the loop, since changing a list inside its own foreach throws.
        PopupItemDatas.Clear();
        popupGrid?.Reposition();
        var shown = Shown();
        if (shown.Count <= MaxCount) return;
        // Hides from the front, the oldest first: with 8 shown and a limit of 6, items 0 and 1 go.
        // shown is a snapshot, so its count does not shrink as items are hidden.
        for (int i = 0; i < shown.Count - MaxCount; i++) shown[i].Hide();
        popupGrid?.Reposition();
    }

    /// <summary>The visible items in the grid's order.</summary>
    public List<WidgetPopupItem> Shown()
    {
        var list = new List<WidgetPopupItem>();
        var parent = popupGrid != null ? popupGrid.transform : transform;
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            // Leaves out expired items and the hidden prefab, which may sit under the same parent.
            if (!c.gameObject.activeSelf) continue;
            var it = c.GetComponent<WidgetPopupItem>();
            if (it != null) list.Add(it);
        }
        return list;
    }
}
