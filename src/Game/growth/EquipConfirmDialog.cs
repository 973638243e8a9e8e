/*
 * Carries the goods a player may equip and reports which of three buttons was pressed. Fill writes
 * the texts, stores the type and both IDs, then activates the object; a click raises the matching
 * event with the dialog's own object, from which a listener can read those values back. Nothing
 * here equips goods or hides the dialog, so that is left to the listeners.
 */
using Engine;

namespace Game;

/// <summary>Offers to equip a just-bought weapon or skin; the panel controller handles the three buttons.</summary>
public class EquipConfirmDialog : MonoBehaviour
{
    public enum EquipTypes { EquipNone = 0, EquipWeapon = 1, EquipSkin = 2 }
    public delegate void ClickBtnDelegate(GameObject go);

    public event ClickBtnDelegate OnEquipNowBtnClick, OnEquipLaterBtnClick, OnCloseBtnClick;
    public UILabel titleLabel, contentLabel;
    public GameObject goEquipNowBtn, goEquipLaterBtn, goCloseBtn;
    public string equipGoodsID = "";
    public string equipGoodsSeqID = "";
    public EquipTypes equipType = EquipTypes.EquipNone;

    public EquipTypes EquipType { get => equipType; set => equipType = value; }
    /// <summary>
    /// Null is stored as "", so readers going through the property setters' results need no null
    /// check.
    /// </summary>
    public string EquipGoodsID { get => equipGoodsID; set => equipGoodsID = value ?? ""; }
    public string EquipGoodsSeqID { get => equipGoodsSeqID; set => equipGoodsSeqID = value ?? ""; }

    protected override void Start()
    {
        GrowthUtil.OnClick(goEquipNowBtn, _ => OnEquipNowBtnClick?.Invoke(gameObject));
        GrowthUtil.OnClick(goEquipLaterBtn, _ => OnEquipLaterBtnClick?.Invoke(gameObject));
        GrowthUtil.OnClick(goCloseBtn, _ => OnCloseBtnClick?.Invoke(gameObject));
    }

    public void Fill(string title, string content, EquipTypes type, string goodsID, string goodsSeqID)
    {
        // A null or empty title or content leaves the label's present text in place.
        if (!string.IsNullOrEmpty(title)) GrowthUtil.Text(titleLabel, title);
        if (!string.IsNullOrEmpty(content)) GrowthUtil.Text(contentLabel, content);
        EquipType = type;
        EquipGoodsID = goodsID;
        EquipGoodsSeqID = goodsSeqID;
        gameObject.SetActive(true);
    }
}
