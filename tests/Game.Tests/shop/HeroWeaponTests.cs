/*
 * Exercises the hero-weapon dialog from purchase to free draw, including payment results that
 * arrive late, twice or for something else. Open brings up the dialog from the hub. One test lets
 * the desktop store answer at once; others install HeldPay, which only records requests, and then
 * deliver results by hand through Answer. The dialog tracks which item is pending, and the role
 * archive holds what was bought and drawn, so the tests check both.
 */
using Engine;
using Game;

namespace Game.Tests.Shop;

/// <summary>The hero-weapon offer: two one-time items paid through the payment flow, then one free draw.</summary>
public class HeroWeaponTests
{
    /// <summary>A platform layer that starts a purchase and answers only when told.</summary>
    sealed class HeldPay : UtilsBase
    {
        /// <summary>
        /// Pay IDs in the order they were requested. A refused purchase leaves no entry here.
        /// </summary>
        public readonly List<string> Asked = new();
        /// <summary>
        /// Recording without answering leaves the payment pending until the test calls Answer.
        /// </summary>
        public override void CallPay(string payID, bool isPrefer3rdPay) => Asked.Add(payID);
    }

    /// <summary>
    /// Builds a result and sends it as JSON through the app's payment entry point, so parsing and
    /// the listeners take part as well.
    /// </summary>
    static void Answer(string payID, PayStates state)
        => VeskAppUtil.ChangeStatePay(JavaPayData.Create(payID, (int)state, 0, "", "testDevice", "testIdfa", "CNY", 0).ToJson());

    static HeroWeaponDialog Open(ShopWorld s)
    {
        s.Click(s.Main.goHeroWeaponBtn);
        var d = s.Ui.heroWeaponDialog;
        Assert.True(d.gameObject.activeInHierarchy);
        return d;
    }

    static RoleDataArchive Role(ShopWorld s) => s.Archive.RoleData;

    [Fact]
    public void The_offer_shows_the_pay_rows_and_both_items_bought_open_one_draw_of_the_hero_weapon()
    {
        using var s = new ShopWorld();
        var d = Open(s);
        var pay = s.Hub.GetPayData(d.payID1);
        Assert.Equal("x" + DataMsg.Amount(pay.Amount1), d.amountLabel1.text);
        Assert.Equal(pay.PriceDisplay, d.priceLabel1.text);
        Assert.True(d.goOkBtn.activeSelf);
        // Before both items are bought, neither the draw button nor the drawn mark may show.
        Assert.False(d.goDrawBtn.activeSelf || d.goDrawDone.activeSelf);

        int diamonds = s.Archive.Diamond;
        s.Click(d.goBuyBtn1);                                   // the desktop's test store answers at once
        Assert.True(Role(s).IsHeroWeaponBuy1);
        Assert.False(Role(s).IsHeroWeaponBuy2);
        Assert.Equal(diamonds + pay.Amount1, s.Archive.Diamond);
        Assert.True(d.goBought1.activeSelf);
        Assert.False(d.goBuyBtn1.activeSelf);
        Assert.True(d.goOkBtn.activeSelf);

        s.Click(d.goBuyBtn2);
        Assert.True(Role(s).IsHeroWeaponBuy2);
        // Both purchases grant the same pay row's Amount1, so the total is the starting diamonds
        // plus twice that amount.
        Assert.Equal(diamonds + 2 * pay.Amount1, s.Archive.Diamond);
        Assert.False(d.goOkBtn.activeSelf);
        Assert.True(d.goDrawBtn.activeSelf);

        // Checked right before the draw, so owning the weapon afterwards can only come from the
        // draw.
        Assert.False(s.Archive.HasWeapon(d.rewardHeroWeaponID, false));
        s.Click(d.goDrawBtn);
        Assert.True(Role(s).IsHeroWeaponDraw);
        Assert.True(s.Archive.HasWeapon(d.rewardHeroWeaponID, false));
        var reward = s.W.Find<RewardDialog>();
        Assert.True(reward.gameObject.activeInHierarchy);
        Assert.True(reward.goItemGun.activeInHierarchy);
        Assert.False(d.goDrawBtn.activeSelf);
        Assert.True(d.goDrawDone.activeSelf && d.goBought1.activeSelf && d.goBought2.activeSelf && !d.goOkBtn.activeSelf);
        int weapons = s.Archive.WeaponDatas.Count;
        // The button is hidden by now, so the handler is called directly to prove that it refuses
        // a second draw by itself.
        d.OnDrawBtnClicked();                                    // once only
        Assert.Equal(weapons, s.Archive.WeaponDatas.Count);
    }

    [Fact]
    public void A_result_marks_only_the_item_it_answers_and_foreign_or_failed_results_change_nothing()
    {
        using var s = new ShopWorld();
        var store = new HeldPay();
        // The platform layer is replaced before the first buy click; otherwise the desktop store
        // would answer at once and nothing would stay pending.
        VeskAppUtil.CrossPlatformUtil = store;
        var d = Open(s);
        int diamonds = s.Archive.Diamond;
        int amount = s.Hub.GetPayData(d.payID1).Amount1;

        s.Click(d.goBuyBtn1);
        Assert.True(d.IsPaying1);
        Answer("2003", PayStates.Succ);                           // another screen's payment
        // A success for a different pay ID must leave the first item pending and unbought.
        Assert.True(d.IsPaying1);
        Assert.False(Role(s).IsHeroWeaponBuy1);

        s.Click(d.goBuyBtn2);                                      // both wait on "2004": the later start is answered
        Assert.False(d.IsPaying1);
        Assert.True(d.IsPaying2);
        // The two items share one pay ID, so the ID alone cannot tell them apart; the pending
        // flags decide which item a result marks.
        Assert.Equal(new[] { "2004", "2004" }, store.Asked);
        Answer("2004", PayStates.Succ);
        Assert.False(Role(s).IsHeroWeaponBuy1);
        Assert.True(Role(s).IsHeroWeaponBuy2);
        Assert.Equal(diamonds + amount, s.Archive.Diamond);     // granted once; the foreign result granted nothing here

        // Repeats a success that was already consumed. With no item pending it must grant no
        // diamonds and mark nothing.
        Answer("2004", PayStates.Succ);                           // nothing pending any more
        Assert.Equal(diamonds + amount, s.Archive.Diamond);
        Assert.False(Role(s).IsHeroWeaponBuy1);

        s.Click(d.goBuyBtn1);
        // A cancel clears the pending flag and leaves the buy button up, so the item can be tried
        // again.
        Answer("2004", PayStates.Cancel);
        Assert.False(d.IsPaying1);
        Assert.False(Role(s).IsHeroWeaponBuy1);
        Assert.True(d.goBuyBtn1.activeSelf);
        Assert.Equal(diamonds + amount, s.Archive.Diamond);
    }

    [Fact]
    public void A_result_after_the_offer_was_closed_and_reopened_still_marks_its_item_and_a_running_payment_blocks_a_new_one()
    {
        using var s = new ShopWorld();
        var store = new HeldPay();
        VeskAppUtil.CrossPlatformUtil = store;
        DataCenter.IsChannelSP = true;                             // channels that mark a purchase as running
        var d = Open(s);
        s.Click(d.goBuyBtn1);
        Assert.True(VeskAppUtil.IsPaying);
        s.Click(d.goBuyBtn2);
        Assert.Single(store.Asked);                                // refused while the first runs
        Assert.False(d.IsPaying2);
        s.Click(d.goCloseBtn);
        Assert.False(d.gameObject.activeInHierarchy);
        Open(s);
        // The answer comes after the dialog was closed and reopened, so the pending item has to
        // survive both steps to be marked.
        Answer("2004", PayStates.Succ);
        Assert.True(Role(s).IsHeroWeaponBuy1);
        Assert.False(Role(s).IsHeroWeaponBuy2);
        Assert.True(d.goBought1.activeSelf);
    }

    /// <summary>
    /// The rows give finger setting, first item bought, finger on item one, finger on item two and
    /// label key. With setting 3 and the first item bought, the finger moves to item two and the
    /// label becomes TIP_BTN_GET; setting 0 shows no finger.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, "TIP_BTN_BUY")]
    [InlineData(1, false, true, false, "TIP_BTN_BUY")]
    [InlineData(2, false, true, false, "TIP_BTN_OK")]
    [InlineData(3, true, false, true, "TIP_BTN_GET")]
    public void The_online_finger_setting_points_at_the_first_unbought_item_and_names_the_buttons(int finger, bool firstBought, bool finger1, bool finger2, string key)
    {
        using var s = new ShopWorld();
        CloudUtil.instance.GetDefaultTriggerData().HeroWeaponFinger = finger;
        // Setting and purchase state are stored before the dialog opens, because the fingers and
        // labels are read straight after opening.
        Role(s).IsHeroWeaponBuy1 = firstBought;
        var d = Open(s);
        Assert.Equal(finger1, d.goFinger1.activeSelf);
        Assert.Equal(finger2, d.goFinger2.activeSelf);
        Assert.Equal(DataMsg.GetLang(key), d.goBuyBtn2.GetComponentInChildren<UILabel>(true).text);
    }
}
