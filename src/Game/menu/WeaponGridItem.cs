/*
 * Draws one weapon into a list cell and hands button clicks back to whoever owns the list. The
 * owner first assigns the data, then calls the Refresh method for its screen: the owned variants
 * start from dataArchive, while the shop variants start from weaponStarData. Each goes through a
 * shared helper, RefreshOwned or RefreshShopCommon, which checks the data and calls DrawCommon
 * before the variant sets its own buttons and texts. A variant changes just the widgets it names,
 * so a cell moved to another context keeps the state of the others. Sprites, labels and buttons
 * left unset are skipped.
 */
using Engine;

namespace Game;

/// <summary>The weapon cell of warehouse, mercenary and shop lists: it draws one weapon in a context variant and
/// reports its buttons' clicks to the owner with its own object.</summary>
public class WeaponGridItem : MonoBehaviour
{
    public delegate void ClickBtnDelegate(GameObject go);

    /// <summary>
    /// Each receives the cell's own object, not the clicked button, so the owner can find the
    /// weapon from it.
    /// </summary>
    public ClickBtnDelegate OnEquipBtnClick, OnSellBtnClick, OnEnhanceBtnClick, OnBuyBtnClick, OnDetailBtnClick;
    public UISprite gunTypeSprite;
    public UILabel gunTypeLabel;
    public UISprite gunSprite;
    public UILabel powerLabel;
    public UILabel gunNameLabel;
    public UISprite bannerSprite, bgSprite;
    public UISprite priceOrigSprite;
    public UILabel priceOrigLabel;
    public UISprite priceSprite;
    public UILabel priceLabel;
    public List<GameObject> goStars = new();
    public UISprite rank;
    public GameObject goHasEquip;
    public UILabel hasEquipLabel;
    public GameObject goEquipBtn, goSellBtn, goEnhanceBtn, goHasBuy, goBuyBtn, goDetailBtn;
    /// <summary>
    /// Must be set before an owned variant is refreshed; while it is null those calls change
    /// nothing.
    /// </summary>
    [NonSerialized] public WeaponDataArchive dataArchive;
    /// <summary>
    /// Input for the shop variants, but overwritten by RefreshOwned with the star data of
    /// dataArchive's weapon.
    /// </summary>
    [NonSerialized] public WeaponStarData weaponStarData;

    /// <summary>
    /// The lambdas read the delegate fields at click time, so the owner may assign or change its
    /// handlers after Start has run.
    /// </summary>
    protected override void Start()
    {
        Bind(goEquipBtn, () => OnEquipBtnClick);
        Bind(goSellBtn, () => OnSellBtnClick);
        Bind(goEnhanceBtn, () => OnEnhanceBtnClick);
        Bind(goBuyBtn, () => OnBuyBtnClick);
        Bind(goDetailBtn, () => OnDetailBtnClick);
    }

    void Bind(GameObject btn, Func<ClickBtnDelegate> handler)
    {
        // Plain assignment replaces a click handler already on the listener, so binding again does
        // not make one click report twice.
        if (btn != null) UIEventListener.Get(btn).onClick = _ => handler()?.Invoke(gameObject);
    }

    /// <summary>Owned weapon in the warehouse: equip and sell, or the equipped mark naming where it is used.</summary>
    public void RefreshInWarehouse()
    {
        // On missing data the cell keeps whatever it showed before, buttons included.
        if (!RefreshOwned()) return;
        bool equipped = dataArchive.Equip;
        SetActive(goEquipBtn, !equipped);
        SetActive(goSellBtn, !equipped);
        SetActive(goHasEquip, equipped);
        if (equipped && hasEquipLabel != null)
        {
            // The mercenary test comes first; of the remaining equipped weapons, the one matching
            // the main weapon archive is named main and any other counts as assist.
            string key = dataArchive.EquipNo == WeaponDataArchive.WeaponNoInTeam.OnMerc ? "TIP_WEAPON_MERC_EQUIPED"
                : dataArchive == DataCenter.instance.GetMainWeaponArchive() ? "TIP_WEAPON_MAIN_EQUIPED" : "TIP_WEAPON_ASSIST_EQUIPED";
            hasEquipLabel.text = DataMsg.GetLang(key);
        }
    }

    /// <summary>Owned weapon on a mercenary's pane: equip and enhance only when it is equipped.</summary>
    public void RefreshInMercDetail()
    {
        if (!RefreshOwned()) return;
        SetActive(goEquipBtn, dataArchive.Equip);
        SetActive(goEnhanceBtn, dataArchive.Equip);
    }

    /// <summary>Owned weapon in the mercenary's weapon chooser.</summary>
    public void RefreshInMercWeaponSelecter()
    {
        if (!RefreshOwned()) return;
        SetActive(goEquipBtn, !dataArchive.Equip);
        SetActive(goHasEquip, dataArchive.Equip);
        if (dataArchive.Equip && hasEquipLabel != null) hasEquipLabel.text = DataMsg.GetLang("TIP_WEAPON_EQUIPING");
    }

    /// <summary>Shop weapon (not owned, level 1) with its price.</summary>
    public void RefreshInShop()
    {
        var shop = RefreshShopCommon();
        if (shop == null) return;
        if (priceSprite != null) priceSprite.spriteName = shop.PriceType;
        if (priceLabel != null) priceLabel.text = " x" + DataMsg.Amount(shop.Price);
    }

    /// <summary>Hot-sell weapon: the undiscounted price beside the discounted one.</summary>
    public void RefreshInHotSell(float discount)
    {
        var shop = RefreshShopCommon();
        if (shop == null) return;
        if (priceOrigSprite != null) priceOrigSprite.spriteName = shop.PriceType;
        if (priceOrigLabel != null) priceOrigLabel.text = " x" + DataMsg.Amount(shop.Price);
        if (priceSprite != null) priceSprite.spriteName = shop.PriceType;
        // Rounded down to a whole amount: a price of 99 at discount 0.5 gives 49.5 and shows 49.
        if (priceLabel != null) priceLabel.text = " x" + DataMsg.Amount((int)MathF.Floor(shop.Price * discount));
    }

    /// <summary>
    /// Looks the star data up afresh from the weapon id, then shows power and name for the
    /// archive's level. False means nothing was drawn.
    /// </summary>
    bool RefreshOwned()
    {
        if (dataArchive == null) return false;
        weaponStarData = DataCenter.instance.GetWeaponStarData(dataArchive.WeaponID);
        if (weaponStarData?.WeaponBaseData == null) return false;
        DrawCommon();
        var b = weaponStarData.WeaponBaseData;
        if (powerLabel != null) powerLabel.text = DataMsg.GetLang("TIP_POWER") + Num.G7(b.P0PowerOnLevel(dataArchive.Level));
        if (gunNameLabel != null) gunNameLabel.text = GrowthUtil.OwnedName(b.Name, dataArchive.Level);
        return true;
    }

    /// <summary>
    /// Null has two causes: without star data nothing is drawn, while without a shop row the weapon
    /// is drawn but the callers leave the price widgets untouched.
    /// </summary>
    ShopWeaponData RefreshShopCommon()
    {
        if (weaponStarData?.WeaponBaseData == null) return null;
        var shop = DataCenter.instance.GetShopWeapon(weaponStarData.WeaponID);
        DrawCommon();
        var b = weaponStarData.WeaponBaseData;
        SetActive(goBuyBtn, true);
        SetActive(goHasBuy, false);
        if (powerLabel != null) powerLabel.text = DataMsg.GetLang("TIP_POWER") + Num.G7(b.P0Power);
        if (gunNameLabel != null) gunNameLabel.text = GrowthUtil.OwnedName(b.Name, 1);
        return shop;
    }

    /// <summary>
    /// Needs weaponStarData and its base data to be non-null, which both callers check first.
    /// </summary>
    void DrawCommon()
    {
        var b = weaponStarData.WeaponBaseData;
        int star = weaponStarData.Star;
        if (gunTypeSprite != null) gunTypeSprite.spriteName = b.WeaponTypeSprite;
        if (gunTypeLabel != null) gunTypeLabel.text = b.WeaponTypeDsp;
        if (gunSprite != null) gunSprite.spriteName = b.Sprite;
        // Only the colour is set here; the text depends on the level, so the callers write it.
        if (gunNameLabel != null) gunNameLabel.color = WeaponQuality.GetGunNameColor(star);
        if (bannerSprite != null) bannerSprite.color = WeaponQuality.GetBannerColor(star);
        if (bgSprite != null) bgSprite.color = WeaponQuality.GetBgColor(star);
        WeaponQuality.UpdateStars(star, goStars);
        if (rank != null) rank.spriteName = WeaponQuality.QueryRankName(b.Rank);
    }

    static void SetActive(GameObject go, bool on) { if (go != null) go.SetActive(on); }
}
