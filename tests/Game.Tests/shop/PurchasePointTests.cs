/*
 * Plays the real-money purchase points of the shop by clicking through a ShopWorld and compares
 * the archive, the labels and the confirm dialog before and after. OpenPoint walks to a buy button
 * and hands back the pay id behind it; the first theory then puts a scripted payment in
 * VeskAppUtil.CrossPlatformUtil and clicks that button. The other tests follow the month card from
 * offer to expiry, the product names, a second tap during a running payment and the free price
 * texts. The payment object, the channel flag and the language are static settings, made after the
 * ShopWorld exists and before the click that depends on them.
 */
using Engine;
using Game;

namespace Game.Tests.Shop;

/// <summary>Every real-money purchase point grants only on a success for the id it asked for.</summary>
public class PurchasePointTests
{
    public enum Outcome { Success, Cancel, Fail, OtherId }

    /// <summary>
    /// Success and OtherId both report PayStates.Succ and differ only in the answered id. OtherId
    /// answers "2003", which is none of the ids OpenPoint returns (2012, 2011, 2001), so it is
    /// foreign at all three points; the other outcomes leave AnswerID null.
    /// </summary>
    static ScriptedPay Pay(Outcome o) => new()
    {
        State = o switch { Outcome.Cancel => PayStates.Cancel, Outcome.Fail => PayStates.Fail, _ => PayStates.Succ },
        AnswerID = o == Outcome.OtherId ? "2003" : null,
    };

    /// <summary>Opens a purchase point by clicking and returns its buy button and the pay id behind it.</summary>
    static (GameObject buy, string payId) OpenPoint(ShopWorld s, string point)
    {
        // Any name other than "item" and "pack" takes the diamond route. Each route picks a fixed
        // pay id with First, so a product missing from the page fails here and not later in the
        // test.
        switch (point)
        {
            case "item":
                s.Click(s.Main.shopBtn);
                s.Click(s.Shop.goShopCategoryBtns[(int)PanelShop.EnterToggleType.Magic]);
                var row = s.W.Find<ShopMagic>().goGontainerBuyItems.GetComponentsInChildren<BuyDiamondItem>(false).First(r => r.payID == "2012");
                return (row.goBuyBtn, row.payID);
            case "pack":
                s.Click(s.Main.shopBtn);
                s.Click(s.Shop.goShopCategoryBtns[(int)PanelShop.EnterToggleType.Pack]);
                var cell = s.W.Find<ShopPack>().goPack.GetComponentsInChildren<PackGridItem>(false).First(c => c.packData.IsCashPay && c.packData.PayID == "2011");
                // The pack list scrolls, so the cell has to be brought into view before the caller
                // can click its button.
                s.ScrollTo(cell.goBuyBtn);
                return (cell.goBuyBtn, cell.packData.PayID);
            default:
                s.Click(s.W.Find<PanelStatus>().goDiamond);
                // Posters may open along with the panel; they are closed before the current panel
                // is checked and its rows are read.
                s.ClosePosters();
                Assert.Equal(PanelStack.BuyDiamond, s.W.Current);
                var d = s.W.Find<PanelBuyDiamond>().QueryDiamondItems().First(r => r.payID == "2001");
                return (d.goBuyBtn, d.payID);
        }
    }

    /// <summary>
    /// Each point is tried with a success, a foreign id and one refusal: a cancel for the item and
    /// diamond points, a fail for the pack.
    /// </summary>
    [Theory]
    [InlineData("item", Outcome.Success)]
    [InlineData("item", Outcome.Cancel)]
    [InlineData("item", Outcome.OtherId)]
    [InlineData("pack", Outcome.Success)]
    [InlineData("pack", Outcome.Fail)]
    [InlineData("pack", Outcome.OtherId)]
    [InlineData("diamond", Outcome.Success)]
    [InlineData("diamond", Outcome.Cancel)]
    [InlineData("diamond", Outcome.OtherId)]
    public void A_purchase_grants_the_pay_rows_goods_only_on_success_of_its_own_id(string point, Outcome outcome)
    {
        using var s = new ShopWorld();
        var (buy, payId) = OpenPoint(s, point);
        var pay = s.Hub.GetPayData(payId);
        // Only rewards that can be counted are kept: those with an id, a positive amount and a row
        // in the prop table.
        var goods = pay.Rewards().Where(r => !string.IsNullOrEmpty(r.goodsID) && r.amount > 0 && s.Hub.GetPropData(r.goodsID, false) != null).ToList();
        // Amounts are read before the click because the grant changes them. ToDictionary throws on
        // a repeated key, so a pay row used here must not name the same goods twice.
        var before = goods.ToDictionary(r => r.goodsID, r => s.Archive.GetPropAmount(r.goodsID));
        var other = s.Hub.GetPayData("2003");
        int diamonds = s.Archive.Diamond;
        // The script goes in after the navigation and before the click, so it answers just the
        // purchase under test.
        VeskAppUtil.CrossPlatformUtil = Pay(outcome);
        s.Click(buy);
        s.Frames(2);
        bool granted = outcome == Outcome.Success;
        foreach (var r in goods)
            Assert.Equal(before[r.goodsID] + (granted ? r.amount : 0), s.Archive.GetPropAmount(r.goodsID));
        // && binds tighter than ||. For 2001 a success passes with or without a buy history, while
        // a cancel or foreign id makes the second half false, so a recorded history would fail.
        // For the other ids the history alone must match the outcome.
        Assert.Equal(granted, SmartPosterItem.HasBuyHistory(payId) || payId == "2001" && granted);
        // Without a grant the dialog may still be open with another message; only the text that
        // says the goods were received is ruled out.
        Assert.Equal(granted, s.Confirm.IsShown && s.Confirm.contentLabel.text == DataMsg.GetLang("TIP_BUY_PROP_GOT"));
        if (outcome == Outcome.OtherId && !goods.Any(g => g.goodsID == PropData.PropIDDiamond))
            Assert.Equal(diamonds, s.Archive.Diamond);              // a foreign result grants nothing here either
        // Holds for each outcome: a cancelled, failed or foreign answer must also end the paying
        // state, or later buy taps would be ignored.
        Assert.False(VeskAppUtil.IsPaying);
    }

    [Fact]
    public void Buying_the_month_card_turns_its_offer_into_the_days_left_and_it_comes_back_when_they_run_out()
    {
        using var s = new ShopWorld();
        s.Click(s.W.Find<PanelStatus>().goDiamond);
        s.ClosePosters();
        var panel = s.W.Find<PanelBuyDiamond>();
        Assert.True(panel.goMonthCardBuyItem.activeInHierarchy);
        // Single also checks that the panel offers exactly one month card.
        var card = panel.QueryMonthCardItems().Single();
        var pay = s.Hub.GetPayData(PayData.PayID7_MonthCard_Y3000);
        Assert.Equal(pay.PriceDisplay, card.priceLabel.text);
        int diamonds = s.Archive.Diamond;
        s.Click(card.goBuyBtn);
        Assert.Equal(DataMsg.GetLang("TIP_BUY_MONTH_CARD"), s.Confirm.contentLabel.text);
        Assert.Equal(diamonds + pay.Amount1, s.Archive.Diamond);
        var rec = s.Archive.RoleMonthCardData;
        // The days come from the record and not from a fixed number, so the label below is
        // compared with the same source the card keeps.
        int days = rec.MonthDayLeft();
        Assert.True(days > 0);
        Assert.False(panel.goMonthCardBuyItem.activeInHierarchy);
        Assert.True(panel.goMonthCardLeft.activeInHierarchy);
        Assert.Equal(string.Format(DataMsg.GetLang("TIP_DAY"), days), panel.monthCardLeftLabel.text);
        rec.DrawCount += days;                                       // every day drawn
        // The record was changed directly, so the hub has to announce a change before the open
        // panel swaps the days left for the offer again.
        s.Hub.ChangePayPack();
        Assert.True(panel.goMonthCardBuyItem.activeInHierarchy);
        Assert.False(panel.goMonthCardLeft.activeInHierarchy);
    }

    [Fact]
    public void Where_no_store_names_the_products_they_are_shown_in_the_players_language_and_a_stores_own_title_wins()
    {
        using var s = new ShopWorld();
        // The language is switched before the panel is opened, so its rows are filled with Russian
        // texts from the start.
        Localization.Language = LangData.GAME_RU;
        s.Click(s.W.Find<PanelStatus>().goDiamond);
        s.ClosePosters();
        var panel = s.W.Find<PanelBuyDiamond>();
        var row = panel.QueryDiamondItems().First(r => r.payID == PayData.PayID1_Diamod500_Y500);
        var card = panel.QueryMonthCardItems().Single();
        Assert.Equal("500 алмазов", row.titleLabel.text);
        Assert.Equal("Месячная карта", card.titleLabel.text);
        Assert.Equal("300 алмазов сразу и по 100 алмазов каждый день 30 дней.", card.descLabel.text);

        // The item page lists its products under the same names; a pack's product is named like the pack.
        s.Click(panel.backBtn);
        s.Click(s.Main.shopBtn);
        s.Click(s.Shop.goShopCategoryBtns[(int)PanelShop.EnterToggleType.Magic]);
        var supply = s.W.Find<ShopMagic>().goGontainerBuyItems.GetComponentsInChildren<BuyDiamondItem>(false).First(r => r.payID == "2012");
        Assert.Equal("Набор снабжения", supply.titleLabel.text);

        // A store that reports its own titles is shown as it names them.
        var pay = s.Hub.GetPayData(PayData.PayID7_MonthCard_Y3000);
        pay.I18nName = "Store title";
        pay.I18nDesc = "Store text";
        // The card row was fetched before its panel was left by the back button, so the
        // announcement has to reach that same row object and replace the texts it already shows.
        s.Hub.ChangeAppStorePrice();
        Assert.Equal("Store title", card.titleLabel.text);
        Assert.Equal("Store text", card.descLabel.text);
    }

    [Fact]
    public void A_buy_tap_while_a_payment_runs_is_ignored()
    {
        using var s = new ShopWorld();
        var (buy, _) = OpenPoint(s, "item");
        var silent = new SilentPay();
        VeskAppUtil.CrossPlatformUtil = silent;
        DataCenter.IsChannelSP = true;          // channels that mark a purchase as running
        s.Click(buy);
        Assert.True(VeskAppUtil.IsPaying);
        s.Click(buy);
        // The second click must stop before CallPay: one recorded id means one request went out.
        Assert.Single(silent.Asked);
    }

    /// <summary>
    /// Records the request and reports no result, which keeps the payment running for as long as
    /// the test needs.
    /// </summary>
    sealed class SilentPay : UtilsBase
    {
        public readonly List<string> Asked = new();
        public override void CallPay(string payID, bool isPrefer3rdPay) => Asked.Add(payID);
    }
    /// <summary>
    /// The path in front of each text tells which label broke a check. The filter runs when the
    /// result is enumerated, so NoCharge calls ToList to fix one snapshot.
    /// </summary>
    static IEnumerable<string> ShownTexts() => Engine.Object.FindObjectsOfType<UILabel>(false)
        .Where(l => l.gameObject.activeInHierarchy && !string.IsNullOrEmpty(l.text)).Select(l => l.gameObject.Path + ": " + l.text);

    [Theory]
    [InlineData(LangData.GAME_EN)]
    [InlineData(LangData.GAME_ZH)]
    [InlineData(LangData.GAME_RU)]
    public void On_the_desktop_every_real_money_price_reads_free_in_the_player_s_language(string language)
    {
        using var s = new ShopWorld();
        Localization.Language = language;
        string free = DataMsg.GetLang(DataMsg.TIP_FREE);
        // Rules out that the key itself comes back as the text; the comparisons below would accept
        // it, since both sides would show the same key.
        Assert.NotEqual(DataMsg.TIP_FREE, free);
        var seen = new List<string>();
        // Looks through all visible labels for a yen sign, and so also catches prices outside the
        // price labels that are compared one by one.
        void NoCharge(string screen)
        {
            s.Frames(2);
            var texts = ShownTexts().ToList();
            seen.AddRange(texts);
            Assert.DoesNotContain(texts, t => t.Contains('¥'));
        }
        // the diamond shop with its month card
        s.Click(s.W.Find<PanelStatus>().goDiamond);
        s.ClosePosters();
        var rows = s.W.Find<PanelBuyDiamond>().QueryDiamondItems();
        // Assert.All passes on an empty list, so the list is first shown to have rows.
        Assert.NotEmpty(rows);
        Assert.All(rows.Where(r => r.priceLabel != null), r => Assert.Equal(free, r.priceLabel.text));
        NoCharge("diamond shop");
        s.Ui.BackPrevPanel();
        // the shop's cash packs and its item rows
        s.Click(s.Main.shopBtn);
        s.ClosePosters();
        s.Click(s.Shop.goShopCategoryBtns[(int)PanelShop.EnterToggleType.Pack]);
        var cash = s.W.Find<ShopPack>().goPack.GetComponentsInChildren<PackGridItem>(false).Where(c => c.packData.IsCashPay).ToList();
        Assert.NotEmpty(cash);
        Assert.All(cash, c => Assert.Equal(free, c.cashPriceLabel.text));
        NoCharge("packs");
        s.Click(s.Shop.goShopCategoryBtns[(int)PanelShop.EnterToggleType.Magic]);
        var items = s.W.Find<ShopMagic>().goGontainerBuyItems.GetComponentsInChildren<BuyDiamondItem>(false);
        Assert.All(items.Where(r => r.priceLabel != null), r => Assert.Equal(free, r.priceLabel.text));
        NoCharge("items");
        // an offer poster (the supply pack)
        CloudUtil.instance.GetDefaultTriggerData().S3_Shop_Enter_Order = "7";
        Assert.NotNull(GlobalPosterUtils.RunPosterSet(SmartPosterSetIDs.S3_Shop_Enter, false));
        s.Frames(2);
        var poster = Engine.Object.FindObjectsOfType<SmartPosterItem>(false).Single(p => p.gameObject.activeInHierarchy);
        // A poster has three possible price labels. One that is set, visible and reads free is
        // enough; unset ones are skipped by the null check.
        Assert.Contains(new[] { poster.priceNormal, poster.priceCommercial, poster.priceMislead }, l => l != null && l.gameObject.activeInHierarchy && l.text == free);
        NoCharge("poster");
    }
}
