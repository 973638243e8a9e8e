/*
 * Tests the lottery panel's single and ten-draw buttons: price, prizes, the guaranteed top grade,
 * the free draw and refusals. Open enters the panel through the hub and hands back the world
 * together with the panel, and the caller disposes the world. Chance is controlled by replacing
 * Rand.Source with one of the two fixed sources. Reward pop-ups are clicked away between draws,
 * because the next draw is made from the panel behind them.
 */
using Engine;
using Game;

namespace Game.Tests.Shop;

/// <summary>Always answers 1 (or 0 when that is the only choice): a draw is never lucky by chance.</summary>
sealed class NeverLucky : IRandomSource
{
    /// <summary>
    /// Range(0, 100) gives 1 and Range(5, 6) gives 5, the only value allowed there, so results stay
    /// inside the requested range.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive - minInclusive > 1 ? minInclusive + 1 : minInclusive;
    public float Range(float minInclusive, float maxExclusive) => minInclusive;
}

/// <summary>Always answers the lowest choice: every chance roll is won.</summary>
sealed class AlwaysLucky : IRandomSource
{
    public int Range(int minInclusive, int maxExclusive) => minInclusive;
    public float Range(float minInclusive, float maxExclusive) => minInclusive;
}

public class LotteryTests
{
    /// <summary>
    /// The tuple hides the disposable world from a plain using, so the tests bind it again with
    /// "using var _ = s".
    /// </summary>
    static (ShopWorld s, PanelLottery lot) Open()
    {
        var s = new ShopWorld();
        s.Click(s.Main.goLotteryBtn);
        Assert.Equal(PanelStack.Lottery, s.W.Current);
        var lot = s.W.Find<PanelLottery>();
        Assert.True(lot.gameObject.activeSelf && s.Ui.goPanelLottery.activeSelf);
        return (s, lot);
    }

    /// <summary>Clicks OK through the reward pop-up and returns the pages it showed.</summary>
    static List<string> ClickThroughRewards(ShopWorld s, RewardDialog dialog)
    {
        var pages = new List<string>();
        while (dialog.gameObject.activeSelf)
        {
            pages.Add(dialog.goItemGun.activeSelf ? "gun" : "other");
            s.Click(dialog.goOkBtn);
            // Stops the loop with a failure if OK no longer closes the pop-up, instead of hanging
            // the run.
            Assert.True(pages.Count < 20);
        }
        return pages;
    }

    [Fact]
    public void The_ten_draw_charges_once_grants_the_bonus_and_ten_drops_and_the_first_is_top_grade()
    {
        var (s, lot) = Open();
        using var _ = s;
        var adv = s.Hub.GetLotteryData(LotteryTypes.Advanced);
        // Five diamonds above the price: exactly 5 left proves that the ten draws were charged as
        // one purchase.
        s.SetDiamonds(adv.Price + 5);
        int coins = s.Archive.Coin;
        s.Click(lot.advBtn);
        Assert.Equal(5, s.Archive.Diamond);
        Assert.Equal(10, lot.RewardDrops.Count);
        var rec = s.Archive.RoleLotteryData;
        // One ten-draw counts as one in AdvCount, and its top prize is counted too.
        Assert.Equal((1, 1), (rec.AdvCount, rec.AdvCountPotS));
        // Drops can themselves be coins, so they are summed and added to the fixed bonus before
        // the balance is compared.
        int coinDrops = lot.RewardDrops.Where(d => d.goodsID == PropData.PropIDCoin).Sum(d => d.amount);
        Assert.Equal(coins + adv.BuyPropsAmount + coinDrops, s.Archive.Coin);
        // the pop-up lists all that was granted: the coins every draw gives, then the ten drops
        var dialog = lot.rewardDialog;
        Assert.Equal(PropData.PropIDCoin, adv.BuyPropsID);
        Assert.True(adv.BuyPropsAmount > 0);
        Assert.Equal(adv.BuyPropsAmount + coinDrops,
            dialog.OtherDrops.Concat(dialog.GunDrops).Where(d => d.goodsID == PropData.PropIDCoin).Sum(d => d.amount));
        // Eleven entries are the one coin bonus plus the ten drops.
        Assert.Equal(11, dialog.OtherDrops.Count + dialog.GunDrops.Count);
        // one page per weapon, then one grid page for everything else
        int guns = lot.RewardDrops.Count(d => s.Hub.GetWeaponStarData(d.goodsID, false) != null);
        var pages = ClickThroughRewards(s, dialog);
        var expected = Enumerable.Repeat("gun", guns).Concat(new[] { "other" });
        Assert.Equal(expected, pages);
        Assert.Empty(dialog.GunDrops);
    }

    [Fact]
    public void Single_draws_follow_the_pity_rule()
    {
        var (s, lot) = Open();
        using var _ = s;
        var single = s.Hub.GetLotteryData(LotteryTypes.Single);
        // The counts below are written out for an interval of ten, so a changed table fails here
        // first and not in a confusing later step.
        Assert.Equal(10, single.PotRate1);
        // The test makes 22 draws, so thirty times the price keeps a lack of diamonds from
        // interfering.
        s.SetDiamonds(single.Price * 30);
        var rec = s.Archive.RoleLotteryData;
        // Makes one draw with the given luck and compares the running total of top prizes, not the
        // result of that single draw.
        void Draw(IRandomSource luck, int expectTopSoFar)
        {
            Rand.Source = luck;
            s.Click(lot.singleBtn);
            ClickThroughRewards(s, lot.rewardDialog);
            Assert.Equal(expectTopSoFar, rec.SingleCountPotS);
        }
        // ten unlucky draws give no top prize; the eleventh is top grade without luck
        for (int n = 1; n <= 10; n++) Draw(new NeverLucky(), 0);
        // Still unlucky, so this top prize can come only from the guarantee after ten draws.
        Draw(new NeverLucky(), 1);
        Assert.Equal(11, rec.SingleCount);
        // a fresh record: a lucky third draw is top grade, then luck gives nothing until the interval ends
        rec.SingleCount = 0;
        // Both counters are reset on the live record, so the next draw starts an interval with no
        // top prize in it.
        rec.SingleCountPotS = 0;
        Draw(new NeverLucky(), 0);
        Draw(new NeverLucky(), 0);
        Draw(new AlwaysLucky(), 1);
        // Draws 4 to 10 would all win their chance roll, yet the total stays at 1 because this
        // interval has already given its top prize.
        for (int n = 4; n <= 10; n++) Draw(new AlwaysLucky(), 1);
        // The eleventh draw opens a new interval, where luck counts again.
        Draw(new AlwaysLucky(), 2);
    }

    [Fact]
    public void The_first_single_draw_is_free_and_restarts_the_countdown_then_the_next_one_is_paid()
    {
        var (s, lot) = Open();
        using var _ = s;
        var single = s.Hub.GetLotteryData(LotteryTypes.Single);
        Assert.True(lot.IsFreeLottery());
        Assert.True(s.Main.goLotteryBtn.transform.Find("Badge") == null || PanelMain.LotteryHasNew());
        s.SetDiamonds(single.Price);
        s.Click(lot.singleBtn);
        // Prizes may include diamonds, so winnings are added to the expected balance; otherwise a
        // free draw could look like a wrong charge.
        int won = lot.RewardDrops.Where(d => d.goodsID == PropData.PropIDDiamond).Sum(d => d.amount);
        Assert.Equal(single.Price + won, s.Archive.Diamond);    // free
        s.SetDiamonds(single.Price);
        Assert.False(lot.IsFreeLottery(out int left));
        // Time is in minutes and the remainder in seconds. The clock has not moved, so the full
        // wait is left.
        Assert.Equal(single.Time * 60, left);
        ClickThroughRewards(s, lot.rewardDialog);
        s.Frames(3);
        Assert.Equal("x" + single.Price, lot.singlePriceLabel.text);
        Assert.True(lot.coolDownLabel.gameObject.activeInHierarchy);
        s.Click(lot.singleBtn);
        won = lot.RewardDrops.Where(d => d.goodsID == PropData.PropIDDiamond).Sum(d => d.amount);
        // The balance was set to exactly one price, so only the winnings remain once the draw is
        // paid.
        Assert.Equal(won, s.Archive.Diamond);                  // paid
        Assert.Equal(2, s.Archive.RoleLotteryData.SingleCount);
    }

    [Fact]
    public void A_draw_the_player_cannot_pay_spends_nothing_and_shows_the_pay_prompt()
    {
        var (s, lot) = Open();
        using var _ = s;
        var adv = s.Hub.GetLotteryData(LotteryTypes.Advanced);
        // One diamond short is the closest amount that must still be refused.
        s.SetDiamonds(adv.Price - 1);
        int coins = s.Archive.Coin;
        s.Click(lot.advBtn);
        Assert.Equal(adv.Price - 1, s.Archive.Diamond);
        Assert.Equal(coins, s.Archive.Coin);
        Assert.Equal(0, s.Archive.RoleLotteryData.AdvCount);
        Assert.False(lot.rewardDialog.gameObject.activeSelf);
        // The prompt may be a confirm dialog or a pay poster, and either one is accepted.
        Assert.True(s.Confirm.IsShown || GlobalPosterUtils.Instance.IsPosterSetRunning());
    }

    [Fact]
    public void A_draw_whose_prize_row_or_box_is_missing_is_refused_before_anything_is_spent()
    {
        var (s, lot) = Open();
        using var _ = s;
        var adv = s.Hub.GetLotteryData(LotteryTypes.Advanced);
        var single = s.Hub.GetLotteryData(LotteryTypes.Single);
        // no top-grade ten-draw row: the first ten draw (always top grade) has no prize row
        foreach (var key in s.Hub.JackpotAdvDatas.Where(kv => kv.Value.Rank == 5).Select(kv => kv.Key).ToList())
            s.Hub.JackpotAdvDatas.Remove(key);
        // and every single-draw row names a box that no longer exists
        foreach (var row in s.Hub.JackpotSingleDatas.Values) s.Hub.RandomBoxDatas.Remove(row.ItemID);
        // Enough for both draws, so a refusal cannot be due to the price.
        s.SetDiamonds(adv.Price + single.Price);
        int coins = s.Archive.Coin;
        var rec = s.Archive.RoleLotteryData;
        foreach (var btn in new[] { lot.advBtn, lot.singleBtn })
        {
            s.Click(btn);
            Assert.Equal(adv.Price + single.Price, s.Archive.Diamond);
            Assert.Equal(coins, s.Archive.Coin);
            // SingleTime must stay 0 as well, so a refused single draw does not use up the free
            // one.
            Assert.Equal((0, 0, 0), (rec.AdvCount, rec.SingleCount, rec.SingleTime));
            Assert.False(lot.rewardDialog.gameObject.activeSelf);
            Assert.True(s.Confirm.IsShown);
            Assert.Equal(DataMsg.GetLang("TIP_SHOP_LOTTERY_BROKEN"), s.Confirm.contentLabel.text);
            // Closed so that the prompt checked in the next pass belongs to the second button.
            s.CloseConfirm();
        }
    }
}
