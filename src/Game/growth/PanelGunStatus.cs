/*
 * Runs the weapon upgrade dialog and the payments behind its buttons. ShowWeaponEnhance, also
 * reachable through a static hook on PanelPreBattle, gives the dialog its weapon and button
 * handlers. The coin and diamond handlers check the balance, change the weapon record, charge the
 * player, then refresh the dialog and notify the hub. The real-money path is split in two: the
 * click stores the weapon's SeqID and starts the payment, and OnPayStateChanged finishes the job
 * when the result arrives. A second dialog lists levels for a part and can lead on to level
 * select.
 */
using Engine;

namespace Game;

/// <summary>
/// The weapon-enhance host of the menu: opens the upgrade dialog for one owned weapon and carries out every growth
/// operation it offers (level-up, level-up to the cap bought for real money, star-up by coin and materials or by
/// diamonds, the parts' where-to-get list). Every check, spend, change and notification happens here.
/// </summary>
public class PanelGunStatus : MonoBehaviour
{
    public const string LevelMaxPayID = "2015";

    public GameObject goDialogPanel;
    public GameObject goDialogWeaponUp;
    public GameObject goDialogPartGoLevel;
    [NonSerialized] public EntryUIController entryController;
    /// <summary>
    /// Holds the ID of the purchase started here, so OnPayStateChanged can ignore results that
    /// belong to other purchases.
    /// </summary>
    readonly PayChecker payChecker = new();
    /// <summary>The weapon a pending level-to-cap purchase was made for.</summary>
    string payWeaponSeqID = "";
    bool subscribed;

    public PayChecker PayChecker => payChecker;
    public string PayWeaponSeqID => payWeaponSeqID;
    WeaponUpDialog Dialog => goDialogWeaponUp != null ? goDialogWeaponUp.GetComponent<WeaponUpDialog>() : null;
    WeaponPartLevelDialog PartDialog => goDialogPartGoLevel != null ? goDialogPartGoLevel.GetComponent<WeaponPartLevelDialog>() : null;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        PanelPreBattle.ShowWeaponEnhance = ShowWeaponEnhance;
    }

    protected override void Start()
    {
        VeskAppUtil.OnPayStateChanged += OnPayStateChanged;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) VeskAppUtil.OnPayStateChanged -= OnPayStateChanged;
        subscribed = false;
        // Delegates are equal when target and method match, so the hook is cleared only while it
        // still points at this instance. A hook set since by another instance stays in place.
        if (PanelPreBattle.ShowWeaponEnhance == ShowWeaponEnhance) PanelPreBattle.ShowWeaponEnhance = null;
    }

    public void ShowWeaponEnhance(WeaponDataArchive dataArchive)
    {
        if (dataArchive == null) return;
        GrowthUtil.SetActive(goDialogPanel, true);
        GrowthUtil.SetActive(goDialogPartGoLevel, false);
        var d = Dialog;
        if (d == null) return;
        // The handlers are assigned, not added, so opening the dialog again does not stack them.
        // They and the weapon are set before ShowDialog.
        d.OnLevelUpBtnClick = OnWeaponDetailLevelUpBtnClick;
        d.OnLevelMaxBtnClick = OnWeaponDetailLevelMaxBtnClick;
        d.OnStarUpCoinBtnClick = OnWeaponDetailStarUpCoinBtnClick;
        d.OnStarUpDiamondBtnClick = OnWeaponDetailStarUpDiamondBtnClick;
        d.OnCloseBtnClick = OnWeaponDetailCloseBtnClick;
        d.OnPartGoBtnClick = OnWeaponDetailGoBtnClick;
        d.WeaponArchive = dataArchive;
        d.ShowDialog();
    }

    /// <summary>
    /// Builds the analytics name from base name and star: a weapon "X" at star 3 gives "X_3", and a
    /// null star row gives "_0".
    /// </summary>
    static string NameOf(WeaponStarData star) => (star?.WeaponBaseData?.Name ?? "") + "_" + (star?.Star ?? 0).ToString(Num.Inv);

    /// <summary>
    /// Raises the open weapon by one level for coin and parts. Coin and each part row are checked
    /// before anything is spent, so a refusal leaves the archive untouched.
    /// </summary>
    public void OnWeaponDetailLevelUpBtnClick(GameObject go)
    {
        var d = Dialog;
        var w = d?.WeaponArchive;
        if (w == null) return;
        var hub = DataCenter.instance;
        var archive = hub.PlayerArchive;
        int coin = d.QueryLevelUpCoin();
        // A balance equal to the price is enough: 500 coins pay a price of 500, while 499 open the
        // pay dialog.
        if (archive.Coin < coin)
        {
            entryController.ShowConfirmPayDialog(PayData.PayCategory.Coin, "", DataMsg.GetLang("TIP_LEVEL_UP_COIN1"));
            return;
        }
        foreach (var item in d.PartItems)
            if (item != null && !item.IsPartEnough())
            {
                entryController.ShowConfirmDialog(DataMsg.GetLang("TIP_LEVEL_UP_PART1"));
                return;
            }
        AnalyseUtil.CountEventLevelUpWeapon("升级" + NameOf(d.QueryWeaponStar()));
        // Part IDs and amounts come from the dialog's rows, so they are charged while the rows
        // still stand for the level being left. RefreshDialog runs only after Level has risen.
        foreach (var item in d.PartItems)
            if (item != null) hub.CostGoods(item.partID, item.partReqAmount, GoodsCostReasons.WeaponLevelUp);
        hub.CostGoods(PropData.PropIDCoin, coin, GoodsCostReasons.WeaponLevelUp);
        hub.ChangeStatus();
        archive.SubmitTaskAddUp(TaskData.SubIDWeaponUp, 1);
        w.Level += 1;
        d.RefreshDialog();
        hub.ChangeWareHouse(WareHouseChanges.WeaponEquip);
        hub.ChangeCharInfo();
        d.ShowUpEffect();
    }

    public void OnWeaponDetailLevelMaxBtnClick(GameObject go)
    {
        // A click during a running payment is dropped, since it would overwrite payWeaponSeqID and
        // send the bought levels to another weapon.
        if (VeskAppUtil.IsPaying) return;
        // the purchase raises the weapon it was made for, even when another one is opened before the result arrives
        payWeaponSeqID = Dialog?.WeaponArchive?.SeqID ?? "";
        // Saved before CallPay, so the checker already knows the ID when the result comes back.
        payChecker.SavePayID(LevelMaxPayID);
        VeskAppUtil.CallPay(LevelMaxPayID);
    }

    public void OnPayStateChanged(string payID, PayStates state)
    {
        // The event reports payments started elsewhere too; only a successful result for the saved
        // ID goes on.
        if (!payChecker.MatchPayIDAndSuc(payID, state)) return;
        var paid = DataCenter.instance.PlayerArchive?.GetWeaponArchive(payWeaponSeqID);
        payWeaponSeqID = "";
        if (paid != null) LevelMaxByCash(paid);
        else Log.Info("一键升级的武器已不存在，只发放购买奖励。" + payID);
        // Runs on both branches above, so the purchase's goods do not depend on the weapon being
        // found.
        DataCenter.instance.AddGoodsByPayID(payID, GoodsReasons.CostCashOneKeyMax);
        SmartPosterItem.UpdatePayHistory(payID);
    }

    /// <summary>Raises a bought weapon to its star's level cap (no coin or parts are spent).</summary>
    public void LevelMaxByCash(WeaponDataArchive w)
    {
        var hub = DataCenter.instance;
        var star = hub.GetWeaponStarData(w.WeaponID);
        if (star == null) return;
        AnalyseUtil.CountEventLevelUpWeapon("一键升级" + NameOf(star));
        // The task counts purchases here, not levels: a jump of 20 levels adds 1, the same as a
        // single level-up.
        hub.PlayerArchive.SubmitTaskAddUp(TaskData.SubIDWeaponUp, 1);
        w.Level = WeaponQuality.QueryMaxLevel(star.Star);
        var d = Dialog;
        // The dialog may be closed or show another weapon by now. The record is raised either way,
        // but the dialog is redrawn and the effect played only when it holds this same record.
        bool shown = d != null && ReferenceEquals(d.WeaponArchive, w);
        if (shown) d.RefreshDialog();
        hub.ChangeWareHouse(WareHouseChanges.WeaponEquip);
        hub.ChangeCharInfo();
        if (shown) d.ShowUpEffect();
    }

    public void OnWeaponDetailStarUpCoinBtnClick(GameObject go)
    {
        var d = Dialog;
        var w = d?.WeaponArchive;
        if (w == null) return;
        var hub = DataCenter.instance;
        var star = d.QueryWeaponStar();
        // Star row and price are read before WeaponStarUp, while the record still has its old
        // star; read afterwards, they could describe the next step.
        int coin = d.QueryStarUpCoin();
        if (hub.PlayerArchive.Coin < coin)
        {
            entryController.ShowConfirmPayDialog(PayData.PayCategory.Coin, "", DataMsg.GetLang("TIP_STAR_UP_COIN2"));
            return;
        }
        if (!d.IsMaterialFull())
        {
            entryController.ShowConfirmDialog(DataMsg.GetLang("TIP_STAR_UP_MATERIAL1"));
            return;
        }
        // the star is raised first and paid for only when it rose
        if (!hub.WeaponStarUp(w))
        {
            entryController.ShowConfirmDialog(DataMsg.GetLang("TIP_STAR_UP_TOP1"));
            return;
        }
        d.CostMaterials();
        hub.CostGoods(PropData.PropIDCoin, coin, GoodsCostReasons.WeaponStarUp);
        hub.ChangeStatus();
        StarUpDone(d, w, "进阶" + (star?.WeaponBaseData?.Name ?? ""));
    }

    /// <summary>
    /// Differs from the coin path in that diamonds stand in for the materials: IsMaterialFull is
    /// not asked and CostMaterials is not called.
    /// </summary>
    public void OnWeaponDetailStarUpDiamondBtnClick(GameObject go)
    {
        var d = Dialog;
        var w = d?.WeaponArchive;
        if (w == null) return;
        var hub = DataCenter.instance;
        var star = d.QueryWeaponStar();
        int price = d.QueryStarUpDiamond();
        if (hub.PlayerArchive.Diamond < price)
        {
            entryController.ShowConfirmPayDialog(PayData.PayCategory.Diamond, "", DataMsg.GetLang("TIP_STAR_UP_DIAMOND2"));
            return;
        }
        if (!hub.WeaponStarUp(w))
        {
            entryController.ShowConfirmDialog(DataMsg.GetLang("TIP_STAR_UP_TOP1"));
            return;
        }
        hub.CostGoods(PropData.PropIDDiamond, price, GoodsCostReasons.WeaponStarUp);
        hub.ChangeStatus();
        StarUpDone(d, w, "一键进阶" + (star?.WeaponBaseData?.Name ?? ""));
    }

    /// <summary>
    /// Shared end of both star-up paths, called after the star has risen and been paid for.
    /// </summary>
    void StarUpDone(WeaponUpDialog d, WeaponDataArchive w, string label)
    {
        var hub = DataCenter.instance;
        // Looked up again from the record, so the logged star is the new one: a rise from 3 to 4
        // ends in "_4".
        var now = hub.GetWeaponStarData(w.WeaponID);
        AnalyseUtil.CountEventStarUpWeapon(label + "_" + (now?.Star ?? 0).ToString(Num.Inv));
        if (d.starUpSucDailog != null)
        {
            d.starUpSucDailog.toArchiveData = w;
            d.starUpSucDailog.EnterShow();
        }
        d.RefreshDialog();
        hub.ChangeWareHouse(WareHouseChanges.WeaponAddRemove);
        hub.ChangeCharInfo();
    }

    public void OnWeaponDetailCloseBtnClick(GameObject go) => GrowthUtil.SetActive(goDialogPanel, false);

    /// <summary>
    /// Opens the where-to-get list for the part whose row was clicked. The list replaces the
    /// upgrade dialog inside the same host panel, so the host stays active while the dialog is
    /// hidden.
    /// </summary>
    public void OnWeaponDetailGoBtnClick(GameObject go)
    {
        var item = go != null ? go.GetComponent<WeaponPartUpItem>() : null;
        var list = PartDialog;
        if (item == null || list == null) return;
        GrowthUtil.SetActive(goDialogPanel, true);
        GrowthUtil.SetActive(goDialogWeaponUp, false);
        list.OnGoLevelBtnClick = OnGoLevelBtnClick;
        list.OnCloseBtnClick = OnGoLevelCloseBtnClick;
        list.PartID = item.partID;
        list.ShowDialog();
    }

    public void OnGoLevelBtnClick(GameObject row)
    {
        var level = row != null ? row.GetComponent<WeaponPartLevelItem>()?.ProduceLevelData : null;
        if (level == null) return;
        GrowthUtil.SetActive(goDialogPanel, false);
        // The chosen level is stored before level select opens, so that panel can find it on
        // entry.
        DataCenter.instance.SaveDefaultLevelNormal(level);
        entryController.ShowNextPanel(PanelStack.LevelSelect);
    }

    /// <summary>
    /// Brings the upgrade dialog back with the weapon it already held; ShowDialog is not called
    /// again.
    /// </summary>
    public void OnGoLevelCloseBtnClick(GameObject go)
    {
        GrowthUtil.SetActive(goDialogPanel, true);
        GrowthUtil.SetActive(goDialogWeaponUp, true);
        GrowthUtil.SetActive(goDialogPartGoLevel, false);
    }
}
