/*
 * Follows a payment from VeskAppUtil.CallPay, or from a JSON result given to ChangeStatePay, to
 * what the player receives. A result raises OnPayStateChanged, which every live FakePayScreen
 * hears; its PayChecker decides whether the pay id is the one it waits for, and only a matched
 * success grants goods. The recharge total is kept apart from the grant and follows the catalogue
 * price. Tests that need a purchase to stay unanswered swap in a RecordingLayer.
 */
using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Services;

/// <summary>The results of real-money payments as the store layer reports them: which screen grants, the recharge, the
/// hold on a second tap.</summary>
public class PayResultTests
{
    /// <summary>
    /// The extra text is pasted in before the closing brace, so it has to start with a comma.
    /// </summary>
    static string Result(string payId, string payResult, string extra = "")
        => "{\"payId\":\"" + payId + "\",\"payResult\":\"" + payResult + "\",\"is3rd\":\"0\",\"orderId\":\"o1\"" + extra + "}";

    [Fact]
    public void A_desktop_purchase_succeeds_inside_the_call_and_only_the_screen_that_waits_for_it_grants()
    {
        using var w = new DataWorld().Loaded();
        using var revive = new FakePayScreen(GoodsReasons.CostCashRevive);
        using var shop = new FakePayScreen();
        shop.Checker.SavePayID("2001");
        int coin = w.Archive.Coin, recharge = w.Archive.RoleVipData.Recharge;

        // The answer arrives before Buy returns, so no frames have to run before the assertions.
        revive.Buy("2013");

        Assert.Equal(new[] { ("2013", PayStates.Succ) }, revive.Heard);
        Assert.Equal(1, revive.Grants);
        Assert.Equal("", revive.Checker.CheckingPayID);
        Assert.Equal(0, shop.Grants);
        // A result for another id leaves this checker waiting. Were it cleared, the shop's own
        // later success would grant nothing.
        Assert.Equal("2001", shop.Checker.CheckingPayID);
        Assert.Contains("计费错误:2001/2013", w.Log.Texts);
        Assert.Equal(recharge + 3000, w.Archive.RoleVipData.Recharge);
        // Both screens heard the success, yet the coins are added once.
        Assert.Equal(coin + 1000, w.Archive.Coin);
        Assert.False(VeskAppUtil.IsPaying);
    }

    [Fact]
    public void A_success_for_a_pay_id_of_no_catalogue_is_announced_but_adds_no_recharge_and_grants_nothing()
    {
        using var w = new DataWorld().Loaded();
        using var screen = new FakePayScreen();
        int recharge = w.Archive.RoleVipData.Recharge;
        screen.Buy("2999");
        Assert.Equal(new[] { ("2999", PayStates.Succ) }, screen.Heard);
        // The screen was waiting for this id, so what stops the grant is AddGoodsByPayID finding
        // no goods for it.
        Assert.Equal(0, screen.Grants);
        Assert.Equal(recharge, w.Archive.RoleVipData.Recharge);
    }

    /// <summary>
    /// Numbers outside the known results and text that is no number both end as Other, with a log
    /// line. The waiting id is cleared by a failure too, so a late success for it would no longer
    /// grant.
    /// </summary>
    [Theory]
    [InlineData("1", PayStates.Fail)]
    [InlineData("2", PayStates.Cancel)]
    [InlineData("3", PayStates.Carrier)]
    [InlineData("7", PayStates.Other)]
    [InlineData("-1", PayStates.Other)]
    [InlineData("abc", PayStates.Other)]
    public void Results_other_than_success_reach_the_screens_with_their_state_and_grant_nothing(string payResult, PayStates expected)
    {
        using var w = new DataWorld().Loaded();
        using var screen = new FakePayScreen();
        screen.Checker.SavePayID("2001");
        int recharge = w.Archive.RoleVipData.Recharge;
        VeskAppUtil.ChangeStatePay(Result("2001", payResult));
        Assert.Equal(new[] { ("2001", expected) }, screen.Heard);
        Assert.Equal(0, screen.Grants);
        Assert.Equal("", screen.Checker.CheckingPayID);
        Assert.Equal(recharge, w.Archive.RoleVipData.Recharge);
        if (expected == PayStates.Other) Assert.Contains(w.Log.Texts, t => t.Contains("未知支付状态"));
    }

    /// <summary>
    /// The success code is 0, so a missing member must not be read as the number's default value.
    /// </summary>
    [Fact]
    public void A_result_without_a_result_member_is_not_a_success()
    {
        using var w = new DataWorld().Loaded();
        using var screen = new FakePayScreen();
        screen.Checker.SavePayID("2001");
        VeskAppUtil.ChangeStatePay("{\"payId\":\"2001\"}");
        Assert.Equal(new[] { ("2001", PayStates.Other) }, screen.Heard);
        Assert.Equal(0, screen.Grants);
    }

    [Fact]
    public void The_recharge_takes_the_catalogue_price_not_the_price_in_the_message()
    {
        using var w = new DataWorld().Loaded();
        int recharge = w.Archive.RoleVipData.Recharge;
        // No screen listens here, which shows that the recharge is added by the bridge and not by
        // whoever grants the goods.
        VeskAppUtil.ChangeStatePay(Result("2001", "0", ",\"ccCode\":\"USD\",\"price\":\"999999\""));
        Assert.Equal(recharge + 600, w.Archive.RoleVipData.Recharge);
    }

    [Fact]
    public void On_an_sp_channel_a_second_tap_before_the_answer_starts_nothing_and_any_answer_frees_the_flow()
    {
        using var w = new DataWorld().Loaded();
        var layer = new RecordingLayer();
        VeskAppUtil.CrossPlatformUtil = layer;
        DataCenter.IsChannelSP = true;
        using var screen = new FakePayScreen();
        // The recording layer gives no answer, so the purchase stays open and the second call is
        // refused.
        VeskAppUtil.CallPay("2001");
        Assert.True(VeskAppUtil.IsPaying);
        VeskAppUtil.CallPay("2013");
        Assert.Equal(new[] { "2001" }, layer.Pays);
        Assert.Contains("正在计费中，请勿频繁点击...", w.Log.Texts);

        // An unreadable answer frees the flow without telling the screens; the log gives its
        // length, 8 characters, and not its content.
        VeskAppUtil.ChangeStatePay("not json");
        Assert.False(VeskAppUtil.IsPaying);
        Assert.Empty(screen.Heard);
        Assert.Contains("计费返回参数错误！(8字符)", w.Log.Errors);

        VeskAppUtil.CallPay("2013");
        Assert.True(VeskAppUtil.IsPaying);
        // With no answer at all, the hold ends by itself once the timeout has passed.
        w.Host.Runtime.Tick(VeskAppUtil.PayTimeoutSeconds + 1f);
        Assert.False(VeskAppUtil.IsPaying);
        VeskAppUtil.CallPay("2001");
        Assert.Equal(new[] { "2001", "2013", "2001" }, layer.Pays);
    }

    [Fact]
    public void Off_sp_channels_purchases_are_never_held_back()
    {
        using var w = new DataWorld().Loaded();
        var layer = new RecordingLayer();
        VeskAppUtil.CrossPlatformUtil = layer;
        VeskAppUtil.CallPay("2001");
        VeskAppUtil.CallPay("2013");
        Assert.False(VeskAppUtil.IsPaying);
        Assert.Equal(new[] { "2001", "2013" }, layer.Pays);
    }

    /// <summary>
    /// MatchPayID only compares. MatchPayIDAndSuc also clears the id when it matches, whatever the
    /// state, and leaves it alone when it does not.
    /// </summary>
    [Fact]
    public void A_checker_keeps_its_id_on_a_plain_match_and_replaces_it_on_a_new_save()
    {
        var c = new PayChecker();
        Assert.False(c.MatchPayID("2001"));
        c.SavePayID("2001");
        Assert.True(c.MatchPayID("2001"));
        Assert.Equal("2001", c.CheckingPayID);
        c.SavePayID("2002");
        Assert.False(c.MatchPayIDAndSuc("2001", PayStates.Succ));
        Assert.Equal("2002", c.CheckingPayID);
        Assert.False(c.MatchPayIDAndSuc("2002", PayStates.Cancel));
        Assert.Equal("", c.CheckingPayID);
    }
}
