/*
 * Confirms and carries out the sale of the weapon record that weaponSeqID names. EnterShow draws
 * the record with its price, and Ok looks the same record up again, prices it through SellAmount,
 * removes it with CostWeapon and credits the money with AddGoods. The sequence ID has to be set
 * before EnterShow, because both lookups read it. The OK and close paths both call their delegate
 * before they hide the dialog.
 */
using Engine;

namespace Game;

/// <summary>Confirms the sale of one owned weapon; OK removes it from the archive and pays its price.</summary>
public class SellWeaponDialog : MonoBehaviour
{
    public delegate void BtnDelegate(GameObject go);

    public BtnDelegate OnOkBtnClick, OnCloseBtnClick;
    public GameObject goCloseBtn1, goCloseBtn2, goOkBtn;
    public UISprite weaponSprite;
    public UILabel weaponNameLabel;
    public UISprite sellPriceType;
    public UILabel sellPriceLabel;
    public string weaponSeqID = "";
    /// <summary>
    /// Used for the price icon as well as for the goods credited in Ok, so the currency shown and
    /// the currency paid stay the same.
    /// </summary>
    public string priceType = PropData.PropIDCoin;

    public string WeaponSeqID { get => weaponSeqID; set => weaponSeqID = value ?? ""; }

    protected override void Start()
    {
        GrowthUtil.OnClick(goCloseBtn1, _ => Close());
        GrowthUtil.OnClick(goCloseBtn2, _ => Close());
        GrowthUtil.OnClick(goOkBtn, _ => Ok());
    }

    /// <summary>The sale price: the rank's rate times level × 100, rounded down.</summary>
    public static int SellAmount(WeaponDataArchive record, WeaponData b)
    {
        if (record == null || b == null) return 0;
        // The rank comes from the base row and the level from the owned record. If the rate were
        // 0.5, a level 7 weapon would give 0.5 × 700 = 350.
        return (int)MathF.Floor(WeaponQuality.SellRate(b.Rank) * (record.Level * 100));
    }

    public void EnterShow()
    {
        gameObject.SetActive(true);
        var record = DataCenter.instance.PlayerArchive?.GetWeaponArchive(weaponSeqID);
        var b = record == null ? null : DataCenter.instance.GetWeaponStarData(record.WeaponID)?.WeaponBaseData;
        if (b == null) return;
        GrowthUtil.Sprite(weaponSprite, b.Sprite);
        GrowthUtil.Text(weaponNameLabel, b.Name);
        GrowthUtil.Sprite(sellPriceType, priceType);
        GrowthUtil.Text(sellPriceLabel, DataMsg.Amount(SellAmount(record, b)));
    }

    public void Ok()
    {
        var hub = DataCenter.instance;
        var record = hub.PlayerArchive?.GetWeaponArchive(weaponSeqID);
        var b = record == null ? null : hub.GetWeaponStarData(record.WeaponID)?.WeaponBaseData;
        // an equipped weapon (in a hand or carried by a mercenary) is never sold
        if (b != null && !record.Equip)
        {
            // Priced before CostWeapon removes the record the level is read from.
            int price = SellAmount(record, b);
            hub.CostWeapon(record.WeaponID, record.SeqID);
            hub.AddGoods(priceType, price, GoodsReasons.SellWeapon);
        }
        // Runs whether or not the sale went through, so a listener must check the archive if it
        // needs to know.
        OnOkBtnClick?.Invoke(gameObject);
        gameObject.SetActive(false);
    }

    void Close()
    {
        OnCloseBtnClick?.Invoke(gameObject);
        gameObject.SetActive(false);
    }
}
