/*
 * Fills a list cell with a mercenary's picture, power, star rating and name, and passes its button
 * clicks to the list's owner. FillOwned only stores the data and the select handler; nothing is
 * drawn until RefreshInWarehouse runs. RefreshInShop needs just configData, as it draws no owned
 * record. Both refreshes share DrawCommon.
 */
using Engine;

namespace Game;

/// <summary>The mercenary cell of warehouse, team and shop lists.</summary>
public class GridItemMerc : MonoBehaviour
{
    public delegate void ClickBtnDelegate(GameObject go);

    /// <summary>
    /// The argument handed to a handler is the cell's own object, not the button, so the handler
    /// can read the cell's data from it.
    /// </summary>
    public ClickBtnDelegate OnSelectBtnClick, OnDetailBtnClick, OnBuyBtnClick;
    public List<GameObject> goStars = new();
    public UISprite avatarSprite;
    public UILabel powerLabel;
    public UISprite gunTypeSprite;
    public UILabel nameLabel, levelLabel;
    public UISprite priceSprite;
    public UILabel priceLabel;
    public GameObject goSelectBtn, goSelectTip, goDetailBtn, goBuyBtn;
    [NonSerialized] public MercDataArchive dataArchive;
    [NonSerialized] public MercData configData;

    /// <summary>Fills a list row with the owned mercenary of the given key (a reuse grid's data hook).</summary>
    public static void FillOwned(GameObject row, string key, ClickBtnDelegate onSelect)
    {
        var r = DataCenter.instance.PlayerArchive.GetMercArchive(key);
        var cell = row.GetComponent<GridItemMerc>();
        if (cell != null && r != null)
        {
            cell.dataArchive = r;
            cell.configData = DataCenter.instance.GetMercData(r, false);
            cell.OnSelectBtnClick = onSelect;
        }
        // The row takes the mercenary's ID as its name even when it has no cell component; an
        // unknown key leaves the row untouched.
        if (r != null) row.name = r.MercID;
    }

    protected override void Start()
    {
        // The handler field is read at click time, so a reused row can be given another handler
        // after Start.
        if (goSelectBtn != null) UIEventListener.Get(goSelectBtn).onClick = _ => OnSelectBtnClick?.Invoke(gameObject);
        if (goDetailBtn != null) UIEventListener.Get(goDetailBtn).onClick = _ => OnDetailBtnClick?.Invoke(gameObject);
        if (goBuyBtn != null) UIEventListener.Get(goBuyBtn).onClick = _ => OnBuyBtnClick?.Invoke(gameObject);
    }

    public void RefreshInWarehouse()
    {
        if (dataArchive == null || configData == null) return;
        var star = DataCenter.instance.GetMercStarData(dataArchive.MercID);
        // No star record counts as zero stars.
        WeaponQuality.UpdateStars(star?.Star ?? 0, goStars);
        if (goSelectTip != null) goSelectTip.SetActive(dataArchive.IsSelected);
        DrawCommon(configData.P0Power(dataArchive.Level), dataArchive.Level);
    }

    public void RefreshInShop()
    {
        if (configData == null) return;
        var star = DataCenter.instance.GetMercStarData(configData.ShopSellID);
        WeaponQuality.UpdateStars(star?.Star ?? 0, goStars);
        // The shop shows the mercenary at level 1, so power and the "Lv.1" label agree.
        DrawCommon(configData.P0Power(1), 1);
        if (priceSprite != null) priceSprite.spriteName = configData.PriceType;
        if (priceLabel != null) priceLabel.text = " x" + DataMsg.Amount(configData.Price);
    }

    /// <summary>
    /// Reads configData unchecked; callers must have tested it for null.
    /// </summary>
    void DrawCommon(int power, int level)
    {
        if (avatarSprite != null) avatarSprite.spriteName = configData.Icon;
        if (powerLabel != null) powerLabel.text = power.ToString(Num.Inv);
        if (gunTypeSprite != null) gunTypeSprite.spriteName = WeaponQuality.WeaponTypeSprite(configData.WeaponType);
        if (nameLabel != null) nameLabel.text = configData.Name;
        if (levelLabel != null) levelLabel.text = "Lv." + level.ToString(Num.Inv);
    }
}
