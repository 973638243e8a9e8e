/*
 * Draws one skin as a list cell, either with its equip state or with its price and owned state,
 * and passes button clicks to the list's owner. The owner sets skinData first, then calls the
 * refresh for its page. Each refresh sets its own buttons from the player's skin record and leaves
 * the shared picture, name and bonus lines to Refresh.
 */
using Engine;

namespace Game;

/// <summary>The skin cell of the warehouse and shop skin pages: picture, name and up to six bonus lines.</summary>
public class GridItemSkin : MonoBehaviour
{
    public delegate void ClickBtnDelegate(GameObject go);

    public ClickBtnDelegate OnEquipBtnClick, OnBuyBtnClick;
    public UISprite avatarSprite;
    public UILabel nameLabel;
    public UILabel buff1, buff2, buff3, buff4, buff5, buff6;
    public UISprite priceSprite;
    public UILabel priceLabel;
    public GameObject goHasEquip, goEquipBtn, goHasBuy, goBuyBtn;
    [NonSerialized] public PlayerSkinData skinData;
    readonly List<string> buffList = new();
    readonly List<UILabel> buffLabelList = new();

    protected override void Start()
    {
        // The handler is looked up on each click, so it may be set or replaced after Start.
        if (goEquipBtn != null) UIEventListener.Get(goEquipBtn).onClick = _ => OnEquipBtnClick?.Invoke(gameObject);
        if (goBuyBtn != null) UIEventListener.Get(goBuyBtn).onClick = _ => OnBuyBtnClick?.Invoke(gameObject);
    }

    public void RefreshInWarehouse()
    {
        if (skinData == null) return;
        var rec = DataCenter.instance.PlayerArchive?.GetSkinArchive(skinData.ID, true);
        // A skin without a record counts as not equipped, so the equip button shows.
        bool equipped = rec != null && rec.Equip;
        if (goEquipBtn != null) goEquipBtn.SetActive(!equipped);
        if (goHasEquip != null) goHasEquip.SetActive(equipped);
        Refresh();
    }

    public void RefreshInShop()
    {
        if (skinData == null) return;
        // Here the record's existence alone means owned; its Equip flag plays no part.
        bool owned = DataCenter.instance.PlayerArchive?.GetSkinArchive(skinData.ID, true) != null;
        if (goBuyBtn != null) goBuyBtn.SetActive(!owned);
        if (goHasBuy != null) goHasBuy.SetActive(owned);
        Refresh();
        if (priceSprite != null) priceSprite.spriteName = skinData.PriceType;
        if (priceLabel != null) priceLabel.text = " x" + DataMsg.Amount(skinData.Price);
    }

    void Refresh()
    {
        if (avatarSprite != null) avatarSprite.spriteName = skinData.Sprite;
        if (nameLabel != null) nameLabel.text = skinData.Name;
        // The cell can be drawn again for another skin, so old lines must go first.
        buffList.Clear();
        void Add(string key, float value, bool integer)
        {
            // Bonuses of zero or less add no line; integer ones drop their fraction, so 12.7 reads
            // "+12".
            if (value > 0) buffList.Add(DataMsg.GetLang(key) + " +" + (integer ? ((int)value).ToString(Num.Inv) : Num.G7(value)));
        }
        // The call order is the display order.
        Add("TIP_WEAPON_P1", skinData.P4Mag, true);
        Add("TIP_WEAPON_P2", skinData.P9Agility, true);
        Add("TIP_WEAPON_P3", skinData.P2Critical, false);
        Add("TIP_WEAPON_P4", skinData.P1Attack, false);
        Add("TIP_WEAPON_P5", skinData.P10Hp, true);
        Add("TIP_WEAPON_P6", skinData.P11Def, true);
        Add("TIP_WEAPON_P7", skinData.P6Acc, false);
        buffLabelList.Clear();
        buffLabelList.AddRange(new[] { buff1, buff2, buff3, buff4, buff5, buff6 });
        for (int i = 0; i < buffLabelList.Count; i++)
        {
            var l = buffLabelList[i];
            if (l == null) continue;
            // Lines fill the labels without gaps: if only P4Mag and P10Hp are positive, buff1 and
            // buff2 show them and buff3 to buff6 are hidden.
            bool on = i < buffList.Count;
            l.gameObject.SetActive(on);
            if (on) l.text = buffList[i];
        }
    }
}
