/*
 * Buys and draws the savings plan through its dialog while the test moves the world's clock, and
 * checks the stored record against the labels. A bought plan starts with 30 diamonds, gains 30 for
 * each whole six hours and stops at 180. Open brings up the dialog, Away moves the clock and then
 * runs frames, and Role gives the record that holds the waiting amount and the start of the
 * interval. The amount is brought up to date only by a refresh of the open dialog, so frames must
 * run, or the dialog must be opened, after each move of the clock.
 */
using Engine;
using Game;

namespace Game.Tests.Shop;

/// <summary>The savings plan, opened from the hub's button and used by its own buttons.</summary>
public class SavingsPlanTests
{
    /// <summary>
    /// Returns the one dialog the UI holds, so a reference from an earlier call stays usable after
    /// the dialog was closed and opened again.
    /// </summary>
    static RebateDialog Open(ShopWorld s)
    {
        s.Click(s.Main.goRebateBtn.goBtn);
        var d = s.Ui.rebateDialog;
        Assert.True(d.gameObject.activeInHierarchy);
        return d;
    }

    static RoleDataArchive Role(ShopWorld s) => s.Archive.RoleData;

    /// <summary>
    /// The order matters: the clock moves first, and the frames afterwards let the dialog notice
    /// it.
    /// </summary>
    static void Away(ShopWorld s, TimeSpan t)
    {
        s.W.UtcNow += t;
        s.Frames(70);                       // more than one refresh period of real time
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_thirty_wait_at_once_with_six_hours_to_go()
    {
        using var s = new ShopWorld();
        var d = Open(s);
        Assert.True(d.goNotRebate.activeSelf);
        Assert.False(d.goIsRebate.activeSelf);
        Assert.Equal("1288", d.costAmountLabel.text);
        Assert.Equal(string.Format(DataMsg.GetLang("TIP_REBATE_RULE1"), 6, 30), d.rule1Label.text);
        Assert.True(s.Main.goRebateBtn.goBtn.GetComponent<NotifyNewFlag>().goNew.activeSelf);   // not bought: badge

        // One diamond below the price of 1288, the closest shortage there is.
        s.SetDiamonds(1287);
        s.Click(d.goBuyBtn);
        Assert.False(Role(s).IsRebate1);                                      // short: the pay prompt, nothing bought
        Assert.Equal(1287, s.Archive.Diamond);
        // A shortage may bring up the confirm dialog or a poster set. Either is accepted, so both
        // are closed before the next try.
        Assert.True(s.Confirm.IsShown || GlobalPosterUtils.Instance.IsPosterSetRunning());
        s.CloseConfirm();
        s.ClosePosters();

        s.SetDiamonds(1288);
        s.Click(d.goBuyBtn);
        Assert.Equal(0, s.Archive.Diamond);
        Assert.True(Role(s).IsRebate1);
        Assert.Equal(30, Role(s).RebateAmount1);
        Assert.Equal("x30", d.drawAmountLabel.text);
        Assert.Equal("06:00:00", d.coolDownLabel.text);
        // The exact match to the second relies on the world's clock standing still unless the test
        // moves it.
        Assert.Equal(DataCenter.SecondsSince(), Role(s).RebateReadyTime);
        Assert.True(d.goIsRebate.activeSelf && d.goDrawBtn.activeSelf && !d.goNotRebate.activeSelf);
        Assert.False(d.goBuyBtn.activeInHierarchy);
    }

    [Fact]
    public void Time_away_adds_whole_intervals_up_to_the_cap_and_the_next_interval_starts_at_that_refresh()
    {
        using var s = new ShopWorld();
        s.SetDiamonds(1288);
        var d = Open(s);
        s.Click(d.goBuyBtn);
        d.OnCloseBtnClick();

        s.W.UtcNow += TimeSpan.FromHours(13);                    // away with the pop-up closed: nothing runs
        s.Frames(70);
        Assert.Equal(30, Role(s).RebateAmount1);
        Open(s);
        Assert.Equal(90, Role(s).RebateAmount1);                 // two whole intervals; the hour beyond is lost
        Assert.Equal(DataCenter.SecondsSince(), Role(s).RebateReadyTime);
        Assert.Equal("06:00:00", d.coolDownLabel.text);
        Assert.Equal("x90", d.drawAmountLabel.text);

        // Three days hold 12 intervals, so without the cap the amount would be 90 + 360 = 450.
        Away(s, TimeSpan.FromDays(3));
        Assert.Equal(180, Role(s).RebateAmount1);                // capped, not 90 + 12 x 30
    }

    [Fact]
    public void While_full_the_clock_is_held_and_a_draw_restarts_it_and_a_draw_below_the_cap_keeps_the_running_interval()
    {
        using var s = new ShopWorld();
        s.SetDiamonds(1288);
        var d = Open(s);
        s.Click(d.goBuyBtn);
        // Two days are 8 intervals: 30 + 240 = 270, cut to 180, so the plan is full from here on.
        Away(s, TimeSpan.FromDays(2));
        Assert.Equal(180, Role(s).RebateAmount1);
        int heldStamp = Role(s).RebateReadyTime;
        Away(s, TimeSpan.FromHours(20));
        Assert.Equal("06:00:00", d.coolDownLabel.text);
        Assert.Equal(heldStamp, Role(s).RebateReadyTime);

        int badgeChanges = 0;
        // Subscribed only now, so the count covers the draw and none of the changes that filled
        // the plan.
        s.Hub.OnRebateChanged += () => badgeChanges++;
        s.Click(d.goDrawBtn);
        Assert.Equal(180, s.Archive.Diamond);
        Assert.Equal(0, Role(s).RebateAmount1);
        Assert.Equal(DataCenter.SecondsSince(), Role(s).RebateReadyTime);   // the interval starts at the draw
        Assert.Equal(1, badgeChanges);
        Assert.Equal(DataMsg.GetLang("TIP_REWARD1"), s.Confirm.contentLabel.text);
        s.CloseConfirm();
        Assert.False(d.goDrawBtn.activeSelf);                                // nothing waits: no draw button
        Assert.False(s.Main.goRebateBtn.goBtn.GetComponent<NotifyNewFlag>().goNew.activeSelf);

        // 90 waiting, two hours into an interval: a draw keeps that interval running
        Away(s, TimeSpan.FromHours(18));
        Assert.Equal(90, Role(s).RebateAmount1);
        // Two hours complete no interval, so the amount stays at 90 and the stamp is still the one
        // set by the last refresh that added diamonds.
        Away(s, TimeSpan.FromHours(2));
        int stamp = Role(s).RebateReadyTime;
        s.Click(d.goDrawBtn);
        s.CloseConfirm();
        // The first draw paid 180 and this one 90.
        Assert.Equal(270, s.Archive.Diamond);
        Assert.Equal(stamp, Role(s).RebateReadyTime);
        // Together with the two hours before the draw, 5:59:58 of the interval have passed. Had
        // the draw restarted the clock, the label would show about two hours and the next two
        // seconds would add nothing.
        Away(s, TimeSpan.FromHours(4) - TimeSpan.FromSeconds(2));
        Assert.Equal(0, Role(s).RebateAmount1);
        Assert.Equal("00:00:02", d.coolDownLabel.text);
        Away(s, TimeSpan.FromSeconds(2));
        Assert.Equal(30, Role(s).RebateAmount1);
    }

    [Fact]
    public void The_countdown_keeps_running_while_the_game_is_paused()
    {
        using var s = new ShopWorld();
        s.SetDiamonds(1288);
        var d = Open(s);
        s.Click(d.goBuyBtn);
        // Scaled time stands still at 0, so the refresh has to run on real time. The finally block
        // sets the static value back to 1 even when the check fails.
        Time.timeScale = 0f;
        try
        {
            s.W.UtcNow += TimeSpan.FromSeconds(10);
            s.Frames(70);
            Assert.Equal("05:59:50", d.coolDownLabel.text);
        }
        finally { Time.timeScale = 1f; }
    }
}
