using Engine;
using Game;

namespace Game.Tests.Shop;

public class RedeemTests
{
    static List<RewardData> R(params (string id, int n)[] rows) => rows.Select(r => RewardData.Of(r.id, r.n)).ToList();

    [Fact]
    public void Redeemed_codes_grant_pay_products_recharge_and_goods_and_an_unknown_pay_product_is_an_error()
    {
        using var s = new ShopWorld();
        var a = s.Archive;
        var redeem = s.W.Find<PanelRedeem>();
        PanelOption.OpenRedeem(s.Ui);
        var dlg = redeem.redeemDialog;
        Assert.True(dlg.gameObject.activeInHierarchy);

        // no game server set: the pop-up says codes need one (not a network error), sends nothing and stays
        dlg.inputLabel.value = "SPRING-2026";
        s.Click(dlg.goOkBtn);
        s.Frames(3);
        Assert.Equal(DataMsg.GetLang("TIP_REDEEM_NO_SERVER"), dlg.tipLabel.text);
        Assert.NotEqual(DataMsg.GetLang("TIP_REDEEM_NET_ERROR"), DataMsg.GetLang("TIP_REDEEM_NO_SERVER"));
        Assert.Null(HttpActionMgr.Instance.GetActionQuiet(redeem.gameObject, VeskProtocol.ACTION_GET_REDEEM_REQ));
        Assert.Equal("", dlg.inputLabel.value);
        Assert.True(dlg.gameObject.activeInHierarchy);

        // a server that is set but cannot be reached keeps the network error with its code
        Prefs.SetString(ServiceSettings.GameServerKey, "http://127.0.0.1:1");
        dlg.inputLabel.value = "SPRING-2026";
        s.Click(dlg.goOkBtn);
        s.Frames(3);
        Assert.Equal(DataMsg.GetLang("TIP_REDEEM_NET_ERROR") + " code: 0", dlg.tipLabel.text);
        Assert.True(dlg.gameObject.activeInHierarchy);
        Prefs.SetString(ServiceSettings.GameServerKey, "");

        // a pay product twice: price to the recharge total twice, its goods twice, only the confirm dialog
        var pay = s.Hub.GetPayData("2003");
        int recharge = a.RoleVipData.Recharge, diamonds = a.Diamond;
        redeem.OnExchangeDone(true, "", R(("2003", 2), ("2099", 600)));
        Assert.Equal(recharge + 2 * pay.Price + 600, a.RoleVipData.Recharge);
        Assert.True(a.Diamond > diamonds);
        Assert.True(s.Confirm.IsShown);
        Assert.False(s.W.Find<RewardDialog>().gameObject.activeInHierarchy);
        Assert.False(dlg.gameObject.activeInHierarchy);
        s.CloseConfirm();

        // plain goods go to the reward pop-up in answer order; empty ones are left out by FillReward
        var list = new List<RewardData>();
        PanelRedeem.FillReward(list, PropData.PropIDCoin, 500);
        PanelRedeem.FillReward(list, "", 5);
        PanelRedeem.FillReward(list, PropData.PropIDDiamond, 0);
        PanelRedeem.FillReward(list, PropData.PropIDDiamond, 20);
        Assert.Equal(new[] { PropData.PropIDCoin, PropData.PropIDDiamond }, list.Select(r => r.goodsID));
        int coins = a.Coin; diamonds = a.Diamond;
        redeem.OnExchangeDone(true, "", list);
        Assert.Equal((coins + 500, diamonds + 20), (a.Coin, a.Diamond));
        Assert.False(s.Confirm.IsShown);
        var rd = s.W.Find<RewardDialog>();
        Assert.True(rd.gameObject.activeInHierarchy);
        s.Click(rd.goOkBtn);

        // a pay product this build has no row for grants nothing and is reported, not counted as a reward
        PanelOption.OpenRedeem(s.Ui);
        s.Hub.PayDatas[DataArchiveLoader.GetPaySDKName()].Remove("2005");
        recharge = a.RoleVipData.Recharge; coins = a.Coin;
        redeem.OnExchangeDone(true, "", R(("2005", 1), (PropData.PropIDCoin, 100)));
        Assert.Equal(recharge, a.RoleVipData.Recharge);
        Assert.Equal(coins + 100, a.Coin);
        Assert.False(s.Confirm.IsShown);
        Assert.True(dlg.gameObject.activeInHierarchy);
        Assert.True(dlg.tipLabel.gameObject.activeSelf);
        Assert.StartsWith(DataMsg.GetLang("TIP_REDEEM_ERROR"), dlg.tipLabel.text);
        Assert.Contains(s.W.Log.Errors, e => e.Contains("计费点为空错误！2005"));

        // a refused result shows its message and keeps the pop-up
        redeem.OnExchangeDone(false, "used", new List<RewardData>());
        Assert.Equal("used", dlg.tipLabel.text);
    }

    [Fact]
    public void Free_diamond_code_needs_an_account_and_shows_the_online_verdict()
    {
        using var s = new ShopWorld();
        var fd = s.W.Find<PanelFreeDiamond>();
        PanelMain.OpenFreeDiamond(s.Ui);
        Assert.True(fd.goDialogPanel.activeInHierarchy);
        fd.inputLabel.value = "ABC";
        AnalyseUtil.AccountID = "";
        s.Click(fd.goRedeemBtn);
        Assert.False(fd.tipLabel.gameObject.activeSelf);        // no account: nothing happens
        AnalyseUtil.AccountID = "player-1";
        s.Click(fd.goRedeemBtn);
        Assert.True(fd.tipLabel.gameObject.activeSelf);         // no such online code: its message
        Assert.False(string.IsNullOrEmpty(fd.tipLabel.text));
        Assert.Equal("", fd.inputLabel.value);
        s.Click(fd.goCloseBtn);
        Assert.False(fd.goDialogPanel.activeInHierarchy);
    }
}
