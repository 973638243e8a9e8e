/*
 * Handles two ways of redeeming a code. PanelRedeem sends the code typed in RedeemDialog through
 * NetActionUtil and gets the answer in OnHttpDone or OnHttpError; successful answers and native
 * results meet in OnExchangeDone, which sorts the rewards and grants them. PanelFreeDiamond asks
 * CloudUtil.DrawRedeem directly, has the answer when the call returns, and only displays it. Both
 * panels hook their opening method into a static delegate in Awake and clear it in OnDestroy if it
 * is still theirs.
 */
using Engine;

namespace Game;

/// <summary>The redeem-code pop-up: the game server checks the code; a code grants goods, a pay product's goods as if
/// bought (recharge included), or recharge credit alone ("2099"). Native redeem results are applied the same way.</summary>
public class PanelRedeem : MonoBehaviour, INetRedeemHandler
{
    public const string REDEEM_RECHARG = "2099";
    public GameObject goDialogPanel;
    public RedeemDialog redeemDialog;
    public RewardDialog rewardDialog;
    [NonSerialized] public EntryUIController entryController;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        if (redeemDialog == null && goDialogPanel != null) redeemDialog = goDialogPanel.GetComponent<RedeemDialog>();
        if (redeemDialog != null)
        {
            redeemDialog.OnCloseBtnClick = _ => goDialogPanel?.SetActive(false);
            redeemDialog.OnOkBtnClick = _ => OnOkBtnClick();
        }
        PanelOption.OpenRedeem = _ => ShowDialog();
    }

    protected override void Start() => VeskAppUtil.OnExchangeDone += OnExchangeDone;

    protected override void OnDestroy()
    {
        NetActionUtil.RemoveAction(gameObject);
        VeskAppUtil.OnExchangeDone -= OnExchangeDone;
        if (PanelOption.OpenRedeem?.Target == this) PanelOption.OpenRedeem = null;
    }

    public void ShowDialog()
    {
        if (goDialogPanel != null) goDialogPanel.SetActive(true);
        if (redeemDialog?.tipLabel != null) redeemDialog.tipLabel.gameObject.SetActive(false);
    }

    public void OnOkBtnClick()
    {
        if (redeemDialog == null) return;
        if (redeemDialog.tipLabel != null) redeemDialog.tipLabel.gameObject.SetActive(false);
        // Read before the TipMsg calls below, because TipMsg empties the input field.
        string code = redeemDialog.inputLabel?.value ?? "";
        if (string.IsNullOrEmpty(code)) return;
        if (ServiceSettings.GameServer.Length == 0)
        {
            // codes are checked by the game server only: without one there is nothing to ask, so no network error
            TipMsg(DataMsg.GetLang("TIP_REDEEM_NO_SERVER"));
            return;
        }
        entryController?.ShowMiniLoading();
        TipMsg(DataMsg.GetLang("TIP_REDEEM_LOADING"));
        // After a false return the loading sign has to be closed here; after true it stays until
        // OnHttpDone or OnHttpError closes it.
        if (!NetActionUtil.GetRedeem(gameObject, code))
        {
            entryController?.HideMiniLoading();
            TipMsg(DataMsg.GetLang("TIP_REDEEM_NET_ERROR") + " code: 3");
        }
    }

    /// <summary>
    /// Clears the typed code along with showing the text, so after an error the player has to enter
    /// the code again. This happens even when there is no message label.
    /// </summary>
    public void TipMsg(string text)
    {
        if (redeemDialog == null) return;
        if (redeemDialog.inputLabel != null) redeemDialog.inputLabel.value = "";
        if (redeemDialog.tipLabel == null) return;
        redeemDialog.tipLabel.text = text;
        redeemDialog.tipLabel.gameObject.SetActive(true);
    }

    public void OnHttpDone(bool ok, string message, List<RewardData> rewards)
    {
        entryController?.HideMiniLoading();
        // Server answers and native results share this method, so both are granted by the same
        // rules; only the server path has a loading sign to close first.
        OnExchangeDone(ok, message, rewards);
    }

    public void OnHttpError(int errorCode)
    {
        entryController?.HideMiniLoading();
        TipMsg(DataMsg.GetLang("TIP_REDEEM_NET_ERROR") + " code: " + errorCode.ToString(Num.Inv));
    }

    public static void FillReward(List<RewardData> list, string goodsID, int amount)
    {
        // Drops empty ids, the texts "null" and "0", and amounts of 0 or less, so that such
        // entries never show up as rewards.
        if (amount > 0 && !string.IsNullOrEmpty(goodsID) && goodsID != "null" && goodsID != "0") list.Add(RewardData.Of(goodsID, amount));
    }

    /// <summary>
    /// A null reward gives false, since a null id does not equal the constant.
    /// </summary>
    public static bool IsRechargeRedeem(RewardData r) => r?.goodsID == REDEEM_RECHARG;

    /// <summary>Applies a redeem result. A pay product that has no pay row grants nothing: it is reported to the player
    /// as an error instead of being counted as a reward; the other goods of the code are still granted.</summary>
    public void OnExchangeDone(bool ok, string message, List<RewardData> rewards)
    {
        // A refusal leaves the pop-up open with the message, and the reward list is not looked at.
        if (!ok)
        {
            TipMsg(message);
            return;
        }
        var hub = DataCenter.instance;
        bool paid = false, missingPay = false;
        var goods = new List<RewardData>();
        foreach (var r in rewards ?? new List<RewardData>())
        {
            if (r == null) continue;
            // The order of the tests picks the branch: pay product, then recharge credit, then
            // plain goods. Only plain goods are collected for the reward dialog; the other two set
            // paid, which brings up a single confirmation however many there were.
            if (PayData.IsPayPoint(r.goodsID))
            {
                var pay = hub.GetPayData(r.goodsID);
                if (pay == null)
                {
                    Log.Error("计费点为空错误！" + r.goodsID);
                    missingPay = true;
                    continue;
                }
                // Each unit counts as a purchase of its own: amount 3 at Price 6 adds 18 recharge
                // in three steps, grants the product three times and updates its history three
                // times.
                for (int i = 0; i < r.amount; i++)
                {
                    hub.AddRecharge(pay.Price);
                    hub.AddGoodsByPayID(r.goodsID, GoodsReasons.CostCashBuyDiamond);
                    SmartPosterItem.UpdatePayHistory(r.goodsID);
                }
                paid = true;
            }
            else if (IsRechargeRedeem(r))
            {
                // Here the amount itself is the credit, so 50 adds 50 and no goods.
                hub.AddRecharge(r.amount);
                paid = true;
            }
            else
            {
                hub.AddGoods(r.goodsID, r.amount, GoodsReasons.RedeemReward);
                goods.Add(r);
            }
        }
        if (missingPay)
        {
            // the code was accepted but part of it could not be granted: keep the pop-up open with the error
            TipMsg(DataMsg.GetLang("TIP_REDEEM_ERROR") + " code: " + REDEEM_PAY_MISSING.ToString(Num.Inv));
        }
        if (paid) entryController?.ShowConfirmDialog(DataMsg.GetLang("TIP_REWARD1"));
        if (goods.Count > 0 && rewardDialog != null)
        {
            rewardDialog.SetRewardInfo(goods);
            rewardDialog.ShowRewardInfo();
        }
        // A null or empty reward list also ends here, closing the pop-up with nothing granted.
        if (!missingPay && goDialogPanel != null) goDialogPanel.SetActive(false);
    }

    /// <summary>The message code shown when a redeemed pay product is unknown to this build.</summary>
    public const int REDEEM_PAY_MISSING = -2001;
}

/// <summary>The redeem pop-up's input, message line and buttons.</summary>
public class RedeemDialog : MonoBehaviour
{
    public delegate void DialogBtnDelegate(GameObject dialog);

    /// <summary>
    /// PanelRedeem sets these in its Awake. The button handlers read them at click time, so it does
    /// not matter which of the two objects starts first.
    /// </summary>
    [NonSerialized] public DialogBtnDelegate OnCloseBtnClick, OnOkBtnClick;
    public GameObject goOkBtn, goCloseBtn;
    public UIInput inputLabel;
    public UILabel tipLabel;

    protected override void Start()
    {
        if (goOkBtn != null) UIEventListener.Get(goOkBtn).onClick = _ => OnOkBtnClick?.Invoke(gameObject);
        if (goCloseBtn != null) UIEventListener.Get(goCloseBtn).onClick = _ => OnCloseBtnClick?.Invoke(gameObject);
    }
}

/// <summary>The free-diamond pop-up: a code checked against the online redeem rows.</summary>
public class PanelFreeDiamond : MonoBehaviour
{
    public GameObject goDialogPanel, goCloseBtn, goRedeemBtn;
    public UIInput inputLabel;
    public UILabel tipLabel;
    public RewardDialog rewardDialog;
    [NonSerialized] public EntryUIController entryController;

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        // The lambda uses only this, so OnDestroy can compare its Target and leave alone a handler
        // that another panel has set since.
        PanelMain.OpenFreeDiamond = _ => EnterShow();
    }

    protected override void OnDestroy()
    {
        if (PanelMain.OpenFreeDiamond?.Target == this) PanelMain.OpenFreeDiamond = null;
    }

    protected override void Start()
    {
        if (goCloseBtn != null) UIEventListener.Get(goCloseBtn).onClick = _ => goDialogPanel?.SetActive(false);
        if (goRedeemBtn != null) UIEventListener.Get(goRedeemBtn).onClick = _ => CloudRedeem();
    }

    public void EnterShow()
    {
        if (goDialogPanel != null) goDialogPanel.SetActive(true);
        if (tipLabel != null) tipLabel.gameObject.SetActive(false);
    }

    public void TipMsg(string text)
    {
        if (inputLabel != null) inputLabel.value = "";
        if (tipLabel == null) return;
        tipLabel.text = text;
        tipLabel.gameObject.SetActive(true);
    }

    public bool CloudRedeem() => CloudRedeem(AnalyseUtil.AccountID, inputLabel?.value ?? "");

    /// <summary>
    /// An empty account or code returns false without any message. Otherwise the message from
    /// DrawRedeem is shown on success as well as on failure, and the return value tells which it
    /// was.
    /// </summary>
    public bool CloudRedeem(string uid, string code)
    {
        if (string.IsNullOrEmpty(uid) || string.IsNullOrEmpty(code)) return false;
        bool ok = CloudUtil.instance.DrawRedeem(uid, code, out var row, out var rewards, out var message);
        TipMsg(message);
        if (!ok) return false;
        // A row whose RewardType is not 0 gets a plain confirmation; in the other cases the reward
        // list is shown if it has entries. No goods are added in this method.
        if (row != null && row.RewardType != 0) entryController?.ShowConfirmDialog(DataMsg.GetLang("TIP_RESET_TIME"));
        else if (rewardDialog != null && rewards != null && rewards.Count > 0)
        {
            rewardDialog.SetRewardInfo(rewards);
            rewardDialog.ShowRewardInfo();
        }
        return true;
    }
}
